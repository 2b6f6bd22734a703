/*
 * Covers the parental gate from its keypad to its callbacks. ParentalGate.Open shows the one
 * shared gate with an action to run on success, while Activate takes separate passed, failed and
 * closed callbacks; digits then build Entry, and confirming checks it against currentYear. Tests
 * of fixed years set currentYear by hand, so their results do not depend on the day they run.
 * Passed, failed or closed, the gate must end hidden with an empty entry and state None, because
 * the same object is used the next time.
 */
using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.Settings;
using Tollyhums.Race.State;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>The app-wide parental gate on the real main screen: its keypad, its year bounds, confirm and close.</summary>
public sealed class ParentalLockTests
{
    private static ParentalLock Lock => SettingsHost.Gate.GetComponent<ParentalLock>()!;

    [Fact]
    public void TheFifthDigitIsIgnoredAndTwoThousandPassesByTheKeypad()
    {
        using var s = new SettingsHost();
        int ran = 0;
        ParentalGate.Open(null, () => ran++);
        Assert.True(SettingsHost.Gate.ActiveSelf);
        // Five taps for four places: the last 1 is dropped, so the entry stays 2000 and does not
        // shift to 0001.
        foreach (char d in "20001") s.Tap("ParentalGate", $"Key_{d}");
        Assert.Equal("2000", Lock.Entry);
        Assert.Equal("2000", Lock.inputYear!.Value);
        // Set before confirming, so that 2000 lies 25 years back whatever the clock says.
        Lock.currentYear = 2025;
        s.Tap("ParentalGate", "ConfirmButton");
        Assert.Equal(1, ran);
        Assert.False(SettingsHost.Gate.ActiveSelf);
        Assert.Equal(ParentalLock.State.None, Lock.currentState);
        Assert.Equal("", Lock.inputYear.Value);
    }

    /// <summary>
    /// The latest accepted year is currentYear minus 18: for 2025, 2007 passes and 2008 fails, and
    /// for 2040 the limit moves up to 2022. The earliest is 1900. A short entry such as 7 can be
    /// confirmed, but fails as out of range.
    /// </summary>
    [Theory]
    [InlineData(2025, "2007", true)]
    [InlineData(2025, "2008", false)]
    [InlineData(2025, "1900", true)]
    [InlineData(2025, "1899", false)]
    [InlineData(2040, "2022", true)]
    [InlineData(2040, "2023", false)]
    [InlineData(2040, "2007", true)]
    [InlineData(2025, "9999", false)]
    [InlineData(2025, "7", false)]
    public void TheAcceptedYearsFollowTheCurrentYear(int thisYear, string typed, bool passes)
    {
        using var s = new SettingsHost();
        int passed = 0, failed = 0, closed = 0;
        ParentalLock gate = ParentalGate.Open(null, () => { })!;
        // Open has shown the gate and returned it; Activate now puts the counters in as its
        // callbacks.
        gate.Activate(() => passed++, () => failed++, () => closed++);
        gate.currentYear = thisYear;
        s.TypeYear(typed);
        // The closed callback runs on either outcome, together with exactly one of the other two.
        Assert.Equal((passes ? 1 : 0, passes ? 0 : 1, 1), (passed, failed, closed));
        // A failed gate closes just as a passed one does: hidden, idle, the entry gone.
        Assert.False(SettingsHost.Gate.ActiveSelf);
        Assert.Equal(ParentalLock.State.None, gate.currentState);
        Assert.Equal("", gate.Entry);
    }

    [Fact]
    public void TheYearIsTheLocalCalendarYearWhenTheGateIsMade()
    {
        using var s = new SettingsHost();
        Assert.Equal(DateTime.Now.Year, Lock.currentYear);
        // Only calendar years are compared, not birthdays: 18 years back is the last year to pass
        // and 17 the first to fail.
        Assert.True(ParentalLock.Passes(DateTime.Now.Year - 18, Lock.currentYear));
        Assert.False(ParentalLock.Passes(DateTime.Now.Year - 17, Lock.currentYear));
    }

