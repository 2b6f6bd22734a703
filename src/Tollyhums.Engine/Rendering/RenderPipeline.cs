using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// Frame step 6: every camera in depth order draws the renderers on its culling layers that it can see, sorted;
/// then modules draw their overlays (the UI). Afterwards renderers that became visible or invisible are told.
/// </summary>
public sealed class RenderPipeline
{
    private readonly EngineRuntime _rt;
    private readonly List<Camera> _cameras = new();
    private readonly List<Texture> _unprepared = new();
    private Renderer?[] _renderers = new Renderer?[256];
    private int _rendererCount;
    private readonly Stack<int> _freeSlots = new();
    private Renderer[] _scratch = new Renderer[256];
    private float[] _scratchDepth = new float[256];
    private readonly List<Renderer> _visibilityChanged = new();
    private readonly List<IVisibilityListener> _listeners = new();
    private Comparison<int>? _compare;
    private int[] _order = new int[256];

    private readonly List<ICoverSource> _coverSources = new();

    internal RenderPipeline(EngineRuntime rt) { _rt = rt; }

    /// <summary>Where this frame's opaque drawing will cover the screen, gathered from the cover sources before any camera draws.</summary>
    public ScreenCover Cover { get; } = new();

    /// <summary>Whether the cover is gathered (off: everything is drawn whole, to measure what leaving out saves).</summary>
    public bool UseCover { get; set; } = true;

    /// <summary>Order of the camera drawing now (int.MaxValue outside the cameras' drawing).</summary>
    public int CurrentCameraOrder { get; private set; } = int.MaxValue;
    public Matrix4x4 CurrentViewProjection { get; private set; }
    public Rect CurrentPixelRect { get; private set; }

    /// <summary>Adds a component that tells, before each frame, where it will cover the screen.</summary>
    public void AddCoverSource<T>(T source) where T : Component, ICoverSource
    {
        if (!_coverSources.Contains(source)) _coverSources.Add(source);
    }

