using Tollyhums.Engine.Core;

// Helpers of both test projects (the game tests compile this file too).
namespace Tollyhums.Testing;

/// <summary>
/// A fresh folder of its own in the temporary folder, deleted with everything in it on <see cref="Dispose"/>: hold it in a
/// <c>using</c> (or a fixture's Dispose) so it goes also when the test fails. Converts to its path.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string what)
    {
        // Straight in the temporary folder, no shared parent: a parent would be left behind (or raced over by another run).
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tollyhums-test-{what}-{Guid.NewGuid().ToString("N")[..10]}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        // A child process that was just killed may still be closing files in it: try a few times.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 5) { Thread.Sleep(100); }
        }
    }

    /// <summary>Deletes <paramref name="folder"/> when <paramref name="runtime"/> shuts down (a headless host's Dispose),
    /// for folders that only the host uses.</summary>
    public static void DeleteWith(EngineRuntime runtime, TempFolder folder) => runtime.GetModule<TempFolderCleanup>().Add(folder);
}

/// <summary>Holds the folders made for one runtime and deletes them at its shutdown, after the scenes were unloaded (whose
/// behaviours may still save preferences into them).</summary>
internal sealed class TempFolderCleanup : EngineModule
{
    private readonly List<TempFolder> _folders = new();

    public override int Order => int.MaxValue;

    public void Add(TempFolder folder) => _folders.Add(folder);

    // The engine tests see the engine's internals, so there the hook keeps its full access.
#if ENGINE_INTERNALS
    protected internal override void Shutdown()
#else
    protected override void Shutdown()
#endif
    {
        foreach (TempFolder f in _folders) f.Dispose();
        _folders.Clear();
    }
}

/// <summary>
/// A test that needs a display (the real window host). Without one it is skipped, unless TOLLYHUMS_REQUIRE_WINDOW=1
/// (set by CI), where a missing display is a failure instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = SkipWithoutDisplay(); }

    internal static string? SkipWithoutDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("TOLLYHUMS_REQUIRE_WINDOW") != "1"
            ? "needs a display (set DISPLAY, e.g. under Xvfb)"
            : null;
}

/// <summary>A table of cases that need a display; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowFactAttribute.SkipWithoutDisplay(); }
}
