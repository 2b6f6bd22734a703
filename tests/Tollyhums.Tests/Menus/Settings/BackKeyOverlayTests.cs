using Tollyhums.Engine.Core;
using Tollyhums.Menus.MainScreen;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>Escape on the main screen's panels: each press closes only the panel on top, the way its own button
/// would; the quit panel comes only once no panel is left.</summary>
public sealed class BackKeyOverlayTests
{
    [Fact]
    public void EachBackPressClosesThePanelOnTopAndOnlyThenAsksToQuit()
    {
        using var s = new SettingsHost();
        QuitConfirmation quit = SceneObject.FindObjectOfType<QuitConfirmation>()!;
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "ParentsButton");
        Assert.True(SettingsHost.Gate.ActiveSelf);

        // The gate over settings: one press closes the gate, settings stay.
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
        Assert.False(SettingsHost.Gate.ActiveSelf);
        Assert.True(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(quit.IsOpen);

        // Credits over the main screen: closed by the back key like by their close button.
        s.Tap("SettingsCanvas", "CreditsButton");
        Assert.True(SettingsHost.Shown("CreditsCanvas"));
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
        Assert.False(SettingsHost.Shown("CreditsCanvas"));
        Assert.False(quit.IsOpen);

        s.Tap("SettingsButton");
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
        Assert.False(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(quit.IsOpen);

        // Nothing left open: now the back key asks to quit.
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
        Assert.True(quit.IsOpen);
        Assert.Equal(0, s.Host.Runtime.UnhandledErrorCount);
    }
}
