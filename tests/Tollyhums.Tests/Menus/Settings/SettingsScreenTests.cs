/*
 * Walks through the settings overlay and the pages reached from it, checking which canvas is on
 * show after each tap. The parents' page and the credits each take the place of settings; the home
 * button and the end of the credits bring back ForegroundCanvas. A switch is checked on two sides,
 * the flag behind it and the sprite on its button, and both must outlive a scene change. The
 * credits keep their scroll position when closed early and return to the start after a full run.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Menus.Settings;
using Tollyhums.Race.State;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>The settings overlay, the parents' page and the credits on the real main screen.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Searched for at each use, since loading the main screen again makes a new controller.
    /// </summary>
    private static MainScreenController Screen => SceneObject.FindObjectOfType<MainScreenController>()!;

    /// <summary>
    /// Pairs the name used in a switch's object and sprite names with a reader of its flag. The
    /// readers are lambdas so that they run inside the test, when the controllers they look up
    /// exist.
    /// </summary>
    public static TheoryData<string, Func<bool>> Switches => new()
    {
        { "music", () => FlowTest.Audio!.Controller.isMusicOn },
        { "sounds", () => FlowTest.Audio!.Controller.areSoundsOn },
        { "voices", () => FlowTest.Audio!.Controller.areVoiceOversOn },
        { "captions", () => SettingsBehaviour.sharedInstance!.captionsOn },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchShowsItsNewPictureAtOnceAndStillShowsItAfterLeavingAndComingBack(string name, Func<bool> flag)
    {
        using var s = new SettingsHost();
        s.Tap("SettingsButton");
        Assert.True(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(SettingsHost.Shown("ForegroundCanvas"));
        // No starting value is assumed, only that a tap inverts it: a music switch that starts on
        // goes from switch_music_on to switch_music_off.
        bool before = flag();
        // Finds the image anew on each call, so it also works after the scene has been loaded
        // again.
        string Picture() => SettingsHost.ImageOf($"SettingsCanvas/SettingsPanel/Switch_{name}").Sprite!.Name;
        Assert.Equal($"switch_{name}_{(before ? "on" : "off")}", Picture());
        s.Tap("SettingsCanvas", $"Switch_{name}");
        Assert.Equal(!before, flag());
        Assert.Equal($"switch_{name}_{(before ? "off" : "on")}", Picture());

        // Home, then another scene and back: the switch holds for the launch.
        s.Tap("SettingsCanvas", "HomeButton");
        Assert.True(SettingsHost.Shown("ForegroundCanvas"));
        SceneManager.LoadScene(SceneNames.RaceEndScene);
        s.Host.Step(2);
        SceneManager.LoadScene(SceneNames.MainScreen);
        s.Host.Step(2);
        s.Tap("SettingsButton");
        Assert.Equal(!before, flag());
        Assert.Equal($"switch_{name}_{(before ? "off" : "on")}", Picture());
    }

    [Fact]
    public void MusicOffPausesTheTuneAndTheMainScreenDoesNotStartItAgain()
    {
        using var s = new SettingsHost();
        var music = FlowTest.Audio!.Controller.backgroundMusic!;
        Assert.True(music.IsPlaying);
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "Switch_music");
        Assert.False(music.IsPlaying);
        // Loading the screen again repeats its start-up, the point at which the tune could come
        // back on.
        SceneManager.LoadScene(SceneNames.MainScreen);
        s.Host.Step(2);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void TheParentsPageOpensOnlyThroughTheGateAndGoesBackToSettings()
    {
        using var s = new SettingsHost();
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "ParentsButton");
        Assert.True(SettingsHost.Gate.ActiveSelf);
        // Settings must hold the shared gate, not one of its own.
        Assert.Same(SettingsHost.Gate.GetComponent<ParentalLock>(), SceneObject.FindObjectOfType<SettingsScreen>()!.parentalLock);
        // Closed: still on settings.
        s.Tap("ParentalGate", "CloseButton");
        Assert.True(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(SettingsHost.Shown("ParentsCanvas"));
        // Failed: the same.
        s.Tap("SettingsCanvas", "ParentsButton");
        // Five years back is short of the 18 the gate asks for, whatever year the test runs in.
        s.TypeYear((DateTime.Now.Year - 5).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(SettingsHost.Shown("ParentsCanvas"));
        // Passed: the parents' page in place of settings.
        s.Tap("SettingsCanvas", "ParentsButton");
        s.TypeYear("1975");
        Assert.True(SettingsHost.Shown("ParentsCanvas"));
        Assert.False(SettingsHost.Shown("SettingsCanvas"));
        // Both links open without another year, as the gate was passed to get to this page.
        s.Tap("ParentsCanvas", "ContactButton");
        s.Tap("ParentsCanvas", "PrivacyButton");
        Assert.Equal(new[] { TollyhumsSite.ContactPage, TollyhumsSite.PrivacyPolicy }, s.Browser.Opened);
        s.Tap("ParentsCanvas", "BackButton");
        Assert.True(SettingsHost.Shown("SettingsCanvas"));
        Assert.False(SettingsHost.Shown("ParentsCanvas"));
    }

    [Fact]
    public void TheCreditsScrollToTheEndThenCloseToTheMainScreenAndStartOver()
    {
        using var s = new SettingsHost();
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "CreditsButton");
        Assert.True(SettingsHost.Shown("CreditsCanvas"));
        Assert.False(SettingsHost.Shown("SettingsCanvas"));
        RectTransform text = RectTransform.Of(SceneObject.FindObjectOfType<CreditsScreen>()!.SceneObject);
        CreditsScreen credits = text.GetComponent<CreditsScreen>()!;
        float start = credits.StartPosition.Y;
        // Distance divided by speed: 1000 units at 100 a second would take 10 seconds. Half of
        // that is run first, and the wait below allows a full length more, so the end is reached
        // with time to spare.
        float seconds = (CreditsScreen.EndY - start) / credits.scrollSpeed;
        s.Host.RunSeconds(seconds * 0.5f);
        Assert.True(text.AnchoredPosition.Y > start + 100f);
        Assert.True(s.Host.RunUntil(() => !SettingsHost.Shown("CreditsCanvas"), seconds));
        Assert.True(SettingsHost.Shown("ForegroundCanvas"));
        Assert.False(SettingsHost.Shown("SettingsCanvas"));
        // Exact equality holds because the text is put back at its start, not scrolled there.
        Assert.Equal(start, text.AnchoredPosition.Y);
    }

    [Fact]
    public void CreditsClosedEarlyGoOnFromWhereTheyStopped()
    {
        using var s = new SettingsHost();
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "CreditsButton");
        RectTransform text = RectTransform.Of(SceneObject.FindObjectOfType<CreditsScreen>()!.SceneObject);
        float start = text.GetComponent<CreditsScreen>()!.StartPosition.Y;
        s.Host.RunSeconds(2f);
        s.Tap("CreditsCanvas", "CloseButton");
        Assert.False(SettingsHost.Shown("CreditsCanvas"));
        // Read once the credits are closed; the second that runs next must not move the text.
        float stopped = text.AnchoredPosition.Y;
        Assert.True(stopped > start);
        s.Host.RunSeconds(1f);
        Screen.CreditsSelected();
        s.Host.Step();
        // The step after reopening may scroll a little, hence the 10 units of room above; starting
        // over would put the text below stopped and fail.
        Assert.InRange(text.AnchoredPosition.Y, stopped, stopped + 10f);
    }
}
