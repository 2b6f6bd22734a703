using System.Runtime.InteropServices;
using Tollyhums.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes;

namespace Tollyhums.Bench;

/// <summary>
/// A scripted play-through with the real audio controller on a sound device (OpenAL's silent real-time device when
/// the machine has no sound card): the main screen with its music and greeting, a whole race with jumps, the race
/// end. Each frame it counts the music clips and the voice clips that hold data (<c>music_voice_resident_max</c> is
/// the most of either kind at once: 1 when a tune and a line never share memory with another of their kind) and the
/// bytes every clip holds, effects included (<c>resident_bytes_max</c>), and the audio module reports the longest time audio work (loads, plays, releases, decoding, feeding the device) took in a frame
/// once the controller and its effects exist.
/// </summary>
public sealed class AudioBench : IBenchmark
{
    public string Name => "audio";

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    public string Run(string[] args)
    {
        // OpenAL reads its driver from the process environment before the first sound: without a sound card the
        // silent device still takes buffers in real time, so feeding it costs what it costs on a real one.
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null) SetEnv("ALSOFT_DRIVERS", "null", 0);
        PlayThrough(); // warm-up: every path compiled once
        return PlayThrough();
    }

    private static string PlayThrough()
    {
        const float dt = 1f / 60f;
        string data = Path.Combine(Path.GetTempPath(), $"tollyhums-bench-audio-{Environment.ProcessId}");
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
                DataDirectory = data,
                Seed = 7,
            }, dt);
            AudioModule audio = host.Runtime.GetModule<AudioModule>();
            audio.Output = AudioOutput.Device;
            GameScenes.RegisterAll();
            SceneManager.LoadScene(SceneNames.MainScreen);
            host.Step();
            // From here on: the controller and its effect clips exist, as they do after the first scene.
            audio.ResetLongestFrameWork();
            int musicVoiceMax = 0;
            long bytesMax = 0;
            void Sample()
            {
                int music = 0, voices = 0;
                long bytes = 0;
                foreach (AudioClip c in audio.ResidentClips())
                {
                    bytes += c.ResidentBytes;
                    if (c.Name.StartsWith(AudioControllerTemplate.MusicDir, StringComparison.Ordinal)) music++;
                    else if (c.Name.StartsWith(AudioControllerTemplate.VoicesDir, StringComparison.Ordinal)) voices++;
                }
                musicVoiceMax = Math.Max(musicVoiceMax, Math.Max(music, voices));
                bytesMax = Math.Max(bytesMax, bytes);
            }
            void Run(float seconds, Func<bool>? until = null)
            {
                for (float t = 0; t < seconds && until?.Invoke() != true; t += dt)
                {
                    host.Step();
                    Sample();
                }
            }

            Run(5f);
            SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
            s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(Bear_Type.zolbin);
            SceneManager.LoadScene(SceneNames.RaceScene);
            // The whole race and the way to the race end; a jump every two seconds.
            for (int i = 0; i < 200 && SceneManager.ActiveSceneName != SceneNames.RaceEndScene; i++)
            {
                host.PressKey(Key.Space);
                Run(2f, () => SceneManager.ActiveSceneName == SceneNames.RaceEndScene);
            }
            if (SceneManager.ActiveSceneName != SceneNames.RaceEndScene)
                throw new InvalidOperationException($"the play-through stopped in {SceneManager.ActiveSceneName}, not at the race end");
            Run(5f);
            return $"audio music_voice_resident_max={musicVoiceMax} resident_bytes_max={bytesMax} " +
                   $"frame_wait_ms_max={Measure.F(audio.LongestFrameWorkMs)}";
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
