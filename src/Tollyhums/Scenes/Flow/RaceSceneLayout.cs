using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Stand-in layout of "RaceScene" around the real race controller: sky and far hills under a background camera, rolling
/// ground to the finish flag, the player's car and the villain's, the pan-zoom stand-in on the controller's object, and a
/// UI camera with the pause button, the pause panel and the tap-to-jump tutorial. The race assembly replaces it.
/// </summary>
public static class RaceSceneLayout
{
    public const int BackgroundLayer = 8;
    public const int UiLayer = 9;

    /// <summary>Rolling hills that flatten at the start and before the finish, so the staged finish sits on level ground.</summary>
    public static float GroundHeight(float x, float raceDistance)
    {
        float amp = 80f * Smooth((x - 300f) / 900f) * Smooth((raceDistance - 600f - x) / 1400f);
        return amp * (MathF.Sin(x / 430f) + 0.45f * MathF.Sin(x / 170f + 1f));
    }

    private static float Smooth(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The ground as a strip: a dark rim, light grass, deeper grass, then soil down to the bottom of the view.</summary>
    public static Mesh GroundMesh(float x0, float x1, float raceDistance)
    {
        const float step = 40f;
        int columns = System.Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
        float[] depth = { 0f, 5f, 34f, 900f };
        Color[] shade = { FlowArt.Hex("#3f9a3a"), FlowArt.Hex("#8ee06a"), FlowArt.Hex("#5cbf48"), FlowArt.Hex("#a8734a") };
        int rows = depth.Length;
        var verts = new Vector3[(columns + 1) * rows];
        var colors = new Color[verts.Length];
        var uv = new Vector2[verts.Length];
        for (int i = 0; i <= columns; i++)
        {
            float x = x0 + (x1 - x0) * i / columns, top = GroundHeight(x, raceDistance);
            for (int r = 0; r < rows; r++)
            {
                verts[i * rows + r] = new Vector3(x, top - depth[r], 2f);
                colors[i * rows + r] = shade[r];
                uv[i * rows + r] = new Vector2(0.5f, 0.5f);
            }
        }
        var tris = new int[columns * (rows - 1) * 6];
        int k = 0;
        for (int i = 0; i < columns; i++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = i * rows + r, b = a + rows;
                tris[k++] = a; tris[k++] = b; tris[k++] = a + 1;
                tris[k++] = a + 1; tris[k++] = b; tris[k++] = b + 1;
            }
        var mesh = new Mesh("ground");
        mesh.SetVertices(verts);
        mesh.SetColors(colors);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris);
        return mesh;
    }

    /// <summary>Builds the real race scene (see <see cref="RaceLayout.RaceScene"/>).</summary>
    public static void Build() => RaceLayout.RaceScene.Build();
}
