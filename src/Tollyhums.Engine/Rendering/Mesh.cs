using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Engine.Rendering;

/// <summary>Triangles generated in code: shared vertices with texture coordinates (and optional colours), one index list per sub-mesh.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private readonly List<int[]> _subMeshes = new();
    private Bounds _bounds;

    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    /// <summary>Changes whenever geometry changes (renderers and colliders rebuild from it).</summary>
    public int Version { get; private set; }
    public int VertexCount => _vertices.Length;
    public int SubMeshCount => _subMeshes.Count;
    public Bounds Bounds => _bounds;
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector2> UV => _uv;
    public ReadOnlySpan<Color> Colors => _colors;

    public Vector3[] GetVertices() => (Vector3[])_vertices.Clone();
    public Vector2[] GetUVs() => (Vector2[])_uv.Clone();
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();
    public ReadOnlySpan<int> GetIndices(int subMesh) => _subMeshes[subMesh];

    public int TriangleCount
    {
        get { int n = 0; foreach (int[] s in _subMeshes) n += s.Length / 3; return n; }
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        _subMeshes.Clear();
        _bounds = default;
        Version++;
    }

    public void SetVertices(Vector3[] vertices)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        RecalculateBounds();
    }

    public void SetUVs(Vector2[] uv) { _uv = uv ?? Array.Empty<Vector2>(); Version++; }
    public void SetColors(Color[]? colors) { _colors = colors; Version++; }

    public void SetSubMeshCount(int count)
    {
        while (_subMeshes.Count < count) _subMeshes.Add(Array.Empty<int>());
        while (_subMeshes.Count > count) _subMeshes.RemoveAt(_subMeshes.Count - 1);
        Version++;
    }

    /// <summary>Sets a sub-mesh's triangle list (indices into the vertices, three per triangle). Out-of-range indices are refused.</summary>
    public void SetTriangles(int[] triangles, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle lists hold three indices per triangle.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {_vertices.Length} vertices.");
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; Version++; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>One part of a combined mesh: a mesh (all its sub-meshes) placed by a matrix.</summary>
    public readonly record struct CombinePart(Mesh Mesh, Matrix4x4 Transform);

    /// <summary>Builds this mesh from parts. With <paramref name="mergeSubMeshes"/> false every part's sub-meshes stay separate, in order.</summary>
    public void CombineMeshes(IReadOnlyList<CombinePart> parts, bool mergeSubMeshes = false)
    {
        int vCount = 0;
        foreach (CombinePart p in parts) vCount += p.Mesh.VertexCount;
        var verts = new Vector3[vCount];
        var uvs = new Vector2[vCount];
        var subs = new List<int[]>();
        var merged = new List<int>();
        bool anyColors = false;
        foreach (CombinePart p in parts) anyColors |= p.Mesh._colors != null;
        Color[]? colors = anyColors ? new Color[vCount] : null;
        int at = 0;
        foreach (CombinePart p in parts)
        {
            Mesh m = p.Mesh;
            for (int i = 0; i < m._vertices.Length; i++)
            {
                verts[at + i] = Vector3.Transform(m._vertices[i], p.Transform);
                uvs[at + i] = i < m._uv.Length ? m._uv[i] : default;
                if (colors != null) colors[at + i] = m._colors != null && i < m._colors.Length ? m._colors[i] : Color.White;
            }
            foreach (int[] s in m._subMeshes)
            {
                var shifted = new int[s.Length];
                for (int i = 0; i < s.Length; i++) shifted[i] = s[i] + at;
                if (mergeSubMeshes) merged.AddRange(shifted); else subs.Add(shifted);
            }
            at += m._vertices.Length;
        }
        _vertices = verts;
        _uv = uvs;
        _colors = colors;
        _subMeshes.Clear();
        if (mergeSubMeshes) _subMeshes.Add(merged.ToArray()); else _subMeshes.AddRange(subs);
        RecalculateBounds();
    }
}

/// <summary>How a sub-mesh is drawn: a texture (tiled by <see cref="TextureScale"/>) and a tint.</summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }
    public string Name { get; set; }
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Texture coordinates are multiplied by this, then offset; values above 1 repeat the texture.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    /// <summary>Back: triangles facing away from the camera are not drawn (for closed, extruded shapes).</summary>
    public FaceCulling Cull { get; set; } = FaceCulling.None;
    public int Version { get; private set; }
    /// <summary>Call after changing a material used by live renderers.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws (and a mesh collider may use).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh (the last material repeats).</summary>
public sealed class MeshRenderer : Renderer
{
    public Material[] Materials = Array.Empty<Material>();

