namespace Tollyhums.Engine.Core;

/// <summary>How much a log line matters. Debug lines are chatter for a developer (one per gesture, per sample):
/// captures always get them, the console and the log file only when <see cref="Log.Verbose"/> is on.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

/// <summary>One logged line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{LevelName(Level)}: {Message}";
    internal static string LevelName(LogLevel l) => l switch { LogLevel.Debug => "debug", LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
}

/// <summary>Collects log lines for a test; dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    internal LogCapture() { }
    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_lines)
            foreach (LogLine l in _lines)
                if ((level == null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        lock (_lines)
            foreach (LogLine l in _lines)
                if ((level == null || l.Level == level) && l.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }
    internal void Add(LogLine line) { lock (_lines) _lines.Add(line); }
    public void Dispose() => Log.RemoveCapture(this);
}

/// <summary>Plain diagnostic lines at info, warning and error level, to the console, a log file and any captures.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;

    /// <summary>Echo lines to standard output (on by default; off for quiet test runs).</summary>
    public static bool ToConsole { get; set; } = true;
    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static int ErrorCount { get; private set; }
    /// <summary>Write debug lines to the console and the log file too (off by default).</summary>
    public static bool Verbose { get; set; }
    /// <summary>How many earlier runs' log files are kept beside the current one (log.txt.1 is the last run's).</summary>
    public const int KeptRuns = 3;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(level, message, message.AsSpan());

    /// <summary>A line held in the caller's own buffer: it becomes a string only for captures and the console, so a
    /// caller that formats into a kept buffer logs mid-race without allocating.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, null, message);

    private static void Write(LogLevel level, string? text, ReadOnlySpan<char> message)
    {
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (Captures.Count > 0)
            {
                var captured = new LogLine(level, text ??= new string(message));
                foreach (LogCapture c in Captures) c.Add(captured);
            }
            if (level == LogLevel.Debug && !Verbose) return;
            // Verbose debug lines show wherever info lines would.
            bool console = ToConsole && (level == LogLevel.Debug ? ConsoleLevel <= LogLevel.Info : level >= ConsoleLevel);
            if (console)
            {
                string line = new LogLine(level, text ??= new string(message)).ToString();
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            // The file gets the line in parts, flushed once, rather than as one joined string.
            try
            {
                if (_file != null)
                {
                    _file.Write(LogLine.LevelName(level));
                    _file.Write(": ");
                    _file.WriteLine(message);
                    _file.Flush();
                }
            }
            catch (IOException) { _file = null; }
        }
    }

    /// <summary>Starts collecting every line from now on.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void RemoveCapture(LogCapture c) { lock (Gate) Captures.Remove(c); }

    /// <summary>Writes lines to <paramref name="path"/> as well. Earlier runs' files are kept beside it, the last run's
    /// as .1 up to the <see cref="KeptRuns"/>th before as .3, so the log of a crash survives the next starts.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Rotate(path);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    private static void Rotate(string path)
    {
        for (int n = KeptRuns - 1; n >= 0; n--)
        {
            string from = n == 0 ? path : $"{path}.{n}";
            if (File.Exists(from)) File.Move(from, $"{path}.{n + 1}", true);
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }
}
