using System.Diagnostics;
using System.Text;

namespace Tollyhums.Tests.Window;

/// <summary>The game started in the window with everything it prints gathered as it comes, for tests that drive it
/// while it runs; disposing stops it.</summary>
internal sealed class LoggedGame : IDisposable
{
    private readonly StringBuilder _log = new();

    public Process Process { get; } = new();

    public LoggedGame(ProcessStartInfo psi)
    {
        Process.StartInfo = psi;
        Process.OutputDataReceived += (_, e) => Append(e.Data);
        Process.ErrorDataReceived += (_, e) => Append(e.Data);
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public bool HasExited => Process.HasExited;

    /// <summary>Everything printed so far.</summary>
    public string Log()
    {
        lock (_log) return _log.ToString();
    }

    private void Append(string? line)
    {
        if (line != null) lock (_log) _log.AppendLine(line);
    }

    public void Dispose()
    {
        GameProcess.Stop(Process);
        Process.Dispose();
    }
}