    private MeshFilter? _filter;
    private Vertex[][] _world = Array.Empty<Vertex[]>();
    private int[]?[] _rebased = Array.Empty<int[]?>();
    private Matrix4x4 _cachedMatrix;
    private int _cachedVersion = -1;
    private Mesh? _cachedMesh;
    private int _cachedMaterials = -1;

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _filter = null;
        _world = Array.Empty<Vertex[]>();
        _rebased = Array.Empty<int[]?>();
        _cachedVersion = -1;
        _cachedMesh = null;
    }

    private Mesh? CurrentMesh => (_filter ??= GetComponent<MeshFilter>())?.Mesh;

    public override Bounds WorldBounds
    {
        get
        {
            Mesh? m = CurrentMesh;
            if (m == null || m.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            return m.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    protected internal override void Draw(IGraphicsBackend graphics)
    {
        Mesh? mesh = CurrentMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.SubMeshCount == 0 || Materials.Length == 0) return;
        EnsureWorldVertices(mesh);
        for (int s = 0; s < mesh.SubMeshCount && s < _world.Length; s++)
        {
            Material mat = Materials[System.Math.Min(s, Materials.Length - 1)];
            if (mat.Color.A <= 0f) continue;
            ReadOnlySpan<int> idx = mesh.GetIndices(s);
            if (idx.Length == 0) continue;
            var state = DrawState.Default;
            state.Wrap = mat.Wrap;
            state.Blend = mat.Blend;
            state.Cull = mat.Cull;
            graphics.Draw(mat.Texture, _world[s], _rebased[s] ?? idx, state);
        }
    }

    /// <summary>A renderer switched off before it was ever drawn (a streamed track chunk out of view at load) builds its
    /// world vertices now, so that coming into view later costs no build and no allocation in the middle of play.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_cachedMesh != null) return;
        Mesh? mesh = CurrentMesh;
        if (mesh != null && mesh.VertexCount > 0 && mesh.SubMeshCount > 0 && Materials.Length > 0) EnsureWorldVertices(mesh);
    }

    // World-space vertices are rebuilt only when the mesh, the placement or the materials change. Colours and tiling
    // come from the material, so each sub-mesh gets its own copy of the vertices it uses (the range between its lowest
    // and highest index; indices rebased to it unless the range starts at 0).
    private void EnsureWorldVertices(Mesh mesh)
    {
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        int matVersion = Materials.Length;
        foreach (Material mat in Materials) matVersion = matVersion * 31 + mat.Version + mat.GetHashCode();
        if (mesh == _cachedMesh && mesh.Version == _cachedVersion && m == _cachedMatrix && matVersion == _cachedMaterials) return;
        ReadOnlySpan<Vector3> verts = mesh.Vertices;
        ReadOnlySpan<Vector2> uv = mesh.UV;
        ReadOnlySpan<Color> colors = mesh.Colors;
        int subs = mesh.SubMeshCount;
        if (_world.Length != subs)
        {
            _world = new Vertex[subs][];
            _rebased = new int[]?[subs];
        }
        for (int s = 0; s < subs; s++)
        {
            ReadOnlySpan<int> idx = mesh.GetIndices(s);
            int lo = int.MaxValue, hi = -1;
            for (int j = 0; j < idx.Length; j++)
            {
                int i = idx[j];
                if (i < lo) lo = i;
                if (i > hi) hi = i;
            }
            if (hi < 0) { _world[s] = Array.Empty<Vertex>(); _rebased[s] = null; continue; }
            Material mat = Materials[System.Math.Min(s, Materials.Length - 1)];
            int count = hi - lo + 1;
            if (_world[s] == null || _world[s].Length != count) _world[s] = new Vertex[count];
            Vertex[] dst = _world[s];
            uint tint = mat.Color.ToPremultipliedPacked();
            for (int i = lo; i <= hi; i++)
            {
                Vector2 t = i < uv.Length ? uv[i] * mat.TextureScale + mat.TextureOffset : default;
                uint c = colors.Length > i ? (colors[i] * mat.Color).ToPremultipliedPacked() : tint;
                dst[i - lo] = new Vertex(Vector3.Transform(verts[i], m), c, t);
            }
            if (lo == 0) { _rebased[s] = null; continue; }
            int[]? rebased = _rebased[s];
            if (rebased == null || rebased.Length != idx.Length) _rebased[s] = rebased = new int[idx.Length];
            for (int j = 0; j < idx.Length; j++) rebased[j] = idx[j] - lo;
        }
        _cachedMesh = mesh;
        _cachedVersion = mesh.Version;
        _cachedMatrix = m;
        _cachedMaterials = matVersion;
    }
}
