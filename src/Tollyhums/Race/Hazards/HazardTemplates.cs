using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Terrain;

namespace Tollyhums.Race.Hazards;

/// <summary>
/// Templates of the track objects, registered by path: "Track/Tar", "Track/Ramp", "Track/HighJump", "Track/Platform",
/// "Track/Umbrella" and decorative props "Track/Props/&lt;picture&gt;" (flags, signposts, bushes, flowers, and for the
/// desert cacti, a shrub, pebbles and poppies; the flags and signposts wobble as the player passes). Each stands with
/// its origin on the surface at the centre of a lane (props: on the track's back edge) and spans one lane in depth.
/// </summary>
public static class HazardTemplates
{
    public const string TarPath = "Track/Tar";
    public const string RampPath = "Track/Ramp";
    public const string HighJumpPath = "Track/HighJump";
    public const string PlatformPath = "Track/Platform";
    public const string UmbrellaPath = "Track/Umbrella";
    public static string PropPath(string picture) => "Track/Props/" + picture;

    public static readonly string[] WobblingProps = { "flag_red", "flag_blue", "flag_yellow", "flag_checkered", "signpost_right", "signpost_up", "signpost_double" };
    public static readonly string[] StillProps = { "bush_1", "bush_2", "bush_3", "flower_1", "flower_2", "flower_3", "flower_4" };
    /// <summary>Still props of the desert track, standing in for the green bushes and meadow flowers there.</summary>
    public static readonly string[] DesertProps = { "cactus_round", "cactus_tall", "cactus_paddle", "shrub_dry", "pebbles", "poppy" };

    /// <summary>Depth of a lane's objects (lanes are 80 deep).</summary>
    public const float LaneDepth = 64f;
    /// <summary>Ramp size: the picture's 260 x 120.</summary>
    public const float RampLength = 260f, RampHeight = 120f;
    /// <summary>Height of a platform's deck above the surface it stands over.</summary>
    public const float PlatformHeight = 230f;
    public const float PlatformLength = 320f, PlatformThickness = 30f;
    /// <summary>Gap between the top of the passage volume and the deck: a car resting on the deck (its lowest volume
    /// reaches a little below its wheels, more so when it lands hard) must stay out of the passage.</summary>
    public const float PassageGap = 40f;

    public static void Register()
    {
        Templates.Register(TarPath, BuildTar);
        Templates.Register(RampPath, BuildRamp);
        Templates.Register(HighJumpPath, BuildHighJump);
        Templates.Register(PlatformPath, BuildPlatform);
        Templates.Register(UmbrellaPath, BuildUmbrella);
        foreach (string p in WobblingProps) { string n = p; Templates.Register(PropPath(n), () => BuildProp(n, true)); }
        foreach (string p in StillProps) { string n = p; Templates.Register(PropPath(n), () => BuildProp(n, false)); }
        foreach (string p in DesertProps) { string n = p; Templates.Register(PropPath(n), () => BuildProp(n, false)); }
    }

    private static Sprite? Picture(string name) => Resources.Load<Sprite>("Pictures/Track/" + name);

