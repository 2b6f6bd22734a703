using Tollyhums.Engine.Core;
using Tollyhums.Menus;

namespace Tollyhums.Menus;

/// <summary>The first scene's hand-over: the start-up permission requests will run here; for now it moves on to the
/// splash on its first frame.</summary>
public sealed class StartupScreen : Behaviour
{
    public string nextScene = SceneNames.Splash;

    protected override void Start() => SceneFlow.GoDirect(nextScene, "start-up done");
}