    [Fact]
    public void AnEmptyConfirmLeavesTheGateOpenAndTheCloseButtonRunsNothing()
    {
        using var s = new SettingsHost();
        int ran = 0;
        ParentalGate.Open(null, () => ran++);
        // An empty entry is not an attempt: unlike a wrong year, it does not close the gate.
        s.Tap("ParentalGate", "ConfirmButton");
        Assert.True(SettingsHost.Gate.ActiveSelf);
        Assert.Equal("", Lock.Entry);
        Assert.Equal(ParentalLock.State.None, Lock.currentState);

        // Leaves a half-typed year behind, so the checks after closing show that it is cleared.
        foreach (char d in "19") s.Tap("ParentalGate", $"Key_{d}");
        s.Tap("ParentalGate", "CloseButton");
        Assert.Equal(0, ran);
        Assert.False(SettingsHost.Gate.ActiveSelf);
        Assert.Equal("", Lock.inputYear!.Value);
        Assert.Equal(ParentalLock.State.None, Lock.currentState);

        // Opened again, it starts empty and a good year now passes.
        ParentalGate.Open(null, () => ran++);
        Assert.Equal("", Lock.Entry);
        s.TypeYear("1980");
        Assert.Equal(1, ran);
    }

    [Fact]
    public void TheGateIsOneObjectKeptAcrossScenesAboveTheScreensOverlays()
    {
        using var s = new SettingsHost();
        SceneObject first = SettingsHost.Gate;
        // Leaving the main screen and coming back would destroy a gate that belonged to the scene,
        // and would add a second one if each load made its own.
        SceneManager.LoadScene(Tollyhums.Menus.SceneNames.RaceEndScene);
        s.Host.Step(2);
        SceneManager.LoadScene(Tollyhums.Menus.SceneNames.MainScreen);
        s.Host.Step(2);
        Assert.Same(first, SettingsHost.Gate);
        Assert.Single(SceneObject.FindObjectsOfType<ParentalLock>(true));
        // Above every canvas of the screen; only the captions, kept like the gate, are drawn over it.
        int highest = SceneObject.FindObjectsOfType<Canvas>(true).Where(c => c.SceneObject.Scene != null).Max(c => c.SortingOrder);
        // Objects kept across scenes have no Scene, so the filter leaves the gate's own canvas out
        // of the maximum; with it included, this strict comparison could never hold.
        Assert.True(first.GetComponent<Canvas>()!.SortingOrder > highest);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpeningTheGateSaysItIsForGrownUpsWithItsCaption(bool captions)
    {
        using var s = new SettingsHost();
        // The voice line plays in both cases; this switch decides only whether the caption panel
        // shows.
        SettingsBehaviour.sharedInstance!.captionsOn = captions;
        ParentalGate.Open(null, () => { });
        s.Host.Step(3);
        Assert.Equal(1, FlowTest.Audio!.Count(nameof(ISettingsAudio.PlayParentalGateVO)));
        KZAudioController c = FlowTest.Audio.Controller;
        Assert.Equal("Audio/Voices/shared/parentalGate", c.voiceOverSource!.Clip!.Name);
        Assert.True(c.voiceOverSource.IsPlaying);
        // The clip's name is also the key by which its caption is found.
        Assert.Equal("This part is for grown-ups.", c.voiceOvers!.CaptionFor(c.voiceOverSource.Clip.Name));
        VoiceCaption caption = c.SceneObject.GetComponentInChildren<VoiceCaption>(true)!;
        Assert.Equal(captions, caption.panel!.SceneObject.ActiveInHierarchy);
        if (captions) Assert.Equal("This part is for grown-ups.", caption.label!.Value);
    }

    [Fact]
    public void KeysTypeTheYearAndReachNothingBehindTheGate()
    {
        using var s = new SettingsHost();
        int ran = 0;
        FlowTest.Tap(s.Host, "GrownUpsButton");
        s.Host.Step();
        // The button has opened the gate with an action of its own; the counter takes its place,
        // so a pass can be counted here.
        Lock.Activate(() => ran++, null, null);
        // 1 to 6 pick a bear on the main screen; with the gate open they are digits of the year only.
        foreach (Key k in new[] { Key.D1, Key.D9, Key.D6, Key.D4 })
        {
            s.Host.PressKey(k);
            s.Host.Step();
        }
        Assert.Equal("1964", Lock.Entry);
        s.Host.PressKey(Key.Enter);
        // Gives a bear picked by mistake time to show up in the recorded calls or the active
        // scene.
        s.Host.RunSeconds(1.5f);
        Assert.Equal(1, ran);
        Assert.DoesNotContain(FlowTest.Audio!.Calls, c => c.StartsWith("PlayBearTappedInMainScreenVO", StringComparison.Ordinal));
        Assert.Equal(Tollyhums.Menus.SceneNames.MainScreen, SceneManager.ActiveSceneName);
        // Closed again, the same key picks a bear.
        s.Host.PressKey(Key.D1);
        s.Host.Step();
        Assert.Contains(FlowTest.Audio.Calls, c => c.StartsWith("PlayBearTappedInMainScreenVO", StringComparison.Ordinal));
    }
}
