/*
 * Draws one picture with two cameras that split the render layers between them. The background
 * camera has the lower depth and paints the sky first; the main camera then adds everything else
 * without clearing. HillHeight is the shared ground line: HillMesh uses it for the top edge and
 * Build for placing the balls, so a change to it moves both together.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenery.Motion;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for the drawing layer: a sky drawn by a background camera, and under the main camera a
/// tiling textured hill mesh with bobbing sprites. Pictures are generated here so the scene needs no content.
/// </summary>
public static class EngineDemoScene
{
    public const string Name = "EngineDemo";

    public static readonly Color SkyTop = new(0.45f, 0.75f, 0.98f);
    public static readonly Color SkyBottom = new(0.85f, 0.95f, 1f);
    public static readonly Color Grass = new(0.42f, 0.78f, 0.33f);

    public static void Build()
    {
        var bgCamObj = new SceneObject("BackgroundCamera");
        bgCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera bgCam = bgCamObj.AddComponent<Camera>();
        bgCam.OrthographicSize = 360;
        bgCam.Depth = -1;
        bgCam.CullingMask = RenderLayers.Mask(RenderLayers.Background);
        bgCam.BackgroundColor = SkyBottom;

        var sky = new SceneObject("Sky") { Layer = RenderLayers.Background };
        SpriteRenderer skyR = sky.AddComponent<SpriteRenderer>();
        // 64 pixels at 64/720 pixels per unit make the sky 720 units tall, the full view of a
        // camera with orthographic size 360. The colour changes only vertically, so the wide
        // stretch below does not distort it.
        skyR.Sprite = Sprite.FromTexture(DemoArt.VerticalGradient(4, 64, SkyTop, SkyBottom), 64f / 720f);
        sky.Transform.LocalScale = new Vector3(1000, 1, 1);

        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 360;
        // Clearing here would wipe out the sky that the background camera has just drawn.
        cam.ClearFlags = CameraClear.Nothing;
        cam.CullingMask = ~(RenderLayers.Mask(RenderLayers.Background));

        var ground = new SceneObject("Ground");
        // The strip's bottom at -360 is the lower edge of the view, and its 64 columns are 25
        // units wide each.
        ground.AddComponent<MeshFilter>().Mesh = HillMesh(-800, 800, -360, 64);
        MeshRenderer gr = ground.AddComponent<MeshRenderer>();
        Texture grass = DemoArt.Checker(32, Grass, new Color(0.36f, 0.7f, 0.28f));
        // Texture coordinates run far outside 0 to 1, so the picture has to repeat. The mesh
        // stores plain world units and the material scales them by 1/64, giving one tile per 64
        // units, or 25 across the hill.
        grass.Wrap = TextureWrap.Repeat;
        gr.Material = new Material("grass") { Texture = grass, TextureScale = new Vector2(1f / 64f, 1f / 64f) };

        Color[] colors = { new(0.96f, 0.62f, 0.25f), new(0.93f, 0.45f, 0.6f), new(0.55f, 0.45f, 0.9f), new(0.35f, 0.75f, 0.85f) };
        for (int i = 0; i < colors.Length; i++)
        {
            var ball = new SceneObject($"Ball{i}");
            // The balls stand at x = -450, -150, 150 and 450, each 90 above the ground there. For
            // the first, HillHeight is about -154, so its centre starts near y = -64.
            ball.Transform.Position = new Vector3(-450 + i * 300, HillHeight(-450 + i * 300) + 90, 0);
            SpriteRenderer r = ball.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromTexture(DemoArt.Ball(128, colors[i]), 1f);
            r.SortingOrder = 10;
            Bobbing bob = ball.AddComponent<Bobbing>();
            bob.height = 24f;
            bob.speed = 2.2f;
            bob.sway = 8f;
            bob.realTime = false;
            // Offsets of 0, 0.7, 1.4 and 2.1 keep the balls from moving in unison.
            bob.phase = i * 0.7f;
        }
    }

    /// <summary>Gentle hills, used for the ground's top edge.</summary>
    public static float HillHeight(float x) => -120 + 40 * MathF.Sin(x / 180f) + 18 * MathF.Sin(x / 57f + 1f);

    /// <summary>
    /// Builds a strip with two vertices per column edge, the top one at an even index and the
    /// bottom one right after it. Needs at least one column, since the x step divides by the count;
    /// 64 columns give 130 vertices and 384 indices.
    /// </summary>
    private static Mesh HillMesh(float x0, float x1, float bottom, int columns)
    {
        var verts = new Vector3[(columns + 1) * 2];
        var uv = new Vector2[verts.Length];
        var tris = new int[columns * 6];
        for (int i = 0; i <= columns; i++)
        {
            float x = x0 + (x1 - x0) * i / columns, top = HillHeight(x);
            verts[i * 2] = new Vector3(x, top, 0);
            verts[i * 2 + 1] = new Vector3(x, bottom, 0);
            // V is the negated height, so it grows downwards and the texture keeps its scale at
            // any depth instead of stretching with the hill.
            uv[i * 2] = new Vector2(x, -top);
            uv[i * 2 + 1] = new Vector2(x, -bottom);
        }
        for (int i = 0; i < columns; i++)
        {
            // a is the top left corner, a + 1 the bottom left, a + 2 the top right and a + 3 the
            // bottom right. The first quad becomes triangles 0, 2, 1 and 1, 2, 3, both clockwise,
            // so any reordering should keep the two facing the same way.
            int a = i * 2;
            tris[i * 6] = a; tris[i * 6 + 1] = a + 2; tris[i * 6 + 2] = a + 1;
            tris[i * 6 + 3] = a + 1; tris[i * 6 + 4] = a + 2; tris[i * 6 + 5] = a + 3;
        }
        var mesh = new Mesh("hills");
        mesh.SetVertices(verts);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris);
        return mesh;
    }
}
