using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tollyhums.Engine.Core;

namespace Tollyhums.Terrain;

/// <summary>
/// A hand-made track as the track editor saves it: the chain (control points and junction modes), the shape numbers
/// (not the materials, which come from the bear's theme) and the placed objects, each kind by its template's resource
/// path with its copies' local positions, offsets and saved depths. Floats are written in their shortest exact form, so
/// a track read back is the same track bit for bit.
/// </summary>
public sealed class TrackFile
{
    public const int CurrentVersion = 1;
    public const string FolderName = "tracks";

    public int version = CurrentVersion;
    public string track = "";
    public GraphicsMode graphics;
    public float segmentsLength;
    public bool flatBottom;
    public float frontHeight;
    public bool capEnabled;
    public float capHeight;
    public float topWidth;
    public List<float[]> controlPoints = new();
    public List<BezierControlPointMode> modes = new();
    public List<Kind> prefabs = new();

    /// <summary>One kind of placed object.</summary>
    public sealed class Kind
    {
        /// <summary>Resource path of the template; empty for a kind without one.</summary>
        public string template = "";
        public List<Copy> clones = new();
    }

    /// <summary>One placed copy: local position, height above the surface, the depth it takes in ThreeD.</summary>
    public sealed class Copy
    {
        public float[] position = new float[3];
        public float offset;
        public float savedZPosition;
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The file of a track in a data folder: "tracks/&lt;name&gt;.json". The name must be a plain word (letters, digits, '_').</summary>
    public static string PathIn(string dataDirectory, string trackName)
    {
        if (!IsPlainName(trackName)) throw new ArgumentException($"'{trackName}' is not a plain track name", nameof(trackName));
        return Path.Combine(dataDirectory, FolderName, trackName + ".json");
    }

    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>Takes the chain, shape and copies of <paramref name="t"/>; <paramref name="templatePath"/> names each kind's template.</summary>
    public static TrackFile Capture(EditableTerrain2D t, string trackName, Func<Terrain2D.Prefab, string?> templatePath)
    {
        var f = new TrackFile
        {
            track = trackName,
            graphics = t.graphics,
            segmentsLength = t.segmentsLength,
            flatBottom = t.front.flatBotttom,
            frontHeight = t.front.height,
            capEnabled = t.cap.enabled,
            capHeight = t.cap.height,
            topWidth = t.top.width,
            modes = new List<BezierControlPointMode>(t.modes),
        };
        foreach (Vector3 p in t.controlPoints) f.controlPoints.Add(new[] { p.X, p.Y, p.Z });
        foreach (Terrain2D.Prefab kind in t.prefabs)
        {
            var k = new Kind { template = templatePath(kind) ?? "" };
            foreach (Terrain2D.Prefab.Clone c in kind.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
                Vector3 local = t.Transform.InverseTransformPoint(c.cloneObjet.Transform.Position);
                k.clones.Add(new Copy { position = new[] { local.X, local.Y, local.Z }, offset = c.offset, savedZPosition = c.savedZPosition });
            }
            f.prefabs.Add(k);
        }
        return f;
    }

    /// <summary>
    /// Rebuilds <paramref name="t"/> from this file: its copies and chunks go, the chain and shape are replaced, every
    /// chunk is made and generated, and the copies are placed again from their templates (a kind whose template cannot
    /// be found keeps its place in the list, with no copies, and is logged).
    /// </summary>
    public void ApplyTo(EditableTerrain2D t, Func<string, SceneObject?> loadTemplate)
    {
        t.DeleteAllPrefabClones();
        t.DeleteAllChunks();
        t.renderedCurves.Clear();
        t.lastRenderedCurve = 0;
        t.graphics = t.lastGraphics = graphics;
        t.segmentsLength = segmentsLength;
        t.front.flatBotttom = flatBottom;
        t.front.height = frontHeight;
        t.cap.enabled = capEnabled;
        t.cap.height = capHeight;
        t.top.width = topWidth;
        t.controlPoints = new List<Vector3>(controlPoints.Count);
        foreach (float[] p in controlPoints) t.controlPoints.Add(new Vector3(p[0], p[1], p[2]));
        t.modes = new List<BezierControlPointMode>(modes);
        for (int k = 0; k < t.CurveCount; k++)
        {
            t.AddChunk(3 * k);
            t.UpdateChunkColliderHolder(3 * k);
        }
        t.UpdateAllChunkMeshes();
        t.prefabs = new List<Terrain2D.Prefab>(prefabs.Count);
        foreach (Kind k in prefabs)
        {
            SceneObject? template = k.template.Length > 0 ? loadTemplate(k.template) : null;
            var kind = new Terrain2D.Prefab { prefabToClone = template };
            t.prefabs.Add(kind);
            if (template == null)
            {
                if (k.clones.Count > 0) Log.Error($"Track '{track}': no template '{k.template}'; its {k.clones.Count} copies are left out");
                continue;
            }
            foreach (Copy c in k.clones)
            {
                t.AddPrefabClone(kind, new Vector3(c.position[0], c.position[1], c.position[2]), c.offset);
                kind.clones[^1].savedZPosition = c.savedZPosition;
            }
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a track; null with a reason for text that is not one (bad JSON, another version, lists that do not fit).</summary>
    public static TrackFile? FromJson(string text, out string? error)
    {
        TrackFile? f;
        try
        {
            f = JsonSerializer.Deserialize<TrackFile>(text, Json);
        }
        catch (JsonException e)
        {
            error = "not a track file: " + e.Message;
            return null;
        }
        error = f == null ? "empty track file" : f.Problem();
        return error == null ? f : null;
    }

    private string? Problem()
    {
        if (version != CurrentVersion) return $"version {version}, not {CurrentVersion}";
        if (controlPoints == null || modes == null || prefabs == null) return "a list is missing";
        int n = (controlPoints.Count - 1) / 3;
        if (controlPoints.Count < 4 || (controlPoints.Count - 1) % 3 != 0) return $"{controlPoints.Count} control points is not 3N + 1 for N ≥ 1";
        if (modes.Count != n + 1) return $"{modes.Count} modes for {n} curves";
        foreach (float[] p in controlPoints)
            if (p == null || p.Length != 3 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || !float.IsFinite(p[2])) return "a control point is not three finite numbers";
        foreach (BezierControlPointMode m in modes)
            if (!Enum.IsDefined(m)) return "an unknown junction mode";
        if (!(segmentsLength >= Terrain2D.MinSegmentsLength && segmentsLength <= Terrain2D.MaxSegmentsLength)) return $"segment length {segmentsLength}";
        foreach (Kind k in prefabs)
        {
            if (k?.clones == null || k.template == null) return "a kind of placed object is incomplete";
            foreach (Copy c in k.clones)
                if (c?.position == null || c.position.Length != 3 || !float.IsFinite(c.position[0]) || !float.IsFinite(c.position[1]) || !float.IsFinite(c.position[2]))
                    return "a placed copy has no proper position";
        }
        return null;
    }

    /// <summary>Writes the file beside itself first and then moves it over the old one, so a failed save leaves the old track whole.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, ToJson());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The track saved at <paramref name="path"/>, or null (with the reason logged) when there is none or it cannot be read.</summary>
    public static TrackFile? Load(string path)
    {
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Track file {path} cannot be read: {e.Message}");
            return null;
        }
        TrackFile? f = FromJson(text, out string? error);
        if (f == null) Log.Error($"Track file {path}: {error}");
        return f;
    }
}