    public void RemoveCoverSource(ICoverSource source) => _coverSources.Remove(source);

    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Renderers drawn in the last frame, summed over cameras.</summary>
    public int DrawnRenderers { get; private set; }
    public int RegisteredRenderers => _rendererCount - _freeSlots.Count;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.Tag == "MainCamera") return _cameras[i];
            return null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        int at = 0;
        while (at < _cameras.Count && _cameras[at].Depth <= c.Depth) at++;
        _cameras.Insert(at, c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (r._slot >= 0) return;
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
            slot = _rendererCount++;
        }
        _renderers[slot] = r;
        r._slot = slot;
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (r._slot < 0) return;
        _renderers[r._slot] = null;
        _freeSlots.Push(r._slot);
        r._slot = -1;
        if (r._wasVisible)
        {
            r._wasVisible = false;
            Notify(r, false);
        }
    }

    internal void Render(IGraphicsBackend g, List<EngineModule> modules)
    {
        // Depth may change after a camera was enabled: keep the list ordered (insertion sort, usually a no-op).
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        g.BeginFrame(_rt.ScreenWidth, _rt.ScreenHeight);
        // Pictures loaded since the last frame (a scene's build loads nearly all of its own) are uploaded now, in the
        // frame the scene appears, not one by one at their first draw during play.
        _rt.Resources.TakeUnprepared(_unprepared);
        // Counted whether they go up now or went up ahead of their load: either way a scene's worth of pictures coming
        // in marks the frame after its build, whose garbage the collection below takes too.
        long uploaded = 0;
        for (int i = 0; i < _unprepared.Count; i++)
        {
            Texture t = _unprepared[i];
            bool had = t.HasPixels;
            g.Prepare(t);
            if (!t.HasPixels && (had || t.GpuHandle != null)) uploaded += (long)t.Width * t.Height * 4;
        }
        _unprepared.Clear();
        // Pictures read ahead for a scene still to come go up as they are decoded, so they are never all decoded at once
        // (their pixels are freed as they go up: nothing for a collection).
        _rt.Resources.UploadDecodedAhead(g, ResourceCache.UploadAheadPerFrame);
        GatherCover(g);
        int drawn = 0;
        Span<FrustumPlane> planes = stackalloc FrustumPlane[6];
        for (int ci = 0; ci < _cameras.Count; ci++)
        {
            Camera cam = _cameras[ci];
            Rect px = cam.PixelRect;
            if (px.Width <= 0 || px.Height <= 0) continue;
            cam.CalculateFrustumPlanes(planes);
            Matrix4x4 viewProj = cam.ViewProjection;
            Vector3 fwd = cam.Transform.Forward, camPos = cam.Transform.Position;
            g.BeginView(viewProj, px, cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : null);
            CurrentCameraOrder = ci;
            CurrentViewProjection = viewProj;
            CurrentPixelRect = px;

            int n = 0;
            for (int i = 0; i < _rendererCount; i++)
            {
                Renderer? r = _renderers[i];
                if (r == null || (cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
                Bounds b = r.WorldBounds;
                if (!Camera.TestPlanes(planes, b)) continue;
                r._visibleNow = true;
                if (n == _scratch.Length)
                {
                    Array.Resize(ref _scratch, n * 2);
                    Array.Resize(ref _scratchDepth, n * 2);
                    Array.Resize(ref _order, n * 2);
                }
                _scratch[n] = r;
                _scratchDepth[n] = Vector3.Dot(b.Center - camPos, fwd);
                _order[n] = n;
                n++;
            }
            _compare ??= CompareSlots;
            _order.AsSpan(0, n).Sort(_compare);
            for (int i = 0; i < n; i++)
            {
                Renderer r = _scratch[_order[i]];
                try { r.Draw(g); }
                catch (Exception e) { Log.Error($"Renderer {r} failed to draw: {e.Message}"); }
            }
            drawn += n;
            Array.Clear(_scratch, 0, n);
        }
        DrawnRenderers = drawn;
        CurrentCameraOrder = int.MaxValue;

        for (int i = 0; i < modules.Count; i++)
        {
            try { modules[i].OnRender(g); }
            catch (Exception e) { Log.Error($"{modules[i].GetType().Name} failed to draw: {e.Message}"); }
        }
        g.EndFrame();
        // A scene's pictures came in this frame and what decoded and built them is garbage now, tens of megabytes a
        // collection may not reach for minutes: collected and compacted at once, in the scene's first frame (already a
        // long one), rather than kept beside their textures.
        if (uploaded >= CollectAfterUploadBytes) ReleaseDecodedPixels();

        for (int i = 0; i < _rendererCount; i++)
        {
            Renderer? r = _renderers[i];
            if (r == null) continue;
            if (r._visibleNow != r._wasVisible) _visibilityChanged.Add(r);
            r._wasVisible = r._visibleNow;
            r._visibleNow = false;
        }
        for (int i = 0; i < _visibilityChanged.Count; i++) Notify(_visibilityChanged[i], _visibilityChanged[i]._wasVisible);
        _visibilityChanged.Clear();
    }

    private void GatherCover(IGraphicsBackend g)
    {
        Cover.Reset(_rt.ScreenWidth, _rt.ScreenHeight);
        if (g.IsNull || !UseCover || _coverSources.Count == 0) return;
        for (int ci = 0; ci < _cameras.Count; ci++)
        {
            Camera cam = _cameras[ci];
            if (!cam.IsActiveAndEnabled || cam.PixelRect.Width <= 0 || cam.PixelRect.Height <= 0) continue;
            for (int i = 0; i < _coverSources.Count; i++)
            {
                var source = (Component)_coverSources[i];
                if (!source.IsActiveAndEnabled || (cam.CullingMask & (1 << (source.SceneObject.Layer & 31))) == 0) continue;
                try { _coverSources[i].AddCover(Cover, cam, ci); }
                catch (Exception e) { Log.Error($"{source.GetType().Name} failed to give its cover: {e.Message}"); }
            }
        }
    }

    /// <summary>Decoded pixels uploaded in one frame beyond which the frame ends with a compacting collection.</summary>
    public const long CollectAfterUploadBytes = 8L << 20;

    private static void ReleaseDecodedPixels()
    {
        // Aggressive: the emptied regions are decommitted too, not kept for the next scene's pictures.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private int CompareSlots(int a, int b)
    {
        Renderer ra = _scratch[a], rb = _scratch[b];
        if (ra.SortingLayer != rb.SortingLayer) return ra.SortingLayer.CompareTo(rb.SortingLayer);
        if (ra.SortingOrder != rb.SortingOrder) return ra.SortingOrder.CompareTo(rb.SortingOrder);
        float da = _scratchDepth[a], db = _scratchDepth[b];
        if (da != db) return db.CompareTo(da); // farther first
        return ra._seq.CompareTo(rb._seq);
    }

    private void Notify(Renderer r, bool visible)
    {
        if (r.IsDestroyed || r.SceneObject.IsDestroyed) return;
        _listeners.Clear();
        r.SceneObject.GetComponents(_listeners);
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                if (visible) _listeners[i].OnBecameVisible();
                else _listeners[i].OnBecameInvisible();
            }
            catch (Exception e) { Log.Error($"Visibility listener on {r.SceneObject.Name} failed: {e.Message}"); }
        }
        _listeners.Clear();
    }
}