    private static SceneObject Art(SceneObject parent, string picture, Vector3 at, int order, string name = "Art")
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Picture(picture);
        r.SortingOrder = order;
        return o;
    }

    public static SceneObject BuildTar()
    {
        var root = new SceneObject(SlipperyTarScript.ParentName);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 20f, 0f);
        box.Size = new Vector3(280f, 70f, LaneDepth);
        root.AddComponent<SlipperyTarScript>();
        // Slightly in front of the lane's centre so the car drives "in" it.
        Art(root, "tar_pool", new Vector3(0f, -4f, -20f), 5);
        return root;
    }

    public static SceneObject BuildRamp()
    {
        var root = new SceneObject("Ramp");
        var solid = new SceneObject(RampScript.ColliderName);
        solid.SetParent(root, false);
        solid.AddComponent<MeshCollider>().Mesh = RampMesh();
        solid.AddComponent<RampScript>();
        Art(root, "ramp", new Vector3(0f, -2f, -LaneDepth / 2f), 6);
        return root;
    }

    /// <summary>The ramp's surface: its curve rising from the ground to the lip, then a steep fall back to the ground
    /// just behind it, every face turned up. A car that reaches the lip slowly rolls off forwards: an edge or a face
    /// looking back there would hold it on the lip for good.</summary>
    public static Mesh RampMesh()
    {
        const int n = 16;
        var verts = new Vector3[2 * (n + 2)];
        var tris = new int[6 * (n + 1)];
        float z0 = -LaneDepth / 2f, z1 = LaneDepth / 2f;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float x = t * RampLength, y = RampHeight * MathF.Pow(t, 1.8f) - 6f * (1f - t);
            verts[2 * i] = new Vector3(x, y, z0);
            verts[2 * i + 1] = new Vector3(x, y, z1);
        }
        verts[2 * (n + 1)] = new Vector3(RampLength + 34f, -8f, z0);
        verts[2 * (n + 1) + 1] = new Vector3(RampLength + 34f, -8f, z1);
        for (int i = 0; i <= n; i++)
        {
            int a = 2 * i, k = 6 * i;
            tris[k] = a; tris[k + 1] = a + 1; tris[k + 2] = a + 2;
            tris[k + 3] = a + 1; tris[k + 4] = a + 3; tris[k + 5] = a + 2;
        }
        var mesh = new Mesh("ramp collider");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        return mesh;
    }

    public static SceneObject BuildHighJump()
    {
        var root = new SceneObject("HighJump");
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 20f, 0f);
        box.Size = new Vector3(120f, 50f, LaneDepth);
        root.AddComponent<HighJump>();
        Art(root, "jump_pad", new Vector3(0f, -3f, -10f), 6);
        // The pad squashes and springs back as it is touched: the pressed picture for a moment, then the rest picture.
        Animator anim = root.AddComponent<Animator>();
        var c = new AnimatorController("jump pad");
        c.AddState("Idle");
        var boing = new AnimationClip("Boing");
        boing.SpriteSwap("Art", (0f, Picture("jump_pad_pressed")), (0.25f, Picture("jump_pad")));
        boing.Scale("Art", (0f, new Vector3(1.15f, 0.8f, 1f)), (0.12f, new Vector3(0.92f, 1.15f, 1f)), (0.3f, Vector3.One));
        c.AddState("Boing", boing).AtEnd("Idle");
        c.AddAnyStateTransition("ShowFullAnimation", "Boing");
        c.DefaultState = "Idle";
        anim.Controller = c;
        root.AddComponent<InteractiveObjectAnimation>();
        return root;
    }

    public static SceneObject BuildPlatform()
    {
        var root = new SceneObject("OneWayPlatform");
        // The volume under the deck, from the ground up to a little below it: inside it the deck lets the car through.
        BoxCollider passage = root.AddComponent<BoxCollider>();
        passage.IsTrigger = true;
        passage.Center = new Vector3(0f, (PlatformHeight - PassageGap) / 2f, 0f);
        passage.Size = new Vector3(PlatformLength + 40f, PlatformHeight - PassageGap, LaneDepth);
        root.AddComponent<OneWayCollision>();
        var deck = new SceneObject("Deck") { Tag = Terrain2D.TerrainTag };
        deck.SetParent(root, false);
        deck.Transform.LocalPosition = new Vector3(0f, PlatformHeight, 0f);
        deck.AddComponent<MeshCollider>().Mesh = DeckMesh();
        Art(root, "platform", new Vector3(0f, PlatformHeight - 14f, -LaneDepth / 2f), 7);
        return root;
    }

    /// <summary>The deck's top face (the vehicle only ever lands on it).</summary>
    public static Mesh DeckMesh()
    {
        float x = PlatformLength / 2f, z = LaneDepth / 2f;
        var mesh = new Mesh("platform deck");
        mesh.SetVertices(new[] { new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z) });
        mesh.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 });
        return mesh;
    }

    public static SceneObject BuildUmbrella()
    {
        var root = new SceneObject("Umbrella");
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 100f, -160f);
        box.Size = new Vector3(160f, 200f, 340f);
        SceneObject art = Art(root, "umbrella_closed", Vector3.Zero, -2);
        Animator anim = art.AddComponent<Animator>();
        var c = new AnimatorController("umbrella");
        var closed = new AnimationClip("Closed");
        closed.SpriteSwap("", (0f, Picture("umbrella_closed")));
        c.AddState("Closed", closed).OnTrigger("OpenUmbrella", "Opening");
        var opening = new AnimationClip("Opening");
        opening.SpriteSwap("", (0f, Picture("umbrella_open")));
        opening.Scale("", (0f, new Vector3(0.7f, 1.05f, 1f)), (0.18f, new Vector3(1.12f, 0.95f, 1f)), (0.35f, Vector3.One));
        c.AddState("Opening", opening).AtEnd("Open");
        var open = new AnimationClip("Open");
        open.SpriteSwap("", (0f, Picture("umbrella_open")));
        c.AddState("Open", open).OnTrigger("OpenUmbrella", "Opening");
        c.DefaultState = "Closed";
        anim.Controller = c;
        root.AddComponent<Umbrella>().animator = anim;
        return root;
    }

    public static SceneObject BuildProp(string picture, bool wobbles)
    {
        var root = new SceneObject("Prop_" + picture);
        Art(root, picture, Vector3.Zero, -3);
        if (!wobbles) return root;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 100f, -160f);
        box.Size = new Vector3(120f, 200f, 340f);
        Animator anim = root.AddComponent<Animator>();
        var c = new AnimatorController("prop");
        c.AddState("Idle");
        var wave = new AnimationClip("Wave");
        wave.RotationZ("Art", (0f, 0f), (0.15f, 12f), (0.35f, -9f), (0.55f, 5f), (0.75f, -2f), (0.9f, 0f));
        wave.Scale("Art", (0f, Vector3.One), (0.15f, new Vector3(1.08f, 0.94f, 1f)), (0.4f, Vector3.One));
        c.AddState("Wave", wave).AtEnd("Idle");
        c.AddAnyStateTransition("ShowFullAnimation", "Wave");
        c.DefaultState = "Idle";
        anim.Controller = c;
        root.AddComponent<InteractiveObjectAnimation>();
        return root;
    }
}
