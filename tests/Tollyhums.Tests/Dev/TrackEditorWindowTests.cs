using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Dev;

/// <summary>The track editor in the real window: the track from the side with its knobs, one handle selected.</summary>
public sealed class TrackEditorWindowTests
{
    [WindowFact]
    public void The_editor_shows_the_road_its_knobs_and_the_selected_handle()
    {
        (Screenshot s, GameProcess.Result r) = GameShot.Take("editor-window", "editor.png", TimeSpan.FromSeconds(90),
            "--scene", "TrackEditor", "--bear", "pemblebear", "--frames", "60");
        Assert.Contains("TrackEditor: opened the shipped pemblebear_track", r.Output);
        int w = s.Width, h = s.Height;
        Assert.True(s.DistinctColours() > 50, "a painted picture, not a blank window");
        // The pink selection ring round a handle, somewhere over the road.
        Assert.True(s.Fraction(0, h * 25 / 100, w, h * 85 / 100, (cr, cg, cb) => cr > 220 && cg < 120 && cb > 120 && cb < 200) > 0.0004, "no selection ring");
        // Gold knobs of the Aligned junctions, and white handle knobs with their arms.
        Assert.True(s.Fraction(0, h * 25 / 100, w, h * 85 / 100, (cr, cg, cb) => cr > 200 && cg > 150 && cg < 210 && cb < 80) > 0.001, "no junction knobs");
        Assert.True(s.Fraction(0, h * 25 / 100, w, h * 85 / 100, (cr, cg, cb) => cr > 235 && cg > 235 && cb > 235) > 0.002, "no handle knobs or arms");
        // The status line names the selection.
        Assert.True(s.Fraction(w * 10 / 100, 0, w * 90 / 100, h * 10 / 100, (cr, cg, cb) => cr > 230 && cg > 230 && cb > 230) > 0.01, "no status line");
    }
}
