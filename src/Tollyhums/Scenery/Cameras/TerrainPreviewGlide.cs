using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Scenery.Cameras;

/// <summary>Moves the preview camera along the track at race speed, keeping the road in the lower part of the view.</summary>
public sealed class TerrainPreviewGlide : Behaviour
{
    public Terrain2D? terrain;
    public SkyScroll? sky;
    /// <summary>Race speed in world units per second.</summary>
    public float speed = 600f;
    /// <summary>Where the imagined car is, as local x of the terrain.</summary>
    public float x = TerrainTracks.StartStraight - 300f;
    /// <summary>The view centre sits this far ahead of the car and this high above the road.</summary>
    public Vector2 lead = new(260f, 170f);
    private float _height;

    protected override void Update()
    {
        if (terrain == null) return;
        float end = terrain.controlPoints[^1].X;
        x += speed * Time.DeltaTime;
        if (x > end - 800f) x = TerrainTracks.StartStraight - 300f;
        Place(Time.DeltaTime);
    }

    /// <summary>Puts the camera over the car's place; the height follows the ground smoothly.</summary>
    public void Place(float dt)
    {
        if (terrain == null) return;
        float ground = terrain.GetPosition(x + lead.X, TerrainTracks.LaneDepths[1], 0f).Y;
        _height = dt <= 0f ? ground : _height + (ground - _height) * MathF.Min(1f, dt * 3f);
        // The view centre (the road's middle lane, a little above it) lies on the camera's view ray.
        var target = new Vector3(x + lead.X, _height + lead.Y, TerrainTracks.TopWidth / 2f);
        Vector3 forward = Transform.Forward;
        Transform.Position = target - forward * RaceCameras.Distance;
        if (sky != null) sky.cameraX = Transform.Position.X;
    }
}
