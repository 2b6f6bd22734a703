using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

// The visibility window: curves well outside the main camera's view have their chunk's "Mesh", "Prefabs" and "Collider"
// children switched off, so they neither draw nor collide. Control points are measured in the camera's viewport x;
// the window reaches half a view width beyond each edge and changes by at most one curve per side and frame.
public abstract partial class Terrain2D
{
    public const float WindowLeft = -0.5f;
    public const float WindowRight = 1.5f;

    /// <summary>Before the first frame: registers the curves whose first handle lies inside the window, switches the others off.</summary>
    protected override void Start() => BuildRenderWindow();

    /// <summary>Every frame: drops or restores at most one curve at each end of the window.</summary>
    protected override void Update() => UpdateRenderWindow();

    /// <summary>The before-first-frame step: builds the window from the curves' first handles.</summary>
    public void BuildRenderWindow()
    {
        Camera? camera = Camera.Main;
        if (camera == null) return;
        int curves = Math.Min(CurveCount, chunks.Count);
        for (int k = 0; k < curves; k++)
        {
            float v = ViewportX(camera, 3 * k + 1);
            if (v > WindowLeft && v < WindowRight) renderedCurves.Add(k);
            else if (v < WindowLeft || v > WindowRight)
            {
                SwitchCurve(k, false);
                lastRenderedCurve = k;
            }
        }
    }

    /// <summary>The per-frame step: four checks in order, each on the window as the previous left it.</summary>
    public void UpdateRenderWindow()
    {
        Camera? camera = Camera.Main;
        if (camera == null || chunks.Count == 0 || CurveCount == 0) return;
        int curves = Math.Min(CurveCount, chunks.Count);

        // 1. Drop at the left.
        if (renderedCurves.Count > 0)
        {
            int f = renderedCurves[0];
            if (f < curves && ViewportX(camera, 3 * f + 3) < WindowLeft)
            {
                SwitchCurve(f, false);
                lastRenderedCurve = f;
                renderedCurves.RemoveAt(0);
            }
        }

        // 2. Restore at the left.
        if (renderedCurves.Count == 0)
        {
            if (ViewportX(camera, 3) > WindowLeft && !IsCurveOn(0))
            {
                SwitchCurve(0, true);
                renderedCurves.Insert(0, 0);
            }
        }
        else
        {
            int f = renderedCurves[0];
            if (f >= 1 && f < curves && ViewportX(camera, 3 * f) > WindowLeft && !IsCurveOn(f - 1))
            {
                SwitchCurve(f - 1, true);
                renderedCurves.Insert(0, f - 1);
            }
        }

        // 3. Drop at the right.
        if (renderedCurves.Count > 0)
        {
            int l = renderedCurves[^1];
            if (l < curves && ViewportX(camera, 3 * l) > WindowRight && IsCurveOn(l))
            {
                SwitchCurve(l, false);
                lastRenderedCurve = l;
                renderedCurves.RemoveAt(renderedCurves.Count - 1);
            }
        }

        // 4. Extend at the right.
        if (renderedCurves.Count == 0)
        {
            int last = chunks.Count - 1;
            if (lastRenderedCurve > 0 && last < curves && ViewportX(camera, controlPoints.Count - 1) > WindowLeft && !IsCurveOn(last))
            {
                SwitchCurve(last, true);
                renderedCurves.Add(last);
            }
        }
        else
        {
            int l = renderedCurves[^1];
            if (l < curves && ViewportX(camera, 3 * l + 3) < WindowRight && l + 1 < chunks.Count && l + 1 < curves && !IsCurveOn(l + 1))
            {
                SwitchCurve(l + 1, true);
                renderedCurves.Add(l + 1);
            }
        }
    }

    /// <summary>Viewport x of control point <paramref name="index"/> (local → world → the camera's viewport).</summary>
    public float ViewportX(Camera camera, int index)
    {
        Vector3 world = Vector3.Transform(controlPoints[index], Transform.LocalToWorld);
        return camera.WorldToViewportPoint(world).X;
    }

    /// <summary>Whether curve k is switched on, read from its chunk's "Mesh" child alone.</summary>
    public bool IsCurveOn(int k)
    {
        SceneObject? mesh = ChildOfChunk(k, MeshName);
        return mesh != null && mesh.ActiveSelf;
    }

    /// <summary>Switches the "Mesh", "Prefabs" and "Collider" children of chunk k on or off, in that order.</summary>
    public void SwitchCurve(int k, bool on)
    {
        ChildOfChunk(k, MeshName)?.SetActive(on);
        ChildOfChunk(k, PrefabsName)?.SetActive(on);
        ChildOfChunk(k, ColliderName)?.SetActive(on);
    }
}
