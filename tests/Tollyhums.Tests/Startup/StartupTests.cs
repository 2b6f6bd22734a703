using Tollyhums.Scenes.Dev;
using Tollyhums.Testing;

namespace Tollyhums.Tests.Startup;

/// <summary>
/// The real game process at start-up and when asked for screenshots: a missing desktop or OpenGL device is one clear
/// line and a non-zero exit; a screenshot is written in the format its name asks for, only into a folder that exists,
/// and a screenshot that was not written makes the exit code non-zero.
/// </summary>
public sealed class StartupTests : IDisposable
{
    // The game's home, data, config and cache folders, and the screenshots: all in here, deleted afterwards.
    private readonly TempFolder _temp = new("startup");
    private string Root => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private string Shots
    {
        get
        {
            string dir = Path.Combine(Root, "shots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private GameProcess.Result Game(IEnumerable<string> args, Dictionary<string, string?>? env = null, int seconds = 90) =>
        GameProcess.Run(args, TimeSpan.FromSeconds(seconds), _temp, env);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void AssertOneLineAndNonZero(GameProcess.Result r, string mustSay)
    {
        Assert.True(r.ExitCode != 0, $"exit code {r.ExitCode}: {r.Output}{r.Error}");
        string line = Assert.Single(Lines(r.Error));
        Assert.Contains(mustSay, line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADesktopTheGameSaysSoInOneLineAndExits()
    {
        GameProcess.Result r = Game(new[] { "--frames", "600" }, new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });
        AssertOneLineAndNonZero(r, "needs a desktop");
        Assert.Equal(Program.ExitNoDesktop, r.ExitCode);
        Assert.DoesNotContain("Loading scene", r.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void ADisplayThatGivesNoOpenGLDeviceIsOneLineToo()
    {
        // SDL is pointed at an OpenGL library that does not exist, so the device cannot be made.
        GameProcess.Result r = Game(new[] { "--frames", "600" }, new() { ["SDL_OPENGL_LIBRARY"] = Path.Combine(Root, "missing-libGL.so") });
        AssertOneLineAndNonZero(r, "could not create an OpenGL device");
        Assert.Equal(Program.ExitNoDesktop, r.ExitCode);
    }

    private static readonly byte[] PngMagic = { 0x89, 0x50, 0x4E, 0x47 }, JpegMagic = { 0xFF, 0xD8, 0xFF };

    private static void AssertFormat(string file, bool png)
    {
        Assert.True(File.Exists(file), $"{file} was not written");
        byte[] head = File.ReadAllBytes(file)[..4];
        byte[] magic = png ? PngMagic : JpegMagic;
        Assert.True(head.AsSpan(0, magic.Length).SequenceEqual(magic), $"{Path.GetFileName(file)} is not a {(png ? "PNG" : "JPEG")}");
    }

    public static TheoryData<string[], string, string[]> Captures => new()
    {
        // The last frame of any scene.
        { new[] { "--scene", "EngineDemo", "--frames", "20" }, "last.png", new[] { "last.png" } },
        { new[] { "--scene", "EngineDemo", "--frames", "20" }, "last.jpg", new[] { "last.jpg" } },
        { new[] { "--scene", "EngineDemo", "--frames", "20" }, "last.JPEG", new[] { "last.JPEG" } },
        // The test track's capture sequence takes the format of the name it is made from.
        { new[] { "--scene", TestTrackScene.Name, "--bear", "zolbin", "--frames", "400" }, "drive.png", new[] { "drive-ready.png", "drive.png" } },
        // The race's finish capture.
        { new[] { "--scene", "RaceScene", "--bear", "jibbetbear", "--mode", "medium", "--race-finish" }, "finish.png", new[] { "finish.png" } },
    };

    [WindowTheory]
    [MemberData(nameof(Captures))]
    public void AScreenshotsExtensionDecidesItsFormat(string[] args, string name, string[] written)
    {
        string dir = Shots;
        GameProcess.Result r = Game(args.Concat(new[] { "--screenshot", Path.Combine(dir, name) }));
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        foreach (string file in written)
        {
            bool png = Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase);
            AssertFormat(Path.Combine(dir, file), png);
        }
        string expected = Path.GetExtension(name);
        Assert.All(Directory.GetFiles(dir), f => Assert.Equal(expected, Path.GetExtension(f)));
    }

    [WindowFact]
    public void AScreenshotIntoAMissingFolderIsRefusedAndMakesNoFolder()
    {
        string missing = Path.Combine(Root, "no-such-folder", "deeper");
        GameProcess.Result r = Game(new[] { "--scene", "EngineDemo", "--frames", "20", "--screenshot", Path.Combine(missing, "x.png") });
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("does not exist", r.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(Root, "no-such-folder")));
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenMakesTheExitNonZero()
    {
        // The name is taken by a folder, so the picture cannot be written there.
        string target = Path.Combine(Shots, "taken.png");
        Directory.CreateDirectory(target);
        GameProcess.Result r = Game(new[] { "--scene", "EngineDemo", "--frames", "20", "--screenshot", target });
        Assert.Equal(Program.ExitScreenshotNotWritten, r.ExitCode);
        Assert.Contains("Screenshot not written", r.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Shots));
    }

    [WindowFact]
    public void OneFailedPictureOfASequenceMakesTheExitNonZero()
    {
        // Two names of the test track's sequence are taken by folders: the other pictures are saved, and the exit
        // code still says that not every picture asked for was written.
        string dir = Shots;
        foreach (string n in new[] { "drive-ready.png", "drive-1.png" }) Directory.CreateDirectory(Path.Combine(dir, n));
        GameProcess.Result r = Game(new[] { "--scene", TestTrackScene.Name, "--bear", "zolbin", "--frames", "400", "--screenshot", Path.Combine(dir, "drive.png") });
        Assert.Equal(Program.ExitScreenshotNotWritten, r.ExitCode);
        Assert.Contains("Screenshot not written", r.Error, StringComparison.Ordinal);
        AssertFormat(Path.Combine(dir, "drive.png"), png: true);
    }
}
