using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Builds the selected bear's part of a generic scene when the scene is created, before any other behaviour of it:
/// the bear-and-car object from the bear's template (with a dressing loader on each of its two skeletons), and in the
/// race also the background (given the background camera and the object it follows) and the terrain; then the special
/// object's picture. Missing optional references skip their step.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class KZSelectedBearSpawner : Behaviour
{
    /// <summary>The layer of the spawned car in the race: the race camera's, and the vehicles' own physics layer.</summary>
    public const int TerrainElementsLayer = RenderLayers.Vehicles;
    public const string TerrainElements = "TerrainElements";

    public Transform? bearParent;
    public Transform? bgParent;
    public Transform? terrainParent;
    public SpriteRenderer? specialObjectRenderer;
    public SceneObject? playerObj;
    public Camera? bgCamera;
    /// <summary>Set when the spawned bear-and-car object is itself the player's vehicle (the race's car templates are).</summary>
    public bool playerIsBearObject;
    /// <summary>Set where the car only stands to be looked at (the dressing screen): it is built without its physics and
    /// its driving behaviours stay off (see <see cref="SpawnLookOnly"/>).</summary>
    public bool carLookOnly;
    public SceneObject? bearObject;
    public List<SkeletonAnimation> bearSkeletons = new();

    /// <summary>The spawned background and terrain (null when not spawned).</summary>
    public SceneObject? backgroundObject;
    public SceneObject? terrainObject;

    private static BearSelectionModel? Bear => SettingsBehaviour.sharedInstance?.selectedBear;

    protected override void Awake()
    {
        SpawnBear();
        if (SceneManager.ActiveSceneName == SceneNames.RaceScene)
        {
            SpawnBackground();
            SpawnTerrain();
        }
        SpawnSpecialObject();
    }

    public SceneObject? GetBearObject() => bearObject;

    public List<SkeletonAnimation> GetBearSkeletons() => bearSkeletons;

    public void SpawnBear()
    {
        BearSelectionModel? bear = Bear;
        if (bear == null) return;
        SceneObject? template = Resources.Load<SceneObject>(bear.bearPrefabPath);
        if (template == null) return;
        string scene = SceneManager.ActiveSceneName;
        bearObject = carLookOnly ? SpawnLookOnly(template, bearParent?.SceneObject) : SceneObject.Instantiate(template, bearParent?.SceneObject, false);
        Transform t = bearObject.Transform;
        if (scene == SceneNames.Customization && bear.bearType is Bear_Type.mopwick or Bear_Type.pemblebear)
            t.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
        else
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
        }
        t.LocalRotation = Quaternion.Identity;
        if (scene == SceneNames.RaceScene) SetLayerRecursive(bearObject, TerrainElementsLayer);

        bearSkeletons = bearObject.GetComponentsInChildren<SkeletonAnimation>(true);
        if (bearSkeletons.Count > 0)
        {
            bearSkeletons[0].SceneObject.AddComponent<SkeletalAttachmentLoader>().SkeletonType = SkeletalAttachmentLoader.skeletonType.carSkeleton;
            EnableCarAnimations();
        }
        if (bearSkeletons.Count > 1)
            bearSkeletons[1].SceneObject.AddComponent<SkeletalAttachmentLoader>().SkeletonType = SkeletalAttachmentLoader.skeletonType.bearSkeleton;

        if (playerIsBearObject) playerObj = bearObject;
        if (playerObj != null && playerObj.GetComponent<CameraFollow>() is { } follow) follow.offset = bear.cameraOffset;
    }

    /// <summary>
    /// The dressing screen shows the race's car standing still on the floor: its look without its physics. The copy is
    /// made under a switched-off holder, so nothing of it wakes before its body and colliders are taken off and its
    /// driving, input and camera behaviours are switched off (its skeletons and their dressing loaders live below it);
    /// building the body and stepping it were a fifth of the screen's load.
    /// </summary>
    private static SceneObject SpawnLookOnly(SceneObject template, SceneObject? parent)
    {
        var holder = new SceneObject("CarBeingBuilt");
        holder.SetActive(false);
        SceneObject car = SceneObject.Instantiate(template, holder, false);
        foreach (Component c in car.GetComponents<Component>())
            if (c is Engine.Physics.Rigidbody or Engine.Physics.Collider) DestroyImmediate(c);
        foreach (Behaviour b in car.GetComponents<Behaviour>()) b.Enabled = false;
        car.SetParent(parent, false);
        DestroyImmediate(holder);
        return car;
    }

    public void EnableCarAnimations()
    {
        if (bearSkeletons.Count == 0) return;
        AnimationState? state = bearSkeletons[0].AnimationState;
        if (state == null) return;
        ItemDataModel? body = SettingsBehaviour.sharedInstance?.BodyData;
        if (body?.carAnimations is { Count: > 0 } names)
            for (int i = 0; i < names.Count; i++) state.AddAnimation(0, names[i], true, 0f);
        state.AddAnimation(1, "car_park", true, 0f);
    }

    public void SpawnBackground()
    {
        BearSelectionModel? bear = Bear;
        if (bgCamera == null || bear == null) return;
        if (bear.bgCameraSize > 0f) bgCamera.OrthographicSize = bear.bgCameraSize;
        SceneObject? template = Resources.Load<SceneObject>(bear.bgPrefabPath);
        if (template == null) return;
        backgroundObject = SceneObject.Instantiate(template, bgParent?.SceneObject, false);
        foreach (BackgroundParallax p in backgroundObject.GetComponentsInChildren<BackgroundParallax>(true)) p.player = playerObj;
        foreach (BackgroundPooling p in backgroundObject.GetComponentsInChildren<BackgroundPooling>(true)) p.bgCamera = bgCamera;
        // The difficulty looks come only before the first frame; their chooser hands them the same two.
        foreach (SpawnBackgroundLayers s in backgroundObject.GetComponentsInChildren<SpawnBackgroundLayers>(true))
        {
            s.parallaxCamera = bgCamera;
            s.player = playerObj;
        }
    }

    public void SpawnTerrain()
    {
        BearSelectionModel? bear = Bear;
        if (bear == null) return;
        SceneObject? template = Resources.Load<SceneObject>(bear.terrainPrefabPath);
        if (template == null) return;
        terrainObject = SceneObject.Instantiate(template, terrainParent?.SceneObject, false);
        foreach (Terrain2D terrain in terrainObject.GetComponentsInChildren<Terrain2D>(true))
        {
            terrain.Transform.Rotation = Quaternion.Identity;
            if (terrain.HasChunkWithoutMesh()) terrain.UpdateAllChunkMeshes();
        }
    }

    public void SpawnSpecialObject()
    {
        BearSelectionModel? bear = Bear;
        if (specialObjectRenderer == null || bear == null) return;
        Sprite? s = BackgroundArt.Shipped(bear.specialObjRaceScenePath);
        if (s != null) specialObjectRenderer.Sprite = s;
    }

    public static void SetLayerRecursive(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerRecursive(t.GetChild(i).SceneObject, layer);
    }
}
