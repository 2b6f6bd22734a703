using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenery.Cameras;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Scenery.Background;

/// <summary>The plain backdrop of the development views of a track: a background camera with the theme's scrolling sky and a sun.</summary>
public static class SkyBackdrop
{
    /// <summary>Builds the background camera, the tiled sky and the sun; returns the sky's scroller.</summary>
    public static SkyScroll Build(TerrainTheme theme)
    {
        RaceCameras.BuildBackgroundCamera(360f, theme.SkyBottom);

        var sky = new SceneObject("Sky") { Layer = RenderLayers.Background };
        SpriteRenderer skyR = sky.AddComponent<SpriteRenderer>();
        Texture skyTex = TerrainTextures.Sky(theme, 1024, 360);
        skyTex.Wrap = TextureWrap.Repeat;
        skyR.Sprite = Sprite.FromTexture(skyTex, 0.5f);
        skyR.DrawMode = SpriteDrawMode.Tiled;
        skyR.Size = new Vector2(2048 * 3, 720);
        SkyScroll scroll = sky.AddComponent<SkyScroll>();
        scroll.tileWidth = 2048;

        var sun = new SceneObject("Sun") { Layer = RenderLayers.Background };
        sun.Transform.Position = new Vector3(430, 210, 0);
        SpriteRenderer sunR = sun.AddComponent<SpriteRenderer>();
        sunR.Sprite = Sprite.FromTexture(TerrainTextures.Sun(256), 1f);
        sunR.SortingOrder = 1;
        return scroll;
    }
}
