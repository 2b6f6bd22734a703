using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Dev;

/// <summary>
/// The track editor: a side view of one bear's hand-made track with a knob on every junction (large) and handle
/// (small). Drag a knob with the mouse, or select one with Tab and nudge it with the arrow keys (Shift: further); every
/// move goes through the terrain's own limits, so the chain stays ordered. N inserts a curve after the selected
/// junction, X deletes the curve after it (or the selected copy), Backspace merges the curves beside it, M cycles its
/// mode. 1…9 choose a kind of track object, P places one at the middle of the view, C selects the next copy; a selected
/// copy is dragged or nudged along the road (Up/Down change its lane). A/D pan, Q/E zoom, S saves the track into the
/// user's data folder, from where the editor opens it next time.
/// </summary>
public sealed class TrackEditor : Behaviour
{
    /// <summary>How close (in screen pixels) a click must come to a knob or a copy to pick it.</summary>
    public const float PickRadiusPx = 18f, CopyPickRadiusPx = 40f;
    public const float NudgeStep = 10f, BigNudgeStep = 60f, LaneStep = 80f, PanSpeed = 1.2f;
    public const float MinViewSize = 120f, MaxViewSize = 4000f;
    /// <summary>Markers are drawn this far in front of the road (towards the camera).</summary>
    public const float MarkerDepth = -40f;

    public EditableTerrain2D? terrain;
    public Camera? view;
    public Text? status;
    /// <summary>Name of the track (the bear's key word followed by "_track"), also the saved file's name.</summary>
    public string trackName = "";
    /// <summary>Resource paths of the kinds of track object that can be placed, in key order (1 is the first).</summary>
    public List<string> palette = new();

    /// <summary>The selected control point, or −1.</summary>
    public int selectedPoint = -1;
    /// <summary>The selected copy (kind and index in its list), or (−1, −1).</summary>
    public int selectedKind = -1, selectedCopy = -1;
    public int chosenKind;
    public string? lastSavedPath;

    private readonly List<SpriteRenderer> _knobs = new(), _arms = new();
    private SpriteRenderer? _ring;
    private bool _dragging;
    private readonly Dictionary<Terrain2D.Prefab, string> _paths = new();

    private string? DataDirectory => EngineRuntime.Current.Options.DataDirectory;

    /// <summary>The saved file of this track, or null without a data folder or with a name that is not a plain word.</summary>
    public string? SavePath =>
        DataDirectory is { } dir && TrackFile.IsPlainName(trackName) ? TrackFile.PathIn(dir, trackName) : null;

    protected override void Start()
    {
        if (terrain == null) return;
        if (SavePath is { } path && TrackFile.Load(path) is { } saved)
        {
            saved.ApplyTo(terrain, p => Resources.Load<SceneObject>(p));
            for (int i = 0; i < saved.prefabs.Count; i++) _paths[terrain.prefabs[i]] = saved.prefabs[i].template;
            Log.Info($"TrackEditor: opened {path}");
        }
        else Log.Info($"TrackEditor: opened the shipped {trackName}");
        var ringObj = new SceneObject("SelectionRing");
        _ring = ringObj.AddComponent<SpriteRenderer>();
        _ring.Sprite = EditorArt.Ring;
        _ring.Color = Color.FromHex("#ff4fa0");
        _ring.SortingOrder = 120;
        SelectPoint(NearestHandle(ViewCentre().X));
        Refresh();
    }

    // ---------------- commands (the keys and the mouse call these; tests may too) ----------------

    public void SelectPoint(int index)
    {
        selectedPoint = terrain != null && index >= 0 && index < terrain.controlPoints.Count ? index : -1;
        selectedKind = selectedCopy = -1;
    }

    public void SelectCopy(int kind, int copy)
    {
        selectedPoint = -1;
        bool ok = terrain != null && kind >= 0 && kind < terrain.prefabs.Count && copy >= 0 && copy < terrain.prefabs[kind].clones.Count;
        selectedKind = ok ? kind : -1;
        selectedCopy = ok ? copy : -1;
    }

