using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.StandInArt;

namespace Tollyhums.Terrain;

/// <summary>The colours of one bear's landscape and the track materials made from them.</summary>
public sealed record TerrainTheme(
    string Name, int Seed, GroundKind Ground,
    Color CapColor, Color CapDark, Color CapLight,
    Color Earth, Color EarthDark, Color Pebble,
    Color Road, Color RoadDark, Color LaneMark,
    Color SkyTop, Color SkyBottom, Color FarHill)
{
    private static Color C(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>The theme of a bear's track (unknown names get the meadow).</summary>
    public static TerrainTheme For(string bear) => bear switch
    {
        "jibbetbear" => new("beach", 202, GroundKind.Sand, C(0xF7DB8E), C(0xE8BE6A), C(0xFFF0C4),
            C(0xD9965A), C(0xB8743F), C(0xF2C99A), C(0xF0B999), C(0xD99B7E), C(0xFFFFFF),
            C(0x5CC6F2), C(0xC9F0FF), C(0x8FD9C8)),
        "tovarine" => new("snow", 303, GroundKind.Snow, C(0xF7FBFF), C(0xCFE2F7), C(0xFFFFFF),
            C(0x8C9CC8), C(0x6E7DAE), C(0xC3CCEA), C(0x9FB6DE), C(0x8198C4), C(0xFFFFFF),
            C(0x7FB6F0), C(0xE4F1FF), C(0xC8DAF2)),
        "mopwick" => new("blossom", 404, GroundKind.Grass, C(0x9BD64E), C(0x73B338), C(0xC6EE7A),
            C(0xB8704A), C(0x965636), C(0xE3A98A), C(0xB7A9C9), C(0x9C8DB2), C(0xFFE26A),
            C(0x7CCBF5), C(0xFFE3F0), C(0xA8DD9B)),
        "pemblebear" => new("desert", 505, GroundKind.Sand, C(0xF5C87E), C(0xE3A65C), C(0xFFE2AE),
            C(0xCF6F4A), C(0xA95538), C(0xEEA07E), C(0xE8C3A0), C(0xD0A37E), C(0xFFFFFF),
            C(0xF6A86B), C(0xFFE6B8), C(0xE9B98C)),
        "snorvel" => new("frost", 606, GroundKind.Snow, C(0xF4F0FF), C(0xD8CCF2), C(0xFFFFFF),
            C(0x8E78B8), C(0x705C9C), C(0xC2B4E2), C(0xB3A6D6), C(0x9A8CC2), C(0xFFFFFF),
            C(0x9C8FE8), C(0xF2E6FF), C(0xC9BDF0)),
        _ => new("meadow", 101, GroundKind.Grass, C(0x6CCB4A), C(0x4FA83A), C(0xA6E67A),
            C(0xA8744A), C(0x8A5A36), C(0xD7B08A), C(0xA9B0C8), C(0x8F96B2), C(0xFFFFFF),
            C(0x58B7F0), C(0xD7F1FF), C(0x9FDB8A)),
    };

    /// <summary>Front, cap and top materials drawn for this theme. The solid's hidden faces are culled, so the
    /// pitched race camera sees the front and the road without a depth buffer.</summary>
    public (Material front, Material cap, Material top) Materials(float topWidth)
    {
        // The earth, the cap and the road have no clear texel; drawn opaque, the software renderer need not blend the
        // third of the screen they fill, and the background behind them need not be drawn there at all.
        (Texture earth, Texture capBand, Texture road) = TerrainTextures.Track(this);
        var front = new Material($"{Name} front")
        {
            Texture = earth,
            Blend = earth.IsOpaque() ? BlendMode.Opaque : BlendMode.Alpha,
            TextureScale = new Vector2(1f / TerrainTextures.FrontSize, 1f / TerrainTextures.FrontSize),
            Cull = FaceCulling.Back,
        };
        var cap = new Material($"{Name} cap")
        {
            Texture = capBand,
            Blend = capBand.IsOpaque() ? BlendMode.Opaque : BlendMode.Alpha,
            TextureScale = new Vector2(1f / TerrainTextures.CapWidth, 1f / TerrainTextures.CapHeight),
            Cull = FaceCulling.Back,
        };
        var top = new Material($"{Name} top")
        {
            Texture = road,
            Blend = road.IsOpaque() ? BlendMode.Opaque : BlendMode.Alpha,
            TextureScale = new Vector2(1f / TerrainTextures.TopLength, 1f / topWidth),
            Cull = FaceCulling.Back,
        };
        return (front, cap, top);
    }
}
