using System.ComponentModel;
using System.Diagnostics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// Opens addresses with the desktop's opener (<c>xdg-open</c>). The address is passed as one argument of the process,
/// never through a shell, so spaces, quotes or a <c>;</c> in it cannot change what runs. Only web and mail addresses
/// are handed on: anything else (a file path, something that looks like an option) is refused and logged.
/// </summary>
public sealed class XdgOpenLauncher : IBrowserLauncher
{
    public const string DefaultCommand = "xdg-open";

    private static readonly string[] s_schemes = { "https://", "http://", "mailto:" };

    /// <summary>The program that opens an address (a stand-in in tests).</summary>
    public string Command { get; }

    public XdgOpenLauncher(string command = DefaultCommand) => Command = command;

    /// <summary>True for the kinds of address the game opens: web pages and mail.</summary>
    public static bool IsOpenable(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        foreach (string s in s_schemes)
            if (address.StartsWith(s, StringComparison.OrdinalIgnoreCase) && address.Length > s.Length) return true;
        return false;
    }

    /// <summary>How the opener is started: the address as its only argument, no shell.</summary>
    public ProcessStartInfo StartInfo(string address)
    {
        var info = new ProcessStartInfo(Command) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address);
        return info;
    }

    public bool Open(string address) => Launch(address) is { } p && Forget(p);

    /// <summary>Starts the opener; null when the address is refused or the program cannot be started.</summary>
    public Process? Launch(string address)
    {
        if (!IsOpenable(address))
        {
            Log.Warning($"Browser: refused to open '{address}' (not a web or mail address)");
            return null;
        }
        try
        {
            Process? p = Process.Start(StartInfo(address));
            Log.Info($"Browser: {Command} {address}");
            return p;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Browser: could not start {Command} ({e.Message}); {address} stays closed");
            return null;
        }
    }

    private static bool Forget(Process p)
    {
        // The runtime reaps the child when it exits; the game does not wait for the browser.
        p.Dispose();
        return true;
    }
}
