using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene showing every character rig: the six bears seated in their cars (front row), the six
/// stand-alone bears and the villain on his racer (back row), each cycling through its animations, the cars switching
/// between clean, dirty and foamy. The landscape behind them is painted here, so the scene needs only the rigs.
/// </summary>
public static class RigGalleryScene
{
    public const string Name = "RigGallery";

    /// <summary>Half the view height in world units.</summary>
    public const float ViewHalfHeight = 500f;
    public const float FrontRowY = -450f, FrontRowSpacing = 292f;
    public const float BackRowY = -150f, BackRowSpacing = 240f, BackRowScale = 1.2f;

    public static string RigPath(string rig) => $"Rigs/{rig}/{rig}";

    /// <summary>World position of the front-row car of bear <paramref name="i"/> (0..5).</summary>
    public static Vector2 CarPosition(int i) => new((i - 2.5f) * FrontRowSpacing, FrontRowY);

    /// <summary>World position of back-row figure <paramref name="i"/>: 0..5 the bears standing, 6 the villain.</summary>
    public static Vector2 BackRowPosition(int i) => new((i - 3f) * BackRowSpacing, BackRowY);

    public static void Build()
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        cam.BackgroundColor = new Color(0.62f, 0.84f, 0.98f);

        Landscape.Build();

        for (int i = 0; i < KZUtility.PlayableBearNames.Length; i++)
        {
            Vector2 p = BackRowPosition(i);
            SkeletonAnimation stand = Rig($"{KZUtility.PlayableBearNames[i]}_stand", null, p, BackRowScale, 10 + i);
            Cycle(stand, 2.6f, i * 0.45f);
        }
        {
            Vector2 p = BackRowPosition(6);
            SkeletonAnimation car = Rig("grimble_car", null, p, BackRowScale, 16);
            Cycle(car, 3.2f, 0f);
            SkeletonAnimation rider = Seat(car, "grimble_rider", 17);
            Cycle(rider, 2.4f, 0.3f);
        }

        for (int i = 0; i < KZUtility.PlayableBearNames.Length; i++)
        {
            SkeletonAnimation car = Rig($"{KZUtility.PlayableBearNames[i]}_car", null, CarPosition(i), 1f, 30 + i * 2);
            Cycle(car, 3.0f, i * 0.5f);
            car.SceneObject.AddComponent<GalleryWashCycle>().phase = i % 3;
            SkeletonAnimation bear = Seat(car, $"{KZUtility.PlayableBearNames[i]}_seat", 31 + i * 2);
            Cycle(bear, 2.2f, i * 0.35f);
        }
    }

    private static SkeletonAnimation Rig(string rig, SceneObject? parent, Vector2 at, float scale, int order)
    {
        var o = new SceneObject(rig);
        if (parent != null) o.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        SkeletonAnimation anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = RigPath(rig);
        (o.GetComponent<SkeletonRenderer>() ?? o.AddComponent<SkeletonRenderer>()).SortingOrder = order;
        return anim;
    }

    // The rider or bear sits with its root on the car's seat point, drawn in front of the car.
    private static SkeletonAnimation Seat(SkeletonAnimation car, string rig, int order)
    {
        Vector2 seat = Resources.Load<SkeletonData>(RigPath(car.SceneObject.Name))?.FindPoint("seat") ?? Vector2.Zero;
        return Rig(rig, car.SceneObject, seat, 1f, order);
    }

    private static void Cycle(SkeletonAnimation anim, float seconds, float offset)
    {
        GalleryAnimationCycle c = anim.SceneObject.AddComponent<GalleryAnimationCycle>();
        c.secondsPerAnimation = seconds;
        c.startOffset = offset;
    }
}

/// <summary>The gallery's painted backdrop: sky, a smiling sun, clouds, hills with round trees, a grass field and soil.</summary>
internal static class Landscape
{
    private const float HalfWidth = 900f, HalfHeight = RigGalleryScene.ViewHalfHeight;

    public static void Build()
    {
        Put("Sky", GalleryArt.VerticalGradient(4, 256, new Color(0.42f, 0.72f, 0.98f), new Color(0.86f, 0.95f, 1f)), new Vector2(0, 0), new Vector2(HalfWidth * 2.2f, HalfHeight * 2.1f), -100);
        Put("Sun", GalleryArt.Sun(256), new Vector2(640, 330), new Vector2(250, 250), -99);
        Vector3[] clouds = { new(-640, 360, 1.0f), new(-160, 410, 0.7f), new(250, 320, 0.85f), new(-420, 220, 0.55f), new(820, 150, 0.6f) };
        Texture cloud = GalleryArt.Cloud(256, 128);
        for (int i = 0; i < clouds.Length; i++)
            Put($"Cloud{i}", cloud, new Vector2(clouds[i].X, clouds[i].Y), new Vector2(260, 130) * clouds[i].Z, -98);
        Put("FarHills", GalleryArt.Hills(1024, 320, 11), new Vector2(0, -250), new Vector2(HalfWidth * 2.1f, 600), -97);
        Put("Field", GalleryArt.Field(1024, 256, 29), new Vector2(0, -395), new Vector2(HalfWidth * 2.1f, 260), -96);
    }

    private static void Put(string name, Texture tex, Vector2 centre, Vector2 size, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(centre, 0);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), tex.Width / size.X, name);
        o.Transform.LocalScale = new Vector3(1, size.Y / (tex.Height / r.Sprite.PixelsPerUnit), 1);
        r.SortingOrder = order;
    }
}
