using Tollyhums.Engine.Core;
using Tollyhums.Testing;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>The log file: earlier runs' files are kept, and debug chatter stays out of it unless asked for.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _temp = new("log-file");
    private string LogPath => _temp.Combine("log.txt");

    public void Dispose()
    {
        Log.CloseFile();
        Log.Verbose = false;
        _temp.Dispose();
    }

    private void OneRun(string line)
    {
        Log.OpenFile(LogPath);
        Log.Error(line);
        Log.CloseFile();
    }

    [Fact]
    public void ACrashLogSurvivesTheNextStartsAndOnlyAFewAreKept()
    {
        OneRun("run 1 crashed");
        OneRun("run 2");
        OneRun("run 3");
        Assert.Contains("run 1 crashed", File.ReadAllText(LogPath + ".2"));
        OneRun("run 4");
        OneRun("run 5");

        Assert.Contains("run 5", File.ReadAllText(LogPath));
        Assert.Contains("run 4", File.ReadAllText(LogPath + ".1"));
        Assert.Contains("run 3", File.ReadAllText(LogPath + ".2"));
        Assert.Contains("run 2", File.ReadAllText(LogPath + ".3"));
        Assert.Equal(Log.KeptRuns + 1, Directory.GetFiles(_temp.Path).Length);
    }

    /// <summary>A line handed over from the caller's buffer (how the audio controller logs mid-race without
    /// allocating) reads exactly as the same line given as a string, in captures and in the file, and is on disk
    /// before the file is closed, so a crash loses no line.</summary>
    [Fact]
    public void ALineFromABufferReadsAsTheSameLineFromAStringAndIsOnDiskAtOnce()
    {
        const string line = "KZAudioController: voice Audio/Voices/test/line (1.25 s) at 2.500 s";
        using LogCapture capture = Log.Capture();
        Log.OpenFile(LogPath);
        char[] buffer = ("<<" + line + ">>").ToCharArray();
        Log.Write(LogLevel.Info, buffer.AsSpan(2, line.Length));
        Log.Info(line);
        Log.Write(LogLevel.Error, buffer.AsSpan(2, line.Length));

        string written;
        using (var read = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            written = read.ReadToEnd();
        // Other tests log at the same time: only this test's lines are looked at.
        string[] ours = written.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("Voices/test/line")).ToArray();
        Assert.Equal(new[] { "info: " + line, "info: " + line, "error: " + line }, ours);
        Assert.Equal(new[] { new LogLine(LogLevel.Info, line), new LogLine(LogLevel.Info, line), new LogLine(LogLevel.Error, line) },
            capture.Lines.Where(l => l.Message.Contains("Voices/test/line")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLinesReachCapturesAlwaysAndTheFileAndConsoleOnlyWhenVerbose(bool verbose)
    {
        Log.Verbose = verbose;
        using LogCapture capture = Log.Capture();
        var console = new StringWriter();
        TextWriter stdout = Console.Out;
        Log.OpenFile(LogPath);
        try
        {
            Console.SetOut(console);
            Log.ToConsole = true;
            Log.Debug("+++ lane banner +++");
            Log.Info("Loading scene MainScreen");
        }
        finally
        {
            Log.ToConsole = false;
            Console.SetOut(stdout);
            Log.CloseFile();
        }

        Assert.True(capture.Contains("+++ lane banner +++", LogLevel.Debug));
        foreach (string written in new[] { File.ReadAllText(LogPath), console.ToString() })
        {
            Assert.Contains("info: Loading scene MainScreen", written);
            Assert.Equal(verbose, written.Contains("debug: +++ lane banner +++", StringComparison.Ordinal));
        }
    }
}
