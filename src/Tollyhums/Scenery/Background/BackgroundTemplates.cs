using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Motion;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// The background templates: per bear "Backgrounds/&lt;bear&gt;_bg" (the difficulty choice, plus zolbin's ambient
/// elements) and its three looks "Backgrounds/&lt;bear&gt;_bg_&lt;look&gt;" (sky, sun, far, mid and near tile rows
/// scrolled by the look's parallax, drifting clouds). Everything is on <see cref="Layer"/>, drawn by the background
/// camera, which stays still at the origin.
/// </summary>
public static class BackgroundTemplates
{
    public static readonly string[] AmbientElements = { "hot_air_balloon", "birds", "party_balloons", "banner" };

    public static string Path(string bear) => $"Backgrounds/{bear}_bg";
    public static string LookPath(string bear, BackgroundLook look) => $"Backgrounds/{bear}_bg_{look}";

    public static void Register()
    {
        foreach (string bear in KZUtility.PlayableBearNames)
        {
            string b = bear;
            Templates.Register(Path(b), () => BuildBackground(b));
            foreach (BackgroundLook look in Enum.GetValues<BackgroundLook>())
            {
                BackgroundLook l = look;
                Templates.Register(LookPath(b, l), () => BuildLook(b, l));
            }
        }
    }

    public static SceneObject BuildBackground(string bear)
    {
        var root = new SceneObject($"{bear}_bg") { Layer = RenderLayers.Background };
        SpawnBackgroundLayers spawn = root.AddComponent<SpawnBackgroundLayers>();
        spawn.easyBgPath = LookPath(bear, BackgroundLook.morning);
        spawn.medBgPath = LookPath(bear, BackgroundLook.afternoon);
        spawn.hardBgPath = LookPath(bear, BackgroundLook.sunset);

        // Every bear's background has the controller; only zolbin's sends elements off by itself.
        var ambient = new SceneObject("AmbientElements") { Layer = RenderLayers.Background };
        ambient.SetParent(root, false);
        PassiveBackgroundElementsController controller = ambient.AddComponent<PassiveBackgroundElementsController>();
        if (bear == "zolbin")
        {
            for (int i = 0; i < AmbientElements.Length; i++)
            {
                string name = AmbientElements[i];
                SceneObject e = Sprite(name, BackgroundArt.Ambient(name), new Vector3(980f, 120f + 50f * (i % 3), 0f), -72, ambient);
                PassiveBackgroundElement pe = e.AddComponent<PassiveBackgroundElement>();
                pe.speedX = 55f + 12f * i;
                pe.speedY = 1.3f;
                pe.amplitude = name == "banner" ? 0f : 0.12f;
                if (name == "banner")
                {
                    FloatingBanner fb = e.AddComponent<FloatingBanner>();
                    fb.speed = 1.1f;
                    fb.amplitude = 0.12f;
                }
                e.SetActive(false);
                controller.passiveElementsList.Add(e);
            }
        }
        return root;
    }

