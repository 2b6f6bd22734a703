using System.Numerics;
using Jitter2.Collision.Shapes;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Physics;

/// <summary>
/// Collides with the triangles of a generated <see cref="Rendering.Mesh"/> (all sub-meshes). Rebuilt when the mesh's
/// <see cref="Rendering.Mesh.Version"/> changes. Without a mesh of its own it uses the object's <see cref="MeshFilter"/>.
/// Meant for static geometry such as terrain chunks, ramps and platforms; both faces of every triangle collide and are
/// hit by rays. A mesh with no usable triangle is logged once and ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _scratch = Array.Empty<Vector3>();
    private int[] _indexScratch = Array.Empty<int>();

    /// <summary>The mesh collided with; null falls back to the object's mesh filter.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { if (ReferenceEquals(_mesh, value)) return; _mesh = value; Changed(); }
    }

    private Mesh? EffectiveMesh => _mesh ?? SceneObject.GetComponent<MeshFilter>()?.Mesh;

    internal override long GeometryVersion
    {
        get
        {
            Mesh? m = EffectiveMesh;
            // Identity and version of the mesh both count: a different mesh object with an equal version must rebuild too.
            long meshKey = m == null ? 0 : ((long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m) << 24) ^ m.Version;
            return (_rt.Version << 40) ^ meshKey;
        }
    }

    protected internal override void OnCloned(Core.Component original)
    {
        base.OnCloned(original);
        _scratch = Array.Empty<Vector3>();
        _indexScratch = Array.Empty<int>();
    }

    internal override bool BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Mesh? mesh = EffectiveMesh;
        if (mesh == null) { ReportOnce("no mesh; ignored"); return false; }
        ReadOnlySpan<Vector3> verts = mesh.Vertices;
        int indexCount = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) indexCount += mesh.GetIndices(s).Length;
        if (verts.Length == 0 || indexCount == 0) { ReportOnce("the mesh has no triangles; ignored"); return false; }

        if (_scratch.Length < verts.Length) _scratch = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            Vector3 p = Vector3.Transform(verts[i], toBody) * Units.ToPhysics;
            if (!Units.Finite(p)) { ReportOnce("the mesh has a vertex that is not a number; ignored"); return false; }
            _scratch[i] = p;
        }
        if (_indexScratch.Length < indexCount) _indexScratch = new int[indexCount];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> ix = mesh.GetIndices(s);
            ix.CopyTo(_indexScratch.AsSpan(at));
            at += ix.Length;
        }

        TriangleMesh tm;
        try { tm = TriangleMesh.Create<Vector3>(_scratch.AsSpan(0, verts.Length), _indexScratch.AsSpan(0, indexCount), true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            ReportOnce($"the mesh could not be used ({e.Message}); ignored");
            return false;
        }
        if (tm.Indices.Length == 0) { ReportOnce("the mesh has only degenerate triangles; ignored"); return false; }
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
        return true;
    }
}
