using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for the back end's less common paths: a mesh too big for one vertex batch (left half of the
/// screen, green above and yellow below) and a camera that clears only an inset viewport (the bottom-right quarter,
/// orange) over the main camera's dark blue.
/// </summary>
public static class DrawPathsScene
{
    public const string Name = "DrawPaths";
    /// <summary>Grid cells of the big mesh: 257 x 161 vertices, more than one batch holds.</summary>
    public const int Columns = 256, Rows = 160;

    public static readonly Color Background = new(0.08f, 0.1f, 0.3f);
    public static readonly Color Inset = new(0.98f, 0.55f, 0.15f);
    public static readonly Color Top = new(0.2f, 0.8f, 0.3f);
    public static readonly Color Bottom = new(0.95f, 0.9f, 0.2f);

    public static void Build()
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 360;
        cam.BackgroundColor = Background;
        cam.CullingMask = ~(RenderLayers.Mask(RenderLayers.UI));

        var insetObj = new SceneObject("InsetCamera");
        insetObj.Transform.Position = new Vector3(0, 0, -100);
        Camera inset = insetObj.AddComponent<Camera>();
        inset.OrthographicSize = 360;
        inset.Depth = 1;
        inset.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        inset.BackgroundColor = Inset;
        inset.CullingMask = RenderLayers.Mask(RenderLayers.UI); // Nothing lives there: the camera only clears its rectangle.

        var grid = new SceneObject("BigMesh");
        grid.AddComponent<MeshFilter>().Mesh = Grid(-640, 0, -360, 360);
        grid.AddComponent<MeshRenderer>().Material = new Material("vertex colours");
    }

    /// <summary>A grid of quads over the rectangle, its upper half coloured <see cref="Top"/> and its lower half <see cref="Bottom"/>.</summary>
    private static Mesh Grid(float x0, float x1, float y0, float y1)
    {
        int w = Columns + 1;
        var verts = new Vector3[w * (Rows + 1)];
        var colors = new Color[verts.Length];
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
            {
                verts[r * w + c] = new Vector3(x0 + (x1 - x0) * c / Columns, y0 + (y1 - y0) * r / Rows, 0);
                colors[r * w + c] = r * 2 <= Rows ? Bottom : Top;
            }
        var tris = new int[Columns * Rows * 6];
        int t = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int a = r * w + c;
                tris[t++] = a; tris[t++] = a + w; tris[t++] = a + 1;
                tris[t++] = a + 1; tris[t++] = a + w; tris[t++] = a + w + 1;
            }
        var mesh = new Mesh("big grid");
        mesh.SetVertices(verts);
        mesh.SetUVs(new Vector2[verts.Length]);
        mesh.SetColors(colors);
        mesh.SetTriangles(tris);
        return mesh;
    }
}
