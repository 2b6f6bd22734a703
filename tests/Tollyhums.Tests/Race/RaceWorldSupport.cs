using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race;

internal static class RaceWorldSupport
{
    public static readonly string[] Bears = { "zolbin", "jibbetbear", "tovarine", "mopwick", "pemblebear", "snorvel" };
    public static readonly string[] Modes = { "easy", "medium", "hard" };

    /// <summary>A game host with the fake audio and super-jump counter, and the race scene loaded for bear and mode.</summary>
    public static HeadlessHost RaceHost(string bear, string mode, float frameTime = 1f / 30f)
    {
        FlowTest.ClearSlots();
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--mode", mode }, out _)!;
        HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: frameTime);
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step();
        return host;
    }
}
