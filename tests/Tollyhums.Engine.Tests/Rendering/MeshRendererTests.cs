/*
 * Checks what a mesh renderer sends to the graphics object for a mesh of several sub-meshes. Scene
 * sets up a host, a camera and a three-part mesh, and the tests move the object or change its
 * materials, step the host and pass the recorded frame to AssertDrawsMatch. That helper works out
 * every expected vertex from the mesh and the materials, so it must be given the offset and
 * material list the scene really has. One test covers plain drawing, the other a renderer that is
 * inactive during its first frame.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Tests.Particles;

namespace Tollyhums.Engine.Tests.RenderingTests;

public sealed class MeshRendererTests
{
    // Three quads, one sub-mesh each, at x 0..10, 20..30 and 40..50; texture coordinates are the vertices' x and y.
    private static Mesh ThreeParts()
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int q = 0; q < 3; q++)
        {
            float x = 20f * q;
            foreach (Vector3 v in new[] { new Vector3(x, 0, 0), new Vector3(x, 10, 0), new Vector3(x + 10, 10, 0), new Vector3(x + 10, 0, 0) })
            {
                verts.Add(v);
                uv.Add(new Vector2(v.X, v.Y));
            }
        }
        var mesh = new Mesh("parts");
        mesh.SetVertices(verts.ToArray());
        mesh.SetUVs(uv.ToArray());
        for (int q = 0; q < 3; q++)
        {
            // Each quad owns four consecutive vertices, so its indices start at 4 * q; for q = 2
            // they are 8, 9, 11 and 9, 10, 11.
            int b = 4 * q;
            mesh.SetTriangles(new[] { b, b + 1, b + 3, b + 1, b + 2, b + 3 }, q);
        }
        return mesh;
    }

    /// <summary>
    /// The caller must dispose the returned host. The recording graphics object is put in place
    /// before any step, so the first frame is already captured.
    /// </summary>
    private static (HeadlessHost host, RecordingGraphics gfx, SceneObject obj, Mesh mesh) Scene(Material[] materials)
    {
        var gfx = new RecordingGraphics();
        HeadlessHost host = TestSupport.Host();
        host.Runtime.Graphics = gfx;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 360;
        var obj = new SceneObject("mesh");
        Mesh mesh = ThreeParts();
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Materials = materials;
        return (host, gfx, obj, mesh);
    }

    /// <summary>Each draw, read through its own indices, must give the sub-mesh's triangles placed in the world with its
    /// material's tiling (the last material serving the sub-meshes beyond the list).</summary>
    private static void AssertDrawsMatch(RecordingGraphics gfx, Mesh mesh, Vector3 offset, Material[] materials)
    {
        // One draw per sub-mesh is expected, in sub-mesh order, since draw s is compared with
        // sub-mesh s below.
        Assert.Equal(mesh.SubMeshCount, gfx.LastFrame.Count);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            RecordingGraphics.DrawCall d = gfx.LastFrame[s];
            // With two materials and three sub-meshes, sub-mesh 2 gets index Min(2, 1) = 1, the
            // last material.
            Material mat = materials[System.Math.Min(s, materials.Length - 1)];
            int[] source = mesh.GetTriangles(s);
            Assert.Equal(source.Length, d.Indices.Length);
            for (int k = 0; k < source.Length; k++)
            {
                // Vertices are compared through the indices because a draw numbers its own copy:
                // source index 8 may well be 0 in the draw. Only the order of the corners has to
                // agree.
                Vertex v = d.Vertices[d.Indices[k]];
                // The offset is a plain translation, so this helper does not suit an object that
                // is rotated or scaled.
                Vector3 expected = mesh.Vertices[source[k]] + offset;
                Assert.Equal(expected, v.Position);
                // With scale (0.5, 0.25) and offset (1, 2), a vertex at (30, 10) must carry the
                // texture coordinate (16, 4.5).
                Assert.Equal(mesh.UV[source[k]] * mat.TextureScale + mat.TextureOffset, v.UV);
                Assert.Equal(mat.Color.ToPremultipliedPacked(), v.Color);
            }
            // Only the part's own four vertices are copied for it.
            Assert.Equal(4, d.Vertices.Length);
        }
    }

    [Fact]
    public void Every_sub_mesh_draws_its_own_vertices_with_its_material()
    {
        var a = new Material("a");
        var b = new Material("b") { TextureScale = new Vector2(0.5f, 0.25f), TextureOffset = new Vector2(1, 2), Color = new Color(1, 0, 0, 1) };
        // Two materials for three parts, so that the last one has to serve twice.
        Material[] materials = { a, b };
        var (host, gfx, obj, mesh) = Scene(materials);
        using (host)
        {
            obj.Transform.Position = new Vector3(5, -20, 0);
            host.Step();
            AssertDrawsMatch(gfx, mesh, new Vector3(5, -20, 0), materials);
        }
    }

    [Fact]
    public void A_renderer_switched_off_before_its_first_draw_shows_where_and_how_it_is_when_switched_on()
    {
        var a = new Material("a");
        var b = new Material("b") { TextureScale = new Vector2(2, 2) };
        Material[] materials = { a, b };
        var (host, gfx, obj, mesh) = Scene(materials);
        using (host)
        {
            // Switched off before any step, so the renderer has not drawn a frame when the changes
            // below are made.
            obj.SetActive(false);
            // Changes while switched off must not be hidden by vertices prepared when it was switched off.
            obj.Transform.Position = new Vector3(-30, 40, 0);
            b.TextureOffset = new Vector2(3, 0);
            // The offset is changed in place on a material the renderer already holds, and
            // MarkChanged announces it before the next step.
            b.MarkChanged();
            host.Step();
            // An inactive object must give no draw at all, not an empty one.
            Assert.Empty(gfx.LastFrame);
            obj.SetActive(true);
            host.Step();
            AssertDrawsMatch(gfx, mesh, new Vector3(-30, 40, 0), materials);
        }
    }
}
