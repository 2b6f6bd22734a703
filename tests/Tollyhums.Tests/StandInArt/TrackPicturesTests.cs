/*
 * Checks when TerrainTextures.Track hands out the front, cap and top pictures it keeps and when it
 * paints a new set. Each test opens a headless host before asking for pictures, as those belong to
 * the runtime that asked. Evidence comes from two sides: Assert.Same shows that a picture was
 * reused, and the static SetsPainted counter shows how many sets the steps in between cost. The
 * counter is compared with a reading taken in the same test, so its starting value does not
 * matter.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.StandInArt;

public sealed class TrackPicturesTests
{
    [Theory]
    [InlineData("zolbin")]
    [InlineData("tovarine")]
    [InlineData("pemblebear")]
    public void TheKeptTrackPicturesAreTexelForTexelThoseFreshlyPaintedAndTheSameForEveryTrackOfTheTheme(string bear)
    {
        using HeadlessHost host = TestSupport.GameHost();
        TerrainTheme theme = TerrainTheme.For(bear);
        var (front, cap, top) = TerrainTextures.Track(theme);
        Assert.Equal(Texels(TerrainTextures.Front(theme)), Texels(front));
        Assert.Equal(Texels(TerrainTextures.Cap(theme)), Texels(cap));
        Assert.Equal(Texels(TerrainTextures.Top(theme)), Texels(top));
        Assert.Equal(TextureWrap.Repeat, front.Wrap);

        // Read after the first Track call and the fresh paintings, so the last assertion covers
        // just the second Track call and the materials.
        int painted = TerrainTextures.SetsPainted;
        var again = TerrainTextures.Track(theme);
        Assert.Same(front, again.front);
        Assert.Same(cap, again.cap);
        Assert.Same(top, again.top);
        // Two tracks' materials share the pictures, not just equal copies of them.
        Assert.Same(front, theme.Materials(300f).front.Texture);
        Assert.Equal(painted, TerrainTextures.SetsPainted);
    }

    [Fact]
    public async Task PicturesPaintedAheadAreTheOnesTheTrackTakesAndOnlyTheLastThemeAndTheRuntimeThatAskedKeepThem()
    {
        TerrainTheme beach = TerrainTheme.For("jibbetbear"), snow = TerrainTheme.For("tovarine");
        // Declared outside the host's block, because the picture has to outlive its runtime to be
        // compared under the next one.
        Texture first;
        using (HeadlessHost host = TestSupport.GameHost())
        {
            int before = TerrainTextures.SetsPainted;
            await TerrainTextures.PaintAhead(beach).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(before + 1, TerrainTextures.SetsPainted);
            first = TerrainTextures.Track(beach).front;
            Assert.Equal(before + 1, TerrainTextures.SetsPainted);

            // Another theme takes the place; coming back paints again rather than keeping every theme's pictures.
            Assert.NotSame(first, TerrainTextures.Track(snow).front);
            Texture back = TerrainTextures.Track(beach).front;
            Assert.NotSame(first, back);
            // Three sets: beach painted ahead, snow, then beach once more.
            Assert.Equal(before + 3, TerrainTextures.SetsPainted);
            first = back;
        }
        // A picture uploaded by one runtime's device is never handed to another.
        using (HeadlessHost other = TestSupport.GameHost())
            Assert.NotSame(first, TerrainTextures.Track(beach).front);
    }

    [Fact]
    public async Task APaintingPutOffIsLeftOutWhenAnotherThemeWasAskedForMeanwhileAndDoneWhenItIsStillWanted()
    {
        using HeadlessHost host = TestSupport.GameHost();
        TerrainTheme beach = TerrainTheme.For("jibbetbear"), snow = TerrainTheme.For("tovarine");
        int before = TerrainTextures.SetsPainted;
        // Track(snow) runs within the 100 ms delay, so when the wait is over beach is no longer
        // the theme last asked for. The one set counted below is snow's.
        Task later = TerrainTextures.PaintAhead(beach, TimeSpan.FromMilliseconds(100));
        _ = TerrainTextures.Track(snow);
        await later.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(before + 1, TerrainTextures.SetsPainted);

        // This time nothing else is asked for during the delay, so beach is painted as the second
        // set, and the Track call after it adds none.
        await TerrainTextures.PaintAhead(beach, TimeSpan.FromMilliseconds(100)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(before + 2, TerrainTextures.SetsPainted);
        _ = TerrainTextures.Track(beach);
        Assert.Equal(before + 2, TerrainTextures.SetsPainted);
    }

    private static byte[] Texels(Texture t) => t.Pixels.ToArray();
}
