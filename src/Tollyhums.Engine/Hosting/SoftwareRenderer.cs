using System.Runtime.InteropServices;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// Mesa's software rasteriser (llvmpipe, what a machine without a GPU or a virtual display draws with) starts a drawing
/// thread for every core. Unpaced, they make frames short; held to the refresh, a few of them draw a frame well within it,
/// and the rest only add the work of handing tiles around: the same frames cost far more CPU over all cores. So a window
/// that paces its frames asks for a few threads, before the window (and with it the GL screen) exists. A value the user
/// set is left alone; other drivers do not read the variable.
/// </summary>
internal static partial class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int PacedThreads = 4;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Asks for <see cref="PacedThreads"/> drawing threads unless <see cref="ThreadsVariable"/> is set already.
    /// The process's own environment block is what the driver reads, so it is set there, not only in .NET's copy.</summary>
    public static void UseFewThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        string value = System.Math.Min(PacedThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try { SetEnv(ThreadsVariable, value, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
    }
}
