using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.Settings;
using Tollyhums.Race.State;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>A launcher that writes down what it was asked to open and starts nothing.</summary>
internal sealed class RecordingBrowser : IBrowserLauncher
{
    public readonly List<string> Opened = new();
    public bool Open(string address) { Opened.Add(address); return true; }
}

/// <summary>The real main screen with its overlays, the audio controller behind a recorder, and a recording browser.</summary>
internal sealed class SettingsHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingBrowser Browser = new();

    public SettingsHost(Action? prefs = null, string? dataDir = null)
    {
        FlowTest.ClearSlots();
        Tollyhums.Menus.Settings.Browser.Launcher = Browser;
        Host = FlowTest.HostWithPersistentFakes(dataDir: dataDir);
        SceneManager.LoadScene(SceneNames.Startup);
        Host.Step();
        SettingsBehaviour.sharedInstance!.isAppLaunch = false;
        prefs?.Invoke();
        SceneManager.LoadScene(SceneNames.MainScreen);
        Host.Step(2);
    }

    public void Tap(string name) { FlowTest.Tap(Host, name); Host.Step(); }

    /// <summary>Taps a button inside the named parent (several overlays have a "CloseButton").</summary>
    public void Tap(string parent, string name)
    {
        SceneObject p = SceneObject.Find(parent) ?? throw new Xunit.Sdk.XunitException($"{parent} not found");
        SceneObject? o = Find(p, name);
        Assert.True(o is { ActiveInHierarchy: true }, $"{parent}/{name} is not on screen");
        Host.Click(FlowTest.ScreenCentre(o!));
        Host.Step();
    }

    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (Transform t in root.Transform.Children)
            if (Find(t.SceneObject, name) is { } found) return found;
        return null;
    }

    public static SceneObject Gate => ParentalGate.Shared!;

    /// <summary>Types a year on the gate's keypad and confirms it, by taps.</summary>
    public void TypeYear(string year)
    {
        foreach (char d in year) Tap("ParentalGate", $"Key_{d}");
        Tap("ParentalGate", "ConfirmButton");
    }

    public static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };

    public static Image ImageOf(string name) => SceneObject.Find(name)!.GetComponent<Image>()!;

    public void Dispose()
    {
        Host.Dispose();
        Tollyhums.Menus.Settings.Browser.Launcher = null;
        FlowTest.ClearSlots();
    }
}