    /// <summary>Drags the selected point to a world position (the terrain applies its limits).</summary>
    public void DragSelectedPointTo(Vector3 world, bool starting)
    {
        if (terrain == null || selectedPoint < 0) return;
        int i = selectedPoint;
        if (starting && i % 3 == 0)
        {
            if (i > 0) terrain.SetleftControlPointPosition(i);
            if (i < terrain.controlPoints.Count - 1) terrain.SetRightControlPointPosition(i);
        }
        terrain.MoveControlPoint(i, world);
    }

    public void NudgeSelection(float dx, float dy)
    {
        if (terrain == null) return;
        if (selectedPoint >= 0)
        {
            Vector3 world = terrain.Transform.TransformPoint(terrain.controlPoints[selectedPoint]);
            DragSelectedPointTo(world + new Vector3(dx, dy, 0f), starting: true);
        }
        else if (SelectedCopy() is { } c)
        {
            Vector3 local = terrain.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position);
            terrain.MovePrefabClone(terrain.prefabs[selectedKind], selectedCopy, local + new Vector3(dx, 0f, dy), c.offset);
        }
    }

    /// <summary>A new straight curve after the selected junction (or after the junction of the selected handle).</summary>
    public void InsertCurve()
    {
        if (terrain == null || selectedPoint < 0) return;
        int j = Math.Min(3 * (selectedPoint / 3), terrain.controlPoints.Count - 1);
        terrain.AddCurve(j);
        selectedPoint = j + 3;
        AfterStructureChange();
    }

    /// <summary>Deletes the selected copy, or the curve after the selected junction (before it, at the end); a last curve stays.</summary>
    public void DeleteSelection()
    {
        if (terrain == null) return;
        if (SelectedCopy() is { } c)
        {
            terrain.DeletePrefabClone(terrain.prefabs[selectedKind], c);
            selectedKind = selectedCopy = -1;
            return;
        }
        if (selectedPoint < 0 || terrain.CurveCount <= 1) return;
        int j = 3 * (selectedPoint / 3);
        if (j >= terrain.controlPoints.Count - 1) j -= 3;
        terrain.DeleteCurve(j);
        selectedPoint = Math.Min(j, terrain.controlPoints.Count - 1);
        AfterStructureChange();
    }

    /// <summary>Removes the selected inner junction, merging the two curves beside it.</summary>
    public void MergeAtSelection()
    {
        if (terrain == null || selectedPoint < 3 || selectedPoint % 3 != 0 || selectedPoint >= terrain.controlPoints.Count - 1) return;
        terrain.DeletePoint(selectedPoint);
        selectedPoint -= 3;
        AfterStructureChange();
    }

    public void CycleMode()
    {
        if (terrain == null || selectedPoint < 0) return;
        BezierControlPointMode m = terrain.GetControlPointMode(selectedPoint);
        terrain.SetControlPointMode(selectedPoint, (BezierControlPointMode)(((int)m + 1) % 3));
        terrain.UpdateHeight(selectedPoint);
    }

    /// <summary>Places a copy of the chosen kind on the road at world x, on the second lane.</summary>
    public void PlaceCopy(float worldX)
    {
        if (terrain == null || chosenKind < 0 || chosenKind >= palette.Count) return;
        Terrain2D.Prefab kind = KindFor(palette[chosenKind]);
        if (kind.prefabToClone == null)
        {
            Log.Warning($"TrackEditor: no template {palette[chosenKind]}");
            return;
        }
        float localX = terrain.Transform.InverseTransformPoint(new Vector3(worldX, 0f, 0f)).X;
        terrain.AddPrefabClone(kind, terrain.GetPosition(localX, 120f, 0f), 0f);
        SelectCopy(terrain.prefabs.IndexOf(kind), kind.clones.Count - 1);
    }

    public void SelectNextCopy()
    {
        if (terrain == null) return;
        var all = new List<(int kind, int copy)>();
        for (int k = 0; k < terrain.prefabs.Count; k++)
            for (int c = 0; c < terrain.prefabs[k].clones.Count; c++) all.Add((k, c));
        if (all.Count == 0) return;
        int at = all.IndexOf((selectedKind, selectedCopy));
        (int nk, int nc) = all[(at + 1) % all.Count];
        SelectCopy(nk, nc);
        if (SelectedCopy() is { } copy && view != null)
            view.Transform.Position = new Vector3(copy.cloneObjet!.Transform.Position.X, view.Transform.Position.Y, view.Transform.Position.Z);
    }

    /// <summary>Saves the track into the user's data folder; returns the file, or null when it could not be saved (logged).</summary>
    public string? Save()
    {
        if (terrain == null) return null;
        string? path = SavePath;
        if (path == null)
        {
            Log.Warning("TrackEditor: no data folder to save into; nothing saved");
            return null;
        }
        try
        {
            TrackFile.Capture(terrain, trackName, TemplateOf).Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"TrackEditor: {path} could not be saved: {e.Message}");
            return null;
        }
        lastSavedPath = path;
        Log.Info($"TrackEditor: saved {path}");
        return path;
    }

    /// <summary>The template path of a kind, as the palette or the opened file named it.</summary>
    public string? TemplateOf(Terrain2D.Prefab kind) => _paths.TryGetValue(kind, out string? p) ? p : null;

    // ---------------- the frame ----------------

    protected override void Update()
    {
        if (terrain == null || view == null) return;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        float dt = Time.UnscaledDeltaTime;
        float size = view.OrthographicSize;
        Transform cam = view.Transform;
        if (Input.GetKey(Key.A)) cam.Position -= new Vector3(size * PanSpeed * dt, 0, 0);
        if (Input.GetKey(Key.D)) cam.Position += new Vector3(size * PanSpeed * dt, 0, 0);
        if (Input.GetKeyDown(Key.Q) || Input.ScrollDelta < 0f) view.OrthographicSize = MathF.Min(MaxViewSize, size * 1.25f);
        if (Input.GetKeyDown(Key.E) || Input.ScrollDelta > 0f) view.OrthographicSize = MathF.Max(MinViewSize, size / 1.25f);

        if (Input.GetKeyDown(Key.Tab)) SelectPoint(Wrap((selectedPoint < 0 ? NearestHandle(ViewCentre().X) : selectedPoint + (shift ? -1 : 1)), terrain.controlPoints.Count));
        float step = shift ? BigNudgeStep : NudgeStep;
        if (Input.GetKeyDown(Key.Left)) NudgeSelection(-step, 0f);
        if (Input.GetKeyDown(Key.Right)) NudgeSelection(step, 0f);
        if (Input.GetKeyDown(Key.Up)) NudgeSelection(0f, selectedPoint >= 0 ? step : -LaneStep);
        if (Input.GetKeyDown(Key.Down)) NudgeSelection(0f, selectedPoint >= 0 ? -step : LaneStep);
        if (Input.GetKeyDown(Key.N)) InsertCurve();
        if (Input.GetKeyDown(Key.X)) DeleteSelection();
        if (Input.GetKeyDown(Key.Backspace)) MergeAtSelection();
        if (Input.GetKeyDown(Key.M)) CycleMode();
        if (Input.GetKeyDown(Key.C)) SelectNextCopy();
        if (Input.GetKeyDown(Key.P)) PlaceCopy(ViewCentre().X);
        if (Input.GetKeyDown(Key.S)) Save();
        for (int k = 0; k < 9; k++)
            if (Input.GetKeyDown(Key.D1 + k) && k < palette.Count) chosenKind = k;

        Pointer();
        Refresh();
    }

    private void Pointer()
    {
        if (terrain == null || view == null) return;
        Vector2 p = Input.PointerPosition;
        if (Input.PointerDown)
        {
            Pick(p);
            _dragging = selectedPoint >= 0 || selectedCopy >= 0;
            if (_dragging && selectedPoint >= 0) DragSelectedPointTo(PointerWorld(p), starting: true);
        }
        else if (_dragging && Input.PointerHeld)
        {
            if (selectedPoint >= 0) DragSelectedPointTo(PointerWorld(p), starting: false);
            else if (SelectedCopy() is { } c)
            {
                Vector3 local = terrain.Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position);
                float x = terrain.Transform.InverseTransformPoint(PointerWorld(p)).X;
                terrain.MovePrefabClone(terrain.prefabs[selectedKind], selectedCopy, new Vector3(x, 0f, local.Z), c.offset);
            }
        }
        if (Input.PointerUp) _dragging = false;
    }

    private void Pick(Vector2 screen)
    {
        if (terrain == null || view == null) return;
        int best = -1;
        float bestD = PickRadiusPx;
        for (int i = 0; i < terrain.controlPoints.Count; i++)
        {
            float d = Vector2.Distance(screen, ScreenOf(terrain.Transform.TransformPoint(terrain.controlPoints[i])));
            if (d < bestD) { bestD = d; best = i; }
        }
        Log.Debug($"TrackEditor: pick at {screen}, nearest knob {best} ({bestD:0} px)");
        if (best >= 0) { SelectPoint(best); return; }
        (int kind, int copy) found = (-1, -1);
        bestD = CopyPickRadiusPx;
        for (int k = 0; k < terrain.prefabs.Count; k++)
            for (int c = 0; c < terrain.prefabs[k].clones.Count; c++)
            {
                SceneObject? o = terrain.prefabs[k].clones[c].cloneObjet;
                if (o == null || o.IsDestroyed) continue;
                Vector3 at = o.Transform.Position;
                float d = Vector2.Distance(screen, ScreenOf(new Vector3(at.X, at.Y, 0f)));
                if (d < bestD) { bestD = d; found = (k, c); }
            }
        if (found.kind >= 0) SelectCopy(found.kind, found.copy);
        else SelectPoint(-1);
    }

    // ---------------- drawing ----------------

    /// <summary>Puts a knob on every control point and an arm from every handle to its junction, and the ring on the selection.</summary>
    private void Refresh()
    {
        if (terrain == null || view == null) return;
        int n = terrain.controlPoints.Count;
        float scale = view.OrthographicSize / 360f;
        while (_knobs.Count < n) _knobs.Add(NewMarker("Knob", EditorArt.Knob, 110));
        while (_arms.Count < n) _arms.Add(NewMarker("Arm", EditorArt.Bar, 105));
        for (int i = 0; i < _knobs.Count; i++)
        {
            bool used = i < n;
            _knobs[i].SceneObject.SetActive(used);
            _arms[i].SceneObject.SetActive(used && i % 3 != 0);
            if (!used) continue;
            Vector3 p = MarkerPoint(i);
            bool junction = i % 3 == 0;
            _knobs[i].Transform.Position = p;
            _knobs[i].Transform.LocalScale = new Vector3(scale * (junction ? 1.2f : 0.75f));
            _knobs[i].Color = junction ? ModeColour(terrain.GetControlPointMode(i)) : Color.FromHex("#ffffff");
            if (junction) continue;
            Vector3 j = MarkerPoint(i % 3 == 1 ? i - 1 : i + 1);
            Vector3 d = p - j;
            float length = MathF.Max(1e-3f, new Vector2(d.X, d.Y).Length());
            Transform arm = _arms[i].Transform;
            arm.Position = (p + j) * 0.5f + new Vector3(0, 0, 1f);
            arm.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            arm.LocalScale = new Vector3(length / 8f, 0.4f * scale, 1f);
        }
        if (_ring != null)
        {
            Vector3? at = selectedPoint >= 0 && selectedPoint < n ? MarkerPoint(selectedPoint)
                : SelectedCopy() is { } c ? c.cloneObjet!.Transform.Position with { Z = MarkerDepth } + new Vector3(0, 60f, 0) : null;
            _ring.SceneObject.SetActive(at != null);
            if (at is Vector3 v)
            {
                _ring.Transform.Position = v;
                _ring.Transform.LocalScale = new Vector3(scale * (selectedPoint >= 0 ? 0.9f : 1.6f));
            }
        }
        if (status != null) status.Value = StatusLine();
    }

    private string StatusLine()
    {
        if (terrain == null) return "";
        string what = selectedPoint >= 0
            ? $"{(selectedPoint % 3 == 0 ? "junction" : "handle")} {selectedPoint} of {terrain.controlPoints.Count} ({terrain.GetControlPointMode(selectedPoint)}) at x {terrain.Transform.TransformPoint(terrain.controlPoints[selectedPoint]).X:0}"
            : SelectedCopy() is { } c ? $"{TemplateOf(terrain.prefabs[selectedKind]) ?? "copy"} #{selectedCopy} at x {c.cloneObjet!.Transform.Position.X:0}, depth {terrain.Transform.InverseTransformPoint(c.cloneObjet.Transform.Position).Z:0}"
            : "nothing selected";
        string kind = chosenKind < palette.Count ? palette[chosenKind] : "-";
        string saved = lastSavedPath != null ? "   saved" : "";
        return $"{trackName}: {terrain.CurveCount} curves   {what}   place: {kind}{saved}";
    }

    private static Color ModeColour(BezierControlPointMode m) => m switch
    {
        BezierControlPointMode.Aligned => Color.FromHex("#ffd23f"),
        BezierControlPointMode.Mirrored => Color.FromHex("#4fc3ff"),
        _ => Color.FromHex("#7ee081"),
    };

    private SpriteRenderer NewMarker(string name, Sprite sprite, int order)
    {
        var o = new SceneObject(name);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private Vector3 MarkerPoint(int i)
    {
        Vector3 w = terrain!.Transform.TransformPoint(terrain.controlPoints[i]);
        return new Vector3(w.X, w.Y, MarkerDepth);
    }

    // ---------------- helpers ----------------

    private Terrain2D.Prefab.Clone? SelectedCopy() =>
        terrain != null && selectedKind >= 0 && selectedKind < terrain.prefabs.Count && selectedCopy >= 0 && selectedCopy < terrain.prefabs[selectedKind].clones.Count
            ? terrain.prefabs[selectedKind].clones[selectedCopy] is { cloneObjet.IsDestroyed: false } c ? c : null
            : null;

    private Terrain2D.Prefab KindFor(string path)
    {
        foreach (KeyValuePair<Terrain2D.Prefab, string> kv in _paths)
            if (kv.Value == path && terrain!.prefabs.Contains(kv.Key)) return kv.Key;
        var kind = new Terrain2D.Prefab { prefabToClone = Resources.Load<SceneObject>(path) };
        terrain!.prefabs.Add(kind);
        _paths[kind] = path;
        return kind;
    }

    private void AfterStructureChange()
    {
        if (terrain == null) return;
        // The streaming window is off in the editor: every chunk stays switched on.
        for (int k = 0; k < terrain.chunks.Count; k++) terrain.SwitchCurve(k, true);
    }

    private Vector3 ViewCentre() => view?.Transform.Position ?? Vector3.Zero;

    private int NearestHandle(float worldX)
    {
        if (terrain == null || terrain.controlPoints.Count < 4) return -1;
        int best = 1;
        float bestD = float.PositiveInfinity;
        for (int i = 1; i < terrain.controlPoints.Count; i++)
        {
            if (i % 3 == 0) continue;
            float d = MathF.Abs(terrain.Transform.TransformPoint(terrain.controlPoints[i]).X - worldX);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private static int Wrap(int i, int n) => n == 0 ? -1 : ((i % n) + n) % n;

    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = view!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private Vector3 PointerWorld(Vector2 screen)
    {
        Vector3 w = view!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -view.Transform.Position.Z));
        return new Vector3(w.X, w.Y, 0f);
    }
}
