/*
 * Tests loading resources from a content folder and copying object templates, against a headless
 * host. The constructor writes small pictures, sprite descriptions and JSON files, then starts the
 * host on that folder, and the tests load them by path without extension. The cases cover caching,
 * dropping of unused resources, failed loads, redirection of references inside copies, and the
 * moment pictures are handed to the graphics backend. SampleData, Holder and Tally supply the
 * shapes of data that loading and copying have to handle.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>
/// The field names match the keys in data.json. The picture key holds a resource path there, which
/// loading turns into a Sprite, so one asset can pull in another.
/// </summary>
public sealed class SampleData : DataAsset
{
    public string title = "";
    public int count;
    public Vector3 offset;
    public Sprite? picture;
    public List<string>? names;
}

/// <summary>
/// Holds one field for each case copying must tell apart: an object or component inside the
/// template, a list of such objects, a shared resource, a plain value, and state that asks for a
/// fresh instance.
/// </summary>
internal sealed class Holder : Behaviour
{
    public SceneObject? partner;
    public Holder? other;
    public List<SceneObject> items = new();
    public Sprite? shared;
    public int value;
    public readonly Tally tally = new();
}

/// <summary>Working state every copy needs its own of.</summary>
internal sealed class Tally : IFreshForEachCopy
{
    public int count;
    /// <summary>
    /// Returns a new Tally rather than a clone, so a copy starts with count 0 whatever the source
    /// had reached.
    /// </summary>
    public object FreshCopy() => new Tally();
}

public sealed class ResourceAndTemplateTests : IDisposable
{
    private readonly TempFolder _content = new("content");
    private readonly Hosting.HeadlessHost _host;

    /// <summary>
    /// All files are written before the host is created on the folder. Two are broken on purpose:
    /// broken.png holds plain text and bad.json stops in the middle of an object.
    /// </summary>
    public ResourceAndTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Pictures"));
        WritePng(Path.Combine(_content, "Pictures", "dot.png"), 4, 2);
        // With one pixel per unit, the 4 by 2 picture gives a sprite of size (4, 2), which the
        // loading test expects.
        File.WriteAllText(Path.Combine(_content, "Pictures", "dot.sprite.json"), "{\"pixelsPerUnit\": 1, \"pivot\": [0.5, 0]}");
        File.WriteAllText(Path.Combine(_content, "Pictures", "broken.png"), "not a png");
        File.WriteAllText(Path.Combine(_content, "data.json"),
            "{\"title\": \"hello\", \"count\": 3, \"offset\": [1, 2, 3], \"picture\": \"Pictures/dot\", \"names\": [\"a\", \"b\"]}");
        File.WriteAllText(Path.Combine(_content, "bad.json"), "{\"title\": ");
        WritePng(Path.Combine(_content, "Pictures", "sheet.png"), 8, 4);
        File.WriteAllText(Path.Combine(_content, "Pictures", "sheet.sprite.json"),
            "{\"sprites\": [{\"name\": \"left\", \"x\": 0, \"y\": 0, \"w\": 4, \"h\": 4}, {\"name\": \"right\", \"x\": 4, \"y\": 0, \"w\": 4, \"h\": 4, \"pivot\": [0, 0]}]}");
        _host = TestSupport.Host(_content);
    }

    /// <summary>
    /// The host goes first, so the folder is deleted only after the runtime using it has been shut
    /// down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private static void WritePng(string path, int w, int h)
    {
        // Four bytes per pixel in red, green, blue, alpha order; a 4 by 2 picture takes 32 bytes.
        // The loop steps by 4 to fill one opaque pixel at a time.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255; }
        using var fs = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
    }

    [Fact]
    public void PicturesSpritesAndDataAssetsLoadAndAreCached()
    {
        Sprite? s = Resources.Load<Sprite>("Pictures/dot");
        Assert.NotNull(s);
        Assert.Equal(new Vector2(4, 2), s!.Size);
        Assert.Equal(new Vector2(0.5f, 0f), s.Pivot);
        Assert.Same(s, Resources.Load<Sprite>("Pictures/dot"));
        SampleData? d = Resources.Load<SampleData>("data");
        Assert.NotNull(d);
        Assert.Equal(("hello", 3, new Vector3(1, 2, 3)), (d!.title, d.count, d.offset));
        // The sprite reached through the asset's path must be the very instance loaded directly,
        // so both ways share one cache.
        Assert.Same(s, d.picture);
        Assert.Equal(new[] { "a", "b" }, d.names);
        Assert.Equal("data", d.ResourcePath);
    }

    [Fact]
    public void SpriteSheetsYieldTheirSpritesByName_AndUnusedResourcesAreDropped()
    {
        Sprite[] all = Resources.LoadAll("Pictures/sheet");
        Assert.Equal(new[] { "left", "right" }, all.Select(s => s.Name));
        // The right sprite starts at x = 4 of 8 pixels, hence 0.5, and runs to the right edge at
        // 1; it covers the full height, 0 to 1.
        Assert.Equal(new Vector4(0.5f, 0, 1, 1), all[1].UV);
        Assert.Same(all[1], Resources.Load<Sprite>("Pictures/sheet/right"));

        // Only a weak reference to the text asset remains here, so nothing in the test keeps it
        // alive when unused assets are unloaded.
        WeakReference dropped = LoadAndForget();
        Sprite kept = Resources.Load<Sprite>("Pictures/dot")!;
        Resources.UnloadUnusedAssets();
        Assert.False(dropped.IsAlive);
        // The kept local is still used here, so the sprite stays referenced during the unload and
        // must come back as the same instance.
        Assert.Same(kept, Resources.Load<Sprite>("Pictures/dot"));
    }

    /// <summary>
    /// Without NoInlining the loaded asset could linger in a register or stack slot of the calling
    /// test, and the collector would then see it as still in use.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndForget() => new(Resources.Load<TextAsset>("data"));

    [Theory]
    [InlineData("Pictures/none")]
    [InlineData("Pictures/broken")]
    [InlineData("../outside")]
    [InlineData("Pictures/../../outside")]
    [InlineData("Pictures\\..\\..\\outside")]
    public void MissingBrokenOrEscapingPathsReturnNullAndLogOnce(string path)
    {
        Assert.Null(Resources.Load<Texture>(path));
        Assert.Null(Resources.Load<Texture>(path));
        // Two failed loads of the same path must give one error line between them, so a load
        // repeated every frame would not flood the log.
        Assert.Equal(1, _host.Log.Count(path, LogLevel.Error));
    }

    [Fact]
    public void BrokenDataAssetAndMissingTemplateReturnNull()
    {
        Assert.Null(Resources.Load<SampleData>("bad"));
        Assert.Null(Resources.Load<SceneObject>("Templates/none"));
        Assert.Null(Resources.Load<TextAsset>("nothing"));
        // One error for each of the three failed loads: a cut-off JSON file, an unregistered
        // template and a missing text file.
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void TemplatesSpawnCopiesWithReferencesRedirectedIntoTheCopy()
    {
        Sprite dot = Resources.Load<Sprite>("Pictures/dot")!;
        // Builds a root and a child that refer to each other's parts. The tally is set to 5 so
        // that a copied count could be told from a fresh one.
        Templates.Register("Templates/pair", () =>
        {
            var root = new SceneObject("pair");
            var a = root.AddComponent<Holder>();
            var child = new SceneObject("child");
            child.SetParent(root);
            child.Transform.LocalPosition = new Vector3(5, 0, 0);
            var b = child.AddComponent<Holder>();
            a.partner = child;
            a.other = b;
            a.items.Add(child);
            a.shared = dot;
            a.value = 42;
            a.tally.count = 5;
            return root;
        });
        SceneObject template = Resources.Load<SceneObject>("Templates/pair")!;
        // The template is a source for copies and is not itself part of the running scene; only
        // the instantiated copy becomes live, as checked below.
        Assert.False(template.IsLive);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        SceneObject copy = SceneObject.Instantiate(template, parent);
        Holder a2 = copy.GetComponent<Holder>()!;
        SceneObject child2 = copy.Transform.GetChild(0).SceneObject;
        Assert.Same(child2, a2.partner);
        Assert.Same(child2.GetComponent<Holder>(), a2.other);
        Assert.Same(child2, Assert.Single(a2.items));
        // The list must be a new one: with a shared list, adding an item to one copy would change
        // the template and its other copies.
        Assert.NotSame(template.GetComponent<Holder>()!.items, a2.items);
        // The sprite lies outside the copied hierarchy, so the reference is kept as it is instead
        // of being duplicated.
        Assert.Same(dot, a2.shared);
        Assert.Equal(42, a2.value);
        Assert.NotSame(template.GetComponent<Holder>()!.tally, a2.tally);
        Assert.Equal(0, a2.tally.count);
        // Parent at 100, copied root at local 0 and child at local 5 add up to 105.
        Assert.Equal(new Vector3(105, 0, 0), child2.Transform.Position);
        Assert.True(copy.IsLive && copy.ActiveInHierarchy);

        // A copy of a live object: its own references point into the new copy as well.
        SceneObject copy2 = SceneObject.Instantiate(copy);
        Assert.Same(copy2.Transform.GetChild(0).SceneObject, copy2.GetComponent<Holder>()!.partner);
        Assert.NotSame(a2.tally, copy2.GetComponent<Holder>()!.tally);
        // The source sits at local 0 below a parent at 100. Carrying only that local value over to
        // a root object would give 0, so this checks that the world position is kept.
        Assert.Equal(new Vector3(100, 0, 0), copy2.Transform.Position);
    }
    /// <summary>Records uploads and draws in order.</summary>
    private sealed class UploadLog : IGraphicsBackend
    {
        /// <summary>
        /// One list takes all kinds of events, so the order between frame start, uploads and draws
        /// can be compared.
        /// </summary>
        public readonly List<string> Events = new();
        public bool IsNull => false;
        public int SubmittedDraws => 0;
        public int SubmittedTriangles => 0;
        public void BeginFrame(int width, int height) => Events.Add("frame");
        public void BeginView(in System.Numerics.Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }
        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state) => Events.Add("draw " + texture?.Name);
        public void DrawText(FontHandle font, float pixelSize, string text, in System.Numerics.Matrix4x4 transform, uint color, in DrawState state) { }
        public void Prepare(Texture texture) => Events.Add("prepare " + texture.Name);
        public void RequestCapture(FrameCapture capture) { }
        public void EndFrame() { }
    }

    [Fact]
    public void Pictures_loaded_while_a_scene_is_built_are_uploaded_once_before_anything_is_drawn_even_those_not_yet_shown()
    {
        // The recording backend is installed before the first picture is loaded, so no upload can
        // be missed.
        var log = new UploadLog();
        _host.Runtime.Graphics = log;
        var cam = new SceneObject("cam");
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -100);
        cam.AddComponent<Camera>().OrthographicSize = 100;
        var shown = new SceneObject("shown");
        shown.AddComponent<SpriteRenderer>().Sprite = Resources.Load<Sprite>("Pictures/dot");
        var later = new SceneObject("later");
        later.AddComponent<SpriteRenderer>().Sprite = Resources.Load<Sprite>("Pictures/sheet");
        // Deactivated before the first frame, so its picture is loaded but not drawn; it must be
        // uploaded all the same.
        later.SetActive(false);
        _host.Step();
        int frame = log.Events.IndexOf("frame");
        // The two entries right after the frame start must be the uploads, in loading order, which
        // puts them ahead of any draw.
        Assert.Equal(new[] { "prepare Pictures/dot", "prepare Pictures/sheet" }, log.Events.Skip(frame + 1).Take(2));
        Assert.Contains("draw Pictures/dot", log.Events);
        // Clearing leaves only the second frame's events, so an upload repeated when the object is
        // first shown would be noticed.
        log.Events.Clear();
        later.SetActive(true);
        _host.Step();
        Assert.DoesNotContain(log.Events, e => e.StartsWith("prepare", StringComparison.Ordinal));
        Assert.Contains("draw Pictures/sheet", log.Events);
    }
}
