using Tollyhums.Engine.Core;

namespace Tollyhums;

/// <summary>
/// The scene a run was started in, and whether it has been reached: the loading picture shown ahead of it is a lead-in,
/// so counted frames (<c>--frames</c>, <c>--screenshot-every</c>) start at that scene's first frame and mean the same as
/// when the scene was built before the first frame.
/// </summary>
public sealed class GameLaunch
{
    private bool _arrived;

    public GameLaunch(string scene) { Scene = scene; }

    /// <summary>The scene the run was started in.</summary>
    public string Scene { get; }

    /// <summary>True for the frames before <see cref="Scene"/> is first the active scene, false from then on (also once
    /// the game has moved on from it). Asked at the start of a frame.</summary>
    public bool InLeadIn
    {
        get
        {
            if (!_arrived && SceneManager.ActiveSceneName == Scene) _arrived = true;
            return !_arrived;
        }
    }
}