    public static SceneObject BuildLook(string bear, BackgroundLook look)
    {
        var root = new SceneObject($"{bear}_bg_{look}") { Layer = RenderLayers.Background };
        root.AddComponent<ParallaxPackage>();

        Sprite sky = BackgroundArt.Layer(bear, look, "sky");
        SceneObject skyObj = Sprite("Sky", sky, new Vector3(0f, 0f, 0f), -100, root);
        // Stretch the sky over any view the background camera may have.
        Vector2 size = sky.Size;
        skyObj.Transform.LocalScale = new Vector3(4096f / size.X, 1400f / size.Y, 1f);
        // A sky with no clear texel hides everything under it: drawn opaque, it is not blended pixel by pixel.
        if (sky.Texture.IsOpaque()) skyObj.GetComponent<SpriteRenderer>()!.Blend = BlendMode.Opaque;
        // A sky of plain rows is drawn as coloured bands, with no texture to filter across the whole screen.
        SpriteRenderer skyRenderer = skyObj.GetComponent<SpriteRenderer>()!;
        // The sky's colour stops and the hill rows' outlines are read from four big pictures: on workers at once (each
        // read is its own picture's, and nothing uploads them before the look is built).
        Sprite far = BackgroundArt.Layer(bear, look, "far"), mid = BackgroundArt.Layer(bear, look, "mid"), near = BackgroundArt.Layer(bear, look, "near");
        Task<SpriteGradient?> gradient = Task.Run(() => SpriteGradient.Of(sky));
        Task<SpriteSilhouette?>[] outlines = { Outline(far), Outline(mid), Outline(near) };
        skyRenderer.Gradient = gradient.Result;
        // The hill rows and the ground hide most of the sky's lower part: those rows are left out.
        skyRenderer.LeaveOutCovered = true;

        var sunHolder = new SceneObject("SunHolder") { Layer = RenderLayers.Background };
        sunHolder.SetParent(root, false);
        sunHolder.Transform.LocalPosition = look switch
        {
            BackgroundLook.sunset => new Vector3(360f, 40f, 0f),
            BackgroundLook.afternoon => new Vector3(-260f, 160f, 0f),
            _ => new Vector3(300f, 150f, 0f),
        };
        ParallaxPackageLayer sunLayer = sunHolder.AddComponent<ParallaxPackageLayer>();
        sunLayer.factorX = 0.004f;
        SceneObject sun = Sprite("Sun", BackgroundArt.Sun(look), Vector3.Zero, -95, sunHolder);
        sun.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        sun.AddComponent<ObjectHover>();

        // Clouds drift on their own between the sky and the hills.
        var cloudsObj = new SceneObject("Clouds") { Layer = RenderLayers.Background };
        cloudsObj.SetParent(root, false);
        ParallaxBehaviour drift = cloudsObj.AddComponent<ParallaxBehaviour>();
        drift.velocityFactor = 0.8f;
        Color cloudTint = look == BackgroundLook.sunset ? Color.FromHex("#ffd8c8") : Color.White;
        for (int i = 0; i < 6; i++)
        {
            SceneObject c = Sprite($"Cloud{i}", BackgroundArt.Cloud(1 + i % 5), new Vector3(-1400f + i * 520f, 170f + 45f * ((i * 3) % 4), 0f), -88, cloudsObj);
            c.GetComponent<SpriteRenderer>()!.Color = cloudTint;
            float s = 0.7f + 0.1f * (i % 3);
            c.Transform.LocalScale = new Vector3(s, s, 1f);
            drift.clouds.Add(c);
        }

        Row(root, "Far", far, outlines[0].Result, -150f, 0.015f, -80);
        Row(root, "Mid", mid, outlines[1].Result, -250f, 0.05f, -70);
        Row(root, "Near", near, outlines[2].Result, -330f, 0.12f, -60);
        return root;
    }

    // A third to two thirds of a hill picture is clear sky above the hills: drawn as bands up to the hill tops only.
    private static Task<SpriteSilhouette?> Outline(Sprite tile) => Task.Run(() => SpriteSilhouette.Of(tile));

    private static void Row(SceneObject root, string name, Sprite tile, SpriteSilhouette? outline, float y, float factor, int order)
    {
        var row = new SceneObject(name) { Layer = RenderLayers.Background };
        row.SetParent(root, false);
        row.Transform.LocalPosition = new Vector3(0f, y, 0f);
        ParallaxPackageLayer layer = row.AddComponent<ParallaxPackageLayer>();
        layer.factorX = factor;
        layer.factorY = factor * 0.5f;
        layer.maxShiftY = 30f;
        row.AddComponent<BackgroundPooling>();
        float w = tile.Size.X;
        for (int i = -1; i <= 1; i++)
        {
            SpriteRenderer r = Sprite($"{name}Tile{i + 1}", tile, new Vector3(i * w, 0f, 0f), order, row).GetComponent<SpriteRenderer>()!;
            r.Silhouette = outline;
            // The rows in front and the ground hide much of a row's lower part; those pixels are left out. Its own opaque
            // part hides the rows behind it and the sky.
            r.LeaveOutCovered = true;
            r.GivesCover = true;
        }
    }

    private static SceneObject Sprite(string name, Sprite sprite, Vector3 at, int order, SceneObject parent)
    {
        var o = new SceneObject(name) { Layer = RenderLayers.Background };
        o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return o;
    }
}
