namespace Tollyhums.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logged line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{LevelName(Level)}: {Message}";
    internal static string LevelName(LogLevel l) => l switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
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

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            foreach (LogCapture c in Captures) c.Add(line);
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line.ToString());
                else Console.Out.WriteLine(line.ToString());
            }
            try { _file?.WriteLine(line.ToString()); }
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

    /// <summary>Writes lines to <paramref name="path"/> as well (the previous run's file is kept beside it as .1).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Move(path, path + ".1", true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }
}
