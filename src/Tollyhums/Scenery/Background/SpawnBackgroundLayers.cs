using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// Spawns the background look of the chosen difficulty (easy, medium or hard) under its own object and hands the
/// look's layered scrolling its camera and the object it follows.
/// </summary>
public sealed class SpawnBackgroundLayers : Behaviour
{
    public Camera? parallaxCamera;
    public SceneObject? player;
    public SceneObject? easyBg;
    public SceneObject? medBg;
    public SceneObject? hardBg;
    /// <summary>Template paths of the looks, loaded only for the difficulty chosen (where the template itself is not
    /// set): a look's pictures are a dozen megabytes decoded, and a race shows one look.</summary>
    public string? easyBgPath, medBgPath, hardBgPath;

    /// <summary>The look spawned before the first frame (null when its template is missing).</summary>
    public SceneObject? spawned;

    protected override void Start()
    {
        SettingsBehaviour.RaceMode mode = SettingsBehaviour.sharedInstance?.SelectedRaceMode ?? SettingsBehaviour.RaceMode.rm_EasyMode;
        SceneObject? template = mode switch
        {
            SettingsBehaviour.RaceMode.rm_HardMode => hardBg ?? Load(hardBgPath),
            SettingsBehaviour.RaceMode.rm_MediumMode => medBg ?? Load(medBgPath),
            _ => easyBg ?? Load(easyBgPath),
        };
        if (template == null) return;
        spawned = SceneObject.Instantiate(template, SceneObject, false);
        ParallaxPackage? package = SceneObject.GetComponentInChildren<ParallaxPackage>(true);
        if (package == null) return;
        package.cameraObject = parallaxCamera?.SceneObject;
        package.playerObject = player;
    }

    private static SceneObject? Load(string? path) => path == null ? null : Resources.Load<SceneObject>(path);
}
