/*
 * Runs the UI's frame in three steps that share one canvas list, kept in draw order. OnInput lays
 * out the canvases, which also records the graphics that take raycasts, then tests the pointer
 * against that record from the end and sends events to handler components found by walking up the
 * parents. OnLateUpdate lays out again, so changes made since then are in place for drawing.
 * OnRender walks the same trees in the same order, carrying alpha and mask state down. Hit tests
 * are only as fresh as the last LayoutAll, and one pointer object carries press and drag state
 * from frame to frame.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.UI;

/// <summary>
/// The UI module: lays out every canvas (rectangles, then grids top-down), dispatches the pointer to the topmost hit
/// graphic (one pointer; enter/exit, down/up/click, drags past a threshold, drop), and draws the canvases after the world
/// cameras. Created on first use; <see cref="Current"/> reaches it. F3 toggles a debug overlay with the frame time and
/// the object under the pointer.
/// </summary>
public sealed class UiSystem : EngineModule
{
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Rebuilt by each LayoutAll in draw order, parents before children, so a higher index lies
    /// further in front.
    /// </summary>
    private readonly List<HitEntry> _hits = new();
    private readonly UiRenderContext _ctx = new();
    /// <summary>
    /// Handlers all receive this same instance, and it changes as dispatch goes on; one that needs
    /// a value later must copy it.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// The objects last entered, innermost first up to the root, and a second list for building the
    /// next chain; UpdateHover swaps them instead of allocating.
    /// </summary>
    private List<SceneObject> _hoverChain = new(), _newChain = new();
    private readonly List<SceneObject> _sendScratch = new();
    private long _canvasSeq;
    /// <summary>
    /// Set when a canvas is added, so that one added after the last layout is still sorted before
    /// drawing.
    /// </summary>
    private bool _orderDirty;
    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private Font? _defaultFont;
    /// <summary>
    /// The object that got the last click; only a press on the same one can raise the click count.
    /// </summary>
    private SceneObject? _lastClicked;
    private readonly DebugOverlay _overlay = new();

    /// <summary>After the other modules' overlays: the UI draws last.</summary>
    public override int Order => 1000;

    public static UiSystem Current => EngineRuntime.Current.GetModule<UiSystem>();

    /// <summary>Screen pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold = 10f;
    /// <summary>Seconds between clicks that still count as one multi-click.</summary>
    public float MultiClickTime = 0.3f;
    public Key DebugOverlayKey = Key.F3;
    public bool DebugOverlayVisible { get; set; }

    /// <summary>The topmost UI object under the pointer in this frame, if any.</summary>
    public SceneObject? ObjectUnderPointer { get; private set; }
    /// <summary>The pointer is over a UI graphic that takes raycasts (game input can ignore such taps).</summary>
    public bool IsPointerOverUI => ObjectUnderPointer != null;
    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }
    /// <summary>The live pointer state (one pointer).</summary>
    public PointerEventData Pointer => _pointer;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Resolved on first use and then kept, the placeholder included.
    /// </summary>
    public Font DefaultFont => _defaultFont ??= Font.Load(Font.DefaultPath) ?? Font.CreatePlaceholder(Font.DefaultPath);

    protected internal override void Initialize() => Resources.RegisterLoader(LoadFont);

    internal void AddCanvas(Canvas c)
    {
        // Adding a canvas twice changes nothing, but removing and adding it again gives it a new
        // number, which puts it above others of equal rank.
        if (_canvases.Contains(c)) return;
        c._order = ++_canvasSeq;
        _canvases.Add(c);
        _orderDirty = true;
    }

    /// <summary>
    /// Removal keeps the others in order, so no sort is needed. Hits recorded for the canvas stay
    /// in the list until the next LayoutAll.
    /// </summary>
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Takes a path without extension and tries each known one in turn. Returns null, after a
    /// report, when no file exists or its bytes can't be read as a font.
    /// </summary>
    private Font? LoadFont(string path)
    {
        string? file = null;
        foreach (string ext in FontExtensions)
        {
            string candidate = Resources.ContentPath(path + ext);
            if (File.Exists(candidate)) { file = candidate; break; }
        }
        if (file == null) { Runtime.Resources.ReportOnce(path, $"Font not found: {path}"); return null; }
        Font? f = Font.FromBytes(File.ReadAllBytes(file), Path.GetFileName(path));
        if (f == null) Runtime.Resources.ReportOnce(path, $"Font unreadable: {path}");
        return f;
    }

    /// <summary>
    /// Order matters: with both files present, the .ttf is used.
    /// </summary>
    private static readonly string[] FontExtensions = { ".ttf", ".otf" };

    // ---------------- frame hooks ----------------

    protected internal override void OnInput()
    {
        if (Runtime.Input.GetKeyDown(DebugOverlayKey)) DebugOverlayVisible = !DebugOverlayVisible;
        // Must come before dispatch, which tests the pointer against the rectangles and hit list
        // made here.
        LayoutAll();
        DispatchPointer();
    }

    protected internal override void OnLateUpdate() => LayoutAll();

    protected internal override void OnSceneLoaded(Scene scene)
    {
        // Nothing of the left scene may stay reachable from here (the whole scene would stay in memory with it).
        _hoverChain.Clear();
        // After a swap this list still holds the previous hover chain, so it has to be emptied
        // too.
        _newChain.Clear();
        _lastClicked = null;
        if (!ObjectUnderPointer.Exists()) ObjectUnderPointer = null;
        _pointer.ForgetDestroyed();
    }

    // ---------------- layout ----------------

    private struct HitEntry
    {
        public Graphic Graphic;
        public Canvas Canvas;
        /// <summary>
        /// The nearest enclosing mask; those further out are reached through its _outer link.
        /// </summary>
        public Mask? Clip;
    }

    /// <summary>Brings every rectangle and grid up to date for the current screen size (the module does this each frame).</summary>
    public void LayoutAll()
    {
        // Sorted on each layout, whatever the dirty flag says, because a changed sorting order or
        // camera does not set it.
        SortCanvases();
        _hits.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateRoot();
            LayoutNode(c.SceneObject, c, null, true);
        }
    }

    /// <summary>
    /// Places one object, then its children. The clip and blocks arguments are passed by value, so
    /// what an object changes reaches its descendants but not its siblings.
    /// </summary>
    private void LayoutNode(SceneObject o, Canvas canvas, Mask? clip, bool blocks)
    {
        if (!o.ActiveInHierarchy) return;
        List<Component> comps = o._components;
        GridLayoutGroup? grid = null;
        Graphic? graphic = null;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform rt: rt.ApplyPlacement(); break;
                case GridLayoutGroup g when g.Enabled: grid = g; break;
                case Graphic gr when gr.Enabled && graphic == null: graphic = gr; break;
                case Mask m when m.Enabled: mask = m; break;
                // Holds for the whole branch: a group further down that blocks raycasts can't turn
                // them on again.
                case CanvasGroup cg when cg.Enabled && !cg.BlocksRaycasts: blocks = false; break;
                case Canvas nested when nested != canvas && o != canvas.SceneObject: break;
            }
        }
        // Done after the loop so that a CanvasGroup counts wherever it stands among the
        // components, and before the mask below becomes the clip, so a mask's own graphic is
        // clipped only by outer masks.
        if (graphic != null && blocks && graphic.RaycastTarget)
            _hits.Add(new HitEntry { Graphic = graphic, Canvas = canvas, Clip = clip });
        // A mask needs a graphic on the same object to give it a shape; without one it clips
        // nothing. The links are renewed on each layout.
        if (mask != null && graphic != null)
        {
            mask._outer = clip;
            mask._graphic = graphic;
            clip = mask;
        }
        // Runs once this object has its own rectangle and before the children are visited, so they
        // are placed in the same pass.
        grid?.Arrange();
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) LayoutNode(t.GetChild(i).SceneObject, canvas, clip, blocks);
    }

    private void SortCanvases()
    {
        // Insertion sort: the order rarely changes and this allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            // With sorting orders 0, 80, 10 the last canvas moves 80 one place right and lands
            // between: 0, 10, 80. Equal canvases don't pass each other.
            while (j >= 0 && CompareCanvas(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;
    }

    private static int CompareCanvas(Canvas a, Canvas b)
    {
        // The camera test outranks the sorting order: an overlay at 0 still lies above a camera
        // canvas at 80.
        bool ao = a.EventCamera == null, bo = b.EventCamera == null;
        if (ao != bo) return ao ? 1 : -1; // camera canvases first, overlays on top
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        // On a tie the canvas added later is on top.
        return a._order.CompareTo(b._order);
    }

    // ---------------- hit testing ----------------

    /// <summary>The topmost graphic that takes raycasts under a screen point (uses the last layout).</summary>
    public RaycastResult RaycastTopmost(Vector2 screen)
    {
        // Walks from the front, so the first match is the topmost. With no match, the default
        // result has a null SceneObject, which dispatch takes as nothing hit.
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (Hits(_hits[i], screen)) return Result(_hits[i], screen, i);
        return default;
    }

    /// <summary>Every graphic under a screen point, topmost first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        // Appends to the list without clearing it; a caller that reuses one must empty it first.
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (Hits(_hits[i], screen)) results.Add(Result(_hits[i], screen, i));
    }

    private static RaycastResult Result(in HitEntry e, Vector2 screen, int index) => new()
    {
        Graphic = e.Graphic, SceneObject = e.Graphic.SceneObject, Canvas = e.Canvas, Camera = e.Canvas.EventCamera,
        ScreenPosition = screen, DrawIndex = index,
    };

    private static bool Hits(in HitEntry e, Vector2 screen)
    {
        Graphic g = e.Graphic;
        // Checked again although layout filtered too: a graphic may have been destroyed or
        // switched off since it was recorded.
        if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) return false;
        Camera? cam = e.Canvas.EventCamera;
        if (!LocalPoint(g.RectTransform, screen, cam, out Vector2 local) || !g.HitTest(local)) return false;
        // The point must lie inside every mask up the chain, not just the nearest. A mask disabled
        // since the layout no longer clips.
        for (Mask? m = e.Clip; m != null; m = m._outer)
        {
            Graphic? mg = m._graphic;
            if (mg == null || !m.IsActiveAndEnabled) continue;
            if (!LocalPoint(mg.RectTransform, screen, cam, out Vector2 ml) || !mg.HitTest(ml)) return false;
        }
        return true;
    }

    private static bool LocalPoint(RectTransform rt, Vector2 screen, Camera? cam, out Vector2 local)
    {
        // Layout is current here, so skip the chain refresh of the public conversion.
        Vector3 origin, dir;
        // Builds a ray. Without a camera, world units are screen pixels and the ray runs straight
        // along Z; with one, it runs along the camera's forward direction, the same for every
        // screen point.
        if (cam == null) { origin = new Vector3(screen, -1f); dir = Vector3.UnitZ; }
        else { origin = cam.ScreenToWorldPoint(new Vector3(screen, 0f)); dir = cam.Transform.Forward; }
        Matrix4x4 inv = rt.Transform.WorldToLocal;
        Vector3 lo = Vector3.Transform(origin, inv), ld = Vector3.TransformNormal(dir, inv);
        local = default;
        // The ray runs parallel to the rectangle's plane, which is then seen edge-on and can't be
        // hit.
        if (MathF.Abs(ld.Z) < 1e-9f) return false;
        // Finds where the ray crosses local z = 0: from z = -1 with a z step of 1, t is 1.
        float t = -lo.Z / ld.Z;
        local = new Vector2(lo.X + ld.X * t, lo.Y + ld.Y * t);
        return true;
    }

    // ---------------- pointer dispatch ----------------

    private void DispatchPointer()
    {
        InputState input = Runtime.Input;
        Vector2 pos = input.PointerPosition;
        // The first frame has no earlier position, so its delta is zero rather than a jump from
        // the origin.
        Vector2 delta = _hasLastPointer ? pos - _lastPointer : Vector2.Zero;
        _lastPointer = pos;
        _hasLastPointer = true;

        RaycastResult hit = RaycastTopmost(pos);
        ObjectUnderPointer = hit.SceneObject;
        PointerEventData p = _pointer;
        p.Position = pos;
        p.Delta = delta;
        p.PointerCurrentRaycast = hit;
        // Before the press, so an object touched without prior hover gets Enter ahead of Down.
        UpdateHover(hit);

        if (input.PointerDown) Press(hit);
        // Also runs on the release frame, so the last movement still counts towards a drag before
        // Release ends it. Press, move and release may all fall in one frame.
        if (input.PointerHeld || input.PointerUp) Move();
        if (input.PointerUp) Release(hit);
    }

    private void UpdateHover(in RaycastResult hit)
    {
        SceneObject? target = hit.SceneObject;
        // The chain is checked as well as the target: after a scene load emptied it, an unchanged
        // target must be entered anew.
        if (target == _pointer.PointerEnter && _hoverChain.Count > 0 == (target != null)) return;
        _newChain.Clear();
        // Ancestors are part of the chain, so moving between two buttons of one panel exits the
        // first and enters the second, while the panel hears nothing.
        for (SceneObject? o = target; o != null; o = o.Parent) _newChain.Add(o);
        // Exit what is no longer under the pointer (innermost first), then enter what is new (outermost first).
        for (int i = 0; i < _hoverChain.Count; i++)
            if (!_newChain.Contains(_hoverChain[i])) Send(_hoverChain[i], PointerEvent.Exit);
        for (int i = _newChain.Count - 1; i >= 0; i--)
            if (!_hoverChain.Contains(_newChain[i])) Send(_newChain[i], PointerEvent.Enter);
        (_hoverChain, _newChain) = (_newChain, _hoverChain);
        // Set after the events, so Enter and Exit handlers still see the previous object here.
        _pointer.PointerEnter = target;
        _pointer.EnterEventCamera = hit.Camera;
    }

    private void Press(in RaycastResult hit)
    {
        PointerEventData p = _pointer;
        p.Reset();
        p.PressPosition = p.Position;
        p.PointerPressRaycast = hit;
        p.PressEventCamera = hit.Camera;
        p.EligibleForClick = true;
        p.Dragging = false;
        // Reset before InitializeDrag is sent below, whose handler can set it to false to have the
        // drag begin at the first movement.
        p.UseDragThreshold = true;
        // Makes Move return at once in the press frame, so a drag can't begin on the jump to a new
        // touch point.
        p.Delta = Vector2.Zero;
        SceneObject? target = hit.SceneObject;
        // The nearest Down handler owns the press; only if there is none does a Click handler take
        // it. A Down handler that isn't also the Click handler found on release therefore keeps
        // the click from happening.
        SceneObject? press = FindHandler(target, PointerEvent.Down);
        if (press != null) Send(press, PointerEvent.Down);
        else press = FindHandler(target, PointerEvent.Click);
        float now = (float)Runtime.Clock.UnscaledTime;
        // Measured from the last click's release to this press: with 0.3 s, a click at 5.0 and a
        // press at 5.2 count as 2, a press at 5.4 as 1. Down handlers have already run by now.
        p.ClickCount = press != null && press == _lastClicked && now - p.ClickTime < MultiClickTime ? p.ClickCount + 1 : 1;
        p.PointerPress = press;
        p.RawPointerPress = target;
        // Sought separately from the press, so a button and the list around it can each hold their
        // part of one gesture.
        p.PointerDrag = FindHandler(target, PointerEvent.Drag);
        if (p.PointerDrag != null) Send(p.PointerDrag, PointerEvent.InitializeDrag);
    }

    private void Move()
    {
        PointerEventData p = _pointer;
        if (p.PointerDrag == null || p.Delta == Vector2.Zero) return;
        // The dragged object is gone, so the drag ends without EndDrag.
        if (!p.PointerDrag.Exists()) { p.PointerDrag = null; p.Dragging = false; return; }
        // Straight distance from the press point, limit included: with a threshold of 10, moving 6
        // across and 8 up is exactly 10 and begins the drag.
        if (!p.Dragging && (!p.UseDragThreshold || Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold))
        {
            // Handlers of BeginDrag still see Dragging as false; the first Drag follows in the
            // same frame.
            Send(p.PointerDrag, PointerEvent.BeginDrag);
            p.Dragging = true;
            // A gesture is a tap or a drag, never both.
            p.EligibleForClick = false;
            // A drag handled elsewhere (a list behind a button) takes the press over: the button is released at once.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                Send(p.PointerPress, PointerEvent.Up);
                // With the press cleared, Release sends neither a second Up nor a Click.
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.Dragging && p.PointerDrag != null) Send(p.PointerDrag, PointerEvent.Drag);
    }

    private void Release(in RaycastResult hit)
    {
        PointerEventData p = _pointer;
        SceneObject? press = p.PointerPress;
        if (press != null) Send(press, PointerEvent.Up);
        // Looked up where the pointer is now, so a press that slid off its button gives no click.
        SceneObject? clickHandler = FindHandler(hit.SceneObject, PointerEvent.Click);
        if (press != null && press == clickHandler && p.EligibleForClick)
        {
            p.ClickTime = (float)Runtime.Clock.UnscaledTime;
            _lastClicked = press;
            Send(press, PointerEvent.Click);
        }
        else if (p.PointerDrag != null && p.Dragging && hit.SceneObject != null)
        {
            // Drop goes out before EndDrag and before the fields are cleared, so its handler can
            // still read PointerDrag to learn what was dropped.
            SceneObject? drop = FindHandler(hit.SceneObject, PointerEvent.Drop);
            if (drop != null) Send(drop, PointerEvent.Drop);
        }
        if (p.PointerDrag != null && p.Dragging) Send(p.PointerDrag, PointerEvent.EndDrag);
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
    }

    /// <summary>The object itself or the nearest ancestor with an active, enabled handler of the event.</summary>
    private static SceneObject? FindHandler(SceneObject? start, PointerEvent e)
    {
        for (SceneObject? o = start; o != null; o = o.Parent)
            if (Handles(o, e)) return o;
        return null;
    }

    private static bool Handles(SceneObject o, PointerEvent e)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        List<Component> comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && Is(comps[i], e)) return true;
        return false;
    }

    /// <summary>
    /// Must match the switch in Send, or FindHandler picks objects that Send then doesn't call. An
    /// event without its own arm here is treated as Drop.
    /// </summary>
    private static bool Is(Component c, PointerEvent e) => e switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.InitializeDrag => c is IInitializePotentialDragHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        _ => c is IDropHandler,
    };

    /// <summary>Calls the event on every active, enabled handler component of the object; a throwing handler is logged and counted.</summary>
    private void Send(SceneObject o, PointerEvent e)
    {
        if (o.IsDestroyed) return;
        List<Component> comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // Tested just before each call, since an earlier handler may have disabled this one.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Down when c is IPointerDownHandler h: h.OnPointerDown(_pointer); break;
                    case PointerEvent.Up when c is IPointerUpHandler h: h.OnPointerUp(_pointer); break;
                    case PointerEvent.Click when c is IPointerClickHandler h: h.OnPointerClick(_pointer); break;
                    case PointerEvent.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(_pointer); break;
                    case PointerEvent.Exit when c is IPointerExitHandler h: h.OnPointerExit(_pointer); break;
                    case PointerEvent.InitializeDrag when c is IInitializePotentialDragHandler h: h.OnInitializePotentialDrag(_pointer); break;
                    case PointerEvent.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(_pointer); break;
                    case PointerEvent.Drag when c is IDragHandler h: h.OnDrag(_pointer); break;
                    case PointerEvent.EndDrag when c is IEndDragHandler h: h.OnEndDrag(_pointer); break;
                    case PointerEvent.Drop when c is IDropHandler h: h.OnDrop(_pointer); break;
                }
            }
            catch (Exception ex) { Runtime.ReportException(ex, c, "pointer " + e); }
        }
    }

    // ---------------- drawing ----------------

    protected internal override void OnRender(IGraphicsBackend graphics)
    {
        UiRenderContext ctx = _ctx;
        ctx.Graphics = graphics;
        ctx.System = this;
        int drawn = 0;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        if (_orderDirty) SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateRoot();
            Rect px = c.PixelRect;
            // An empty view shows nothing, and its zero height would make the camera scale below
            // zero.
            if (px.Width <= 0 || px.Height <= 0) continue;
            graphics.BeginView(c.ViewProjection, px, null);
            ctx.ScaleFactor = c.ScaleFactor;
            ctx.ReferencePixelsPerUnit = c.ReferencePixelsPerUnit;
            // Pixels per world unit: a view 1080 high with an orthographic size of 5 gives 108.
            // The lower bound prevents division by zero.
            ctx.WorldToPixels = c.EventCamera is { } cam ? px.Height / (2f * MathF.Max(1e-4f, cam.OrthographicSize)) : 1f;
            ctx.State = DrawState.Default;
            DrawNode(c.SceneObject, 1f, false, dt, ref drawn);
        }
        DrawnGraphics = drawn;
        // Drawn last, over the canvases, and not included in DrawnGraphics.
        if (DebugOverlayVisible) _overlay.Draw(this, ctx, graphics);
    }

    /// <summary>
    /// Draws one object, then its children over it. Alpha multiplies down the branch: a group at
    /// 0.5 inside another at 0.5 draws at 0.25.
    /// </summary>
    private void DrawNode(SceneObject o, float alpha, bool inMask, float dt, ref int drawn)
    {
        if (!o.ActiveInHierarchy) return;
        List<Component> comps = o._components;
        Graphic? graphic = null;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Graphic g) graphic ??= g;
            else if (c is Mask m) mask = m;
            else if (c is CanvasGroup cg) alpha *= Mathx.Clamp01(cg.Alpha);
        }
        // Skips the whole branch, tint progress included. Layout doesn't look at alpha, so its
        // graphics are still recorded for hit tests.
        if (alpha <= 0f) return;
        UiRenderContext ctx = _ctx;
        // Only the outermost mask writes the stencil; one inside another is drawn as a plain
        // graphic after a warning, though hit tests do honour both.
        bool writeMask = mask != null && graphic != null && !inMask;
        if (mask != null && graphic != null && inMask) mask.WarnNested();
        if (graphic != null)
        {
            // Kept out of RenderGraphic, which may run up to three times for a mask's graphic, so
            // that the tint advances once a frame.
            graphic.AdvanceTint(dt);
            ctx.Alpha = alpha;
            if (writeMask)
            {
                RenderGraphic(graphic, StencilMode.WriteMask);
                if (mask!.ShowMaskGraphic) RenderGraphic(graphic, StencilMode.None);
            }
            else RenderGraphic(graphic, inMask ? StencilMode.InsideMask : StencilMode.None);
            drawn++;
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i).SceneObject, alpha, inMask || writeMask, dt, ref drawn);
        // Clears the mask's shape only after its children are drawn, so it can't let through the
        // content of a later mask.
        if (writeMask) RenderGraphic(graphic!, StencilMode.ClearMask);
    }

    private void RenderGraphic(Graphic g, StencilMode stencil)
    {
        UiRenderContext ctx = _ctx;
        ctx.State = new DrawState { Stencil = stencil, StencilRef = 1 };
        ctx.Begin(g.Transform.LocalToWorld, g.TintColor);
        try { g.Render(ctx); }
        catch (Exception e) { Runtime.ReportException(e, g, "UI draw"); }
        // Reached even when Render threw, so each Begin is followed by its Submit.
        ctx.Submit(null);
    }
}
