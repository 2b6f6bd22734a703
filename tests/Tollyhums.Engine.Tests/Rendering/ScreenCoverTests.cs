using System.Numerics;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.RenderingTests;

/// <summary>What is known to be covered, and what a drawing before it may therefore leave out.</summary>
public sealed class ScreenCoverTests
{
    private static readonly long Early = ScreenCover.Key(0, 0, -100), Middle = ScreenCover.Key(0, 0, -60), Late = ScreenCover.Key(1, 0, 0);

    // A flat strip from x0 to x1 between rows top and bottom, as one segment per edge.
    private static void Strip(ScreenCover c, long key, float x0, float x1, float top, float bottom) =>
        c.AddStrip(key, new[] { new Vector2(x0, top), new Vector2(x1, top) }, new[] { new Vector2(x0, bottom), new Vector2(x1, bottom) });

    [Theory]
    // Below a strip that reaches past the frame's bottom, a drawing before it is raised to its top (a pixel's margin).
    [InlineData(0, 640, 400, 900, 100, 200, 700, 401)]
    // A drawing with the same key, or after, leaves nothing out.
    [InlineData(1, 640, 400, 900, 100, 200, 700, 700)]
    [InlineData(2, 640, 400, 900, 100, 200, 700, 700)]
    // A bottom edge above the strip is not covered.
    [InlineData(0, 640, 400, 900, 100, 200, 300, 300)]
    // A strip that ends inside the frame covers nothing below its bottom: a bottom edge there stays.
    [InlineData(0, 640, 400, 500, 100, 200, 600, 600)]
    // Off the frame's bottom the rows are never drawn: raised to the bottom edge even with no strip there.
    [InlineData(0, 640, 400, 500, 100, 200, 900, 720)]
    // A column the strip does not span whole is not covered: the drawing across it keeps its bottom.
    [InlineData(0, 203, 400, 900, 100, 220, 700, 700)]
    public void A_drawing_is_raised_only_past_what_is_covered_after_it(int who, float stripRight, float top, float bottom,
        float x0, float x1, float y, float expected)
    {
        var c = new ScreenCover();
        c.Reset(1280, 720);
        Strip(c, Middle, 0, stripRight, top, bottom);
        long key = who switch { 0 => Early, 1 => Middle, _ => Late };
        Assert.Equal(expected, c.CoveredAbove(key, x0, x1, y), 2);
    }

    [Fact]
    public void Covered_runs_of_later_drawings_chain_and_a_gap_stops_the_climb()
    {
        var c = new ScreenCover();
        c.Reset(1280, 720);
        Strip(c, Late, 0, 1280, 500, 900);      // the ground
        Strip(c, Middle, 0, 1280, 300, 510);    // a hill row's opaque part, overlapping it
        Strip(c, Middle, 0, 1280, 100, 280);    // a higher one, with a gap of 20 rows below it
        Assert.Equal(301f, c.CoveredAbove(Early, 10, 400, 800), 2);
        // The hill row itself is raised past the ground only.
        Assert.Equal(501f, c.CoveredAbove(Middle, 10, 400, 800), 2);

        // Segments with a gap between them cover nothing in the gap.
        var gap = new ScreenCover();
        gap.Reset(1280, 720);
        gap.AddStrip(Late, new[] { new Vector2(0, 400), new Vector2(300, 400), new Vector2(340, 400), new Vector2(1280, 400) },
            new[] { new Vector2(0, 800), new Vector2(1280, 800) });
        Assert.Equal(401f, gap.CoveredAbove(Early, 0, 296, 700), 2);
        Assert.Equal(700f, gap.CoveredAbove(Early, 296, 344, 700), 2);
        // A sloped edge covers each column below its lowest point there.
        var slope = new ScreenCover();
        slope.Reset(1280, 720);
        slope.AddStrip(Late, new[] { new Vector2(0, 400), new Vector2(80, 480) }, new[] { new Vector2(0, 800), new Vector2(80, 800) });
        Assert.Equal(409f, slope.CoveredAbove(Early, 0, 8, 700), 2);
        Assert.Equal(481f, slope.CoveredAbove(Early, 0, 80, 700), 2);
        // A new frame forgets it all.
        slope.Reset(1280, 720);
        Assert.True(slope.IsEmpty);
        Assert.Equal(700f, slope.CoveredAbove(Early, 0, 80, 700), 2);
    }
    [Fact]
    public void Strips_cover_only_the_columns_they_reach_even_across_the_frames_sides()
    {
        var c = new ScreenCover();
        c.Reset(1280, 720);
        Strip(c, Late, -300, 96, 400, 900);     // in from the left side
        Strip(c, Late, 160, 240, 100, 900);     // beside it, higher
        Strip(c, Late, 1200, 1700, 300, 900);   // out past the right side
        Strip(c, Late, -500, -10, 50, 900);     // wholly off the frame: covers nothing
        Strip(c, Late, 1300, 1500, 50, 900);
        Assert.Equal(401f, c.CoveredAbove(Early, 0, 96, 700), 2);
        Assert.Equal(101f, c.CoveredAbove(Early, 160, 240, 700), 2);
        Assert.Equal(700f, c.CoveredAbove(Early, 96, 160, 700), 2);
        Assert.Equal(301f, c.CoveredAbove(Early, 1200, 1280, 700), 2);
        Assert.Equal(401f, c.CoveredAbove(Early, 0, 8, 700), 2);
    }
}
