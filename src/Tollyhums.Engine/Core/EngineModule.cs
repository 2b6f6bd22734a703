using System.Diagnostics;

namespace Tollyhums.Engine.Core;

/// <summary>
/// A subsystem hooked into the frame (physics, UI, audio, rendering). Created on first use per runtime through
/// <see cref="EngineRuntime.GetModule{T}"/>; hooks run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineModule
{
    public EngineRuntime Runtime { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Once, right after the module was created.</summary>
    protected internal virtual void Initialize() { }
    /// <summary>Frame step 1, after input was read: pointer dispatch and the like.</summary>
    protected internal virtual void OnInput() { }
    /// <summary>Frame step 2, after every behaviour's fixed update, once per fixed step.</summary>
    protected internal virtual void OnFixedStep(float dt) { }
    /// <summary>Frame step 3, after every per-frame update.</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>Frame step 5, after all late updates.</summary>
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Frame step 6, after the world cameras drew: overlays such as the UI.</summary>
    protected internal virtual void OnRender(Rendering.IGraphicsBackend graphics) { }
    /// <summary>Frame step 7, before destruction and scene loads.</summary>
    protected internal virtual void OnFrameEnd() { }
    protected internal virtual void OnSceneLoaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}

/// <summary>Desktop services the game asks the host for.</summary>
public interface IPlatformServices
{
    /// <summary>Opens an http or https address in the user's browser. Other schemes are refused.</summary>
    void OpenUrl(string url);
}

/// <summary>Opens addresses with the desktop's opener, passing the address as one argument (never through a shell).</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    public List<string> Opened { get; } = new();
    /// <summary>When false, addresses are only recorded (headless runs and tests).</summary>
    public bool Launch { get; set; } = true;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open address: {url}");
            return;
        }
        Opened.Add(uri.AbsoluteUri);
        if (!Launch) return;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
