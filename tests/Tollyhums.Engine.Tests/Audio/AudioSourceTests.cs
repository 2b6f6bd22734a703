/*
 * Checks the state a sound channel reports while it plays, pauses, loops, stops, loses its clip's
 * data or is deactivated. Most tests use a headless host with 0.1 s frames, where time advances
 * only when the host is stepped, so expected positions are frame counts times 0.1. One test makes
 * opening the device fail and expects the same clock to take over. The window test instead plays
 * through a real-time device from inside a frame callback, where waiting replaces stepping.
 */
using Microsoft.Xna.Framework.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;

namespace Tollyhums.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Each call creates a new scene object, so channels in one test share no component state. The
    /// clip may be null.
    /// </summary>
    private static AudioSource Channel(AudioClip? clip, string name = "channel")
    {
        AudioSource s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Positions follow from frames spent playing. Looping for 25 frames is 2.5 s, which wraps a 1
    /// s clip to 0.5. Three frames, a pause and four more give 0.7, since the 20 paused frames add
    /// nothing; with eight more the total is 1.1 s, so the clip has ended and the time is back at
    /// 0.
    /// </summary>
    [Theory]
    // script: P play, A pause, U unpause, S stop, L loop on, F:n n frames of 0.1 s; then expected playing and time
    [InlineData("P,F:4", true, 0.4f)]
    [InlineData("P,F:11", false, 0f)]            // a 1 s clip ends
    [InlineData("L,P,F:25", true, 0.5f)]         // looping keeps playing and wraps
    [InlineData("P,F:3,A,F:20", false, 0.3f)]    // paused: time holds, even past the clip's length
    [InlineData("P,F:3,A,F:20,U,F:4", true, 0.7f)]
    [InlineData("P,F:3,A,F:20,U,F:8", false, 0f)]
    [InlineData("P,F:5,P,F:2", true, 0.2f)]      // play again: from the start
    [InlineData("P,F:5,S", false, 0f)]
    [InlineData("U,F:3", false, 0f)]             // unpause without a pause does nothing
    [InlineData("P,F:5,S,U,F:1", false, 0f)]
    public void Channel_state_follows_play_pause_unpause_stop_and_loop(string script, bool playing, float time)
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.1f);
        AudioSource ch = Channel(AudioTestFiles.Clip(1f));
        foreach (string step in script.Split(','))
        {
            switch (step[0])
            {
                case 'P': ch.Play(); break;
                case 'A': ch.Pause(); break;
                case 'U': ch.UnPause(); break;
                case 'S': ch.Stop(); break;
                case 'L': ch.Loop = true; break;
                // The count starts after the two characters of the F: prefix.
                case 'F': host.Step(int.Parse(step[2..])); break;
            }
        }
        Assert.Equal(playing, ch.IsPlaying);
        // Compared to three decimals because 0.1 has no exact float form and the steps add up.
        Assert.Equal(time, ch.Time, 3);
        Assert.True(host.Runtime.GetModule<AudioModule>().IsSilent); // headless: simulated on the frame clock
    }

    [Fact]
    public void Sound_ignores_the_time_scale_and_changing_the_clip_stops_the_channel()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.1f);
        AudioSource ch = Channel(AudioTestFiles.Clip(0.5f));
        ch.Play();
        // With game time frozen, six frames are still 0.6 s of sound, enough to end the 0.5 s
        // clip.
        Time.TimeScale = 0f;
        host.Step(6);
        Assert.False(ch.IsPlaying);
        Time.TimeScale = 1f;
        ch.Play();
        host.Step(2);
        // Only 0.2 s of the 0.5 s clip has played, so the stop can only come from the change of
        // clip.
        ch.Clip = AudioTestFiles.Clip(2f);
        Assert.False(ch.IsPlaying);
        // Volume above 1 is clamped to 1.
        ch.Volume = 3f;
        Assert.Equal(1f, ch.Volume);
    }

    [Fact]
    public void Releasing_a_playing_clip_stops_its_channel_and_playing_it_again_reloads_it()
    {
        using var root = new TempFolder("content");
        AudioTestFiles.Write(root, "Music/loop.ogg", AudioTestFiles.ToneOgg);
        using HeadlessHost host = TestSupport.Host(root, frameTime: 0.1f);
        AudioSource music = Channel(Resources.Load<AudioClip>("Music/loop"), "music");
        music.Loop = true;
        music.Play();
        // 0.3 s into a looping 0.75 s clip, so it cannot have ended by itself before the release.
        host.Step(3);
        music.Clip!.UnloadAudioData();
        Assert.False(music.IsPlaying);
        // No explicit reload comes first: playing has to bring the samples back by itself.
        music.Play();
        Assert.True(music.Clip.IsLoaded);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_channel_and_a_disabled_channel_does_not_play()
    {
        using HeadlessHost host = TestSupport.Host();
        AudioSource ch = Channel(AudioTestFiles.Clip(1f));
        ch.Play();
        ch.SceneObject.SetActive(false);
        Assert.False(ch.IsPlaying);
        // Playing on an inactive object is ignored without an exception, and works again once the
        // object is active.
        ch.Play();
        Assert.False(ch.IsPlaying);
        ch.SceneObject.SetActive(true);
        ch.Play();
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void Without_sound_hardware_one_line_is_logged_and_channels_still_report_plausible_state()
    {
        using HeadlessHost host = TestSupport.Host(frameTime: 0.1f);
        AudioModule m = host.Runtime.GetModule<AudioModule>();
        int opened = 0;
        // The factory counts its calls before throwing, so the test can tell one failed attempt
        // from repeated ones.
        m.DeviceFactory = () => { opened++; throw new NoAudioHardwareException("no device"); };
        m.Output = AudioOutput.Device;
        AudioSource sfx = Channel(AudioTestFiles.Clip(0.5f), "sfx"), music = Channel(AudioTestFiles.Clip(0.3f), "music");
        music.Loop = true;
        sfx.Play();
        music.Play();
        Assert.True(m.IsSilent);
        // After 0.4 s the 0.5 s sound is still on; two more frames make 0.6 s and end it. The
        // looping 0.3 s clip passes its end and keeps playing.
        host.Step(4);
        Assert.True(sfx.IsPlaying);
        host.Step(2);
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);
        sfx.Play();
        // Three plays led to one attempt: a failed opening is remembered, not retried with each
        // sound.
        Assert.Equal(1, opened);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("runs silent"));
    }

    [WindowFact]
    public void Window_host_plays_on_the_device_and_the_device_reports_the_state()
    {
        // Has to come before the window host, which may open the device.
        AudioTestFiles.UseSilentDevice();
        using var content = new TempFolder("content");
        using var data = new TempFolder("data");
        using LogCapture log = Log.Capture();
        // A failed check inside the frame callback is kept here and thrown again once the window
        // has closed, so it reaches the test runner from outside the frame loop.
        Exception? failure = null;
        bool checkedOnce = false;
        var options = new WindowHostOptions
        {
            Title = "audio", Width = 320, Height = 200, VSync = false, FrameLimit = 3,
            // After the first real frame: the window host chose its output itself (nothing is set here).
            OnFrameDone = (runtime, _) =>
            {
                // Up to three frames may run, but the checks run in the first one only.
                if (checkedOnce) return;
                checkedOnce = true;
                try { PlaysOnTheDevice(runtime.GetModule<AudioModule>(), log); }
                catch (Exception e) { failure = e; }
            },
        };
        using (var window = new WindowHost(options, new RuntimeOptions { ContentRoot = content, DataDirectory = data }))
            window.Run();
        // Without this the test would pass when no frame ran and nothing was checked.
        Assert.True(checkedOnce, "the window host ran no frame: " + string.Join("\n", log.Lines));
        // Rethrowing through the captured info keeps the stack trace of the check that failed.
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>
    /// Runs within a single frame callback, so no frame passes during the waits and state changes
    /// must come from the device itself.
    /// </summary>
    private static void PlaysOnTheDevice(AudioModule m, LogCapture log)
    {
        AudioSource ch = Channel(AudioTestFiles.Clip(0.3f));
        ch.Play();
        Assert.False(m.IsSilent, string.Join("\n", log.Lines));
        Assert.True(ch.IsPlaying);
        ch.Pause();
        // The pause outlasts the 0.3 s clip. Had the device kept playing, the clip would be over
        // and the resume below would find nothing to continue.
        Thread.Sleep(500);
        Assert.False(ch.IsPlaying);
        ch.UnPause();
        Assert.True(ch.IsPlaying);
        // The device, running in real time, ends the 0.3 s clip: the channel reports it without any frame stepping.
        Assert.True(SpinUntil(() => !ch.IsPlaying, 3000));
        ch.Loop = true;
        ch.Play();
        // Twice the clip's length, so only a working loop can still be playing.
        Thread.Sleep(600);
        Assert.True(ch.IsPlaying);
        ch.Stop();
        Assert.False(ch.IsPlaying);
    }

    /// <summary>
    /// Polls about every 10 ms until the condition holds or the time is up.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition, int ms)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            if (condition()) return true;
            Thread.Sleep(10);
        }
        // One last check, so a condition that came true during the final sleep still counts.
        return condition();
    }
}
