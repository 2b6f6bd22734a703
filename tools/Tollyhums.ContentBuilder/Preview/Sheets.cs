/*
 * Renders grids of posed rigs to PNG files so that their setup poses and animations can be checked
 * by eye. Write finds the built rigs on disk, gathers rows of cells and hands each set to Grid,
 * which paints and saves one sheet. A Cell carries a label and a deferred draw action, so no cell
 * is posed or drawn until Grid calls it. Cells of a row often share one RigPose, so an action has
 * to set the state it depends on before it draws.
 */
using SkiaSharp;

namespace Tollyhums.ContentBuilder.Preview;

/// <summary>Contact sheets of every rig in its setup pose and in frames of its animations (for looking, not shipped).</summary>
public static class Sheets
{
    /// <summary>
    /// Draw receives the canvas and a matrix from rig units, y up, to sheet pixels. The action must
    /// draw through that matrix, because Grid leaves the canvas itself untransformed.
    /// </summary>
    public sealed record Cell(string Label, Action<SKCanvas, SKMatrix> Draw);

    /// <summary>
    /// Works on rig files that a build has already left under contentRoot, and skips rigs whose
    /// file is missing. One rows list serves the sheets in turn, which works because Grid has run
    /// the draw actions before the list is cleared.
    /// </summary>
    public static void Write(string contentRoot, string outDir)
    {
        Directory.CreateDirectory(outDir);
        string Rig(string n) => Path.Combine(contentRoot, "Rigs", n, n + ".rig.json");
        // A bear counts only if its seated rig exists, so the stand and car sheets leave out a
        // bear without one too.
        var bears = Characters.BearStyle.All.Select(b => b.Id).Where(id => File.Exists(Rig(id + "_seat"))).ToArray();

        // Seated bears: setup and the middle of each animation.
        var rows = new List<List<Cell>>();
        foreach (var b in bears)
        {
            var pose = new RigPose(Rig(b + "_seat"));
            var row = new List<Cell> { PoseCell(pose, b, null, 0) };
            row.AddRange(pose.Animations.Select(a => PoseCell(pose, a, a, MidTime(a))));
            rows.Add(row);
        }

        Grid(Path.Combine(outDir, "bears_seat.png"), rows, 230, 250, 1f, 205);

        rows.Clear();
        foreach (var b in bears.Where(b => File.Exists(Rig(b + "_stand"))))
        {
            var pose = new RigPose(Rig(b + "_stand"));
            var row = new List<Cell> { PoseCell(pose, b, null, 0) };
            row.AddRange(pose.Animations.Select(a => PoseCell(pose, a, a, MidTime(a))));
            rows.Add(row);
        }

        Grid(Path.Combine(outDir, "bears_stand.png"), rows, 220, 250, 1f, 225);

        rows.Clear();
        foreach (var b in bears.Where(b => File.Exists(Rig(b + "_car"))))
        {
            var car = new RigPose(Rig(b + "_car"));
            var bear = new RigPose(Rig(b + "_seat"));
            // Car and bear are separate rigs with their own animation names, so a cell names one
            // for each; null stands for the setup pose.
            rows.Add(new List<Cell>
            {
                CarCell(car, bear, b, null, 0, null),
                CarCell(car, bear, "racing", "car_racing", 0.1f, "idle_ani"),
                CarCell(car, bear, "start", "car_race_start", 0.3f, "jumping-ani"),
                CarCell(car, bear, "special", "Special_object_ani", 0.5f, "celebration-exp_ani"),
                CarCell(car, bear, "dirty", null, 0, "sad_exp_idle_ani", dirt: true),
                CarCell(car, bear, "foam", null, 0, "washing_ani", foam: true),
                CarCell(car, null, "car only", null, 0, null),
            });
        }

        Grid(Path.Combine(outDir, "cars.png"), rows, 330, 300, 1f, 270);

        var props = new[] { "grimble_car", "grimble_rider", "heart_nitro", "steering_wheel", "fuel_pump", "hose_dryer" }
            .Where(n => File.Exists(Rig(n))).ToArray();
        rows.Clear();
        foreach (var n in props)
        {
            var pose = new RigPose(Rig(n));
            var row = new List<Cell> { PoseCell(pose, n, null, 0) };
            foreach (var a in pose.Animations)
            {
                row.Add(PoseCell(pose, a, a, MidTime(a)));
            }

            if (n == "hose_dryer")
            {
                // The skin set here stays on the shared pose after the cell is drawn. PoseCell
                // sets "default" itself, so the plain cells do not depend on the order of drawing.
                row.Add(new Cell("skin dryer", (c, v) => { pose.Skin = "dryer"; pose.Apply("drying", 0.3f); pose.ForceVisible("dryer"); pose.Draw(c, v); }));
                row.Add(new Cell("skin splash", (c, v) => { pose.Skin = "splash"; pose.Apply("water", 0.3f); pose.ForceVisible("water"); pose.Draw(c, v); }));
            }

            if (n == "grimble_car" && File.Exists(Rig("grimble_rider")))
            {
                var rider = new RigPose(Rig("grimble_rider"));
                row.Add(new Cell("with rider", (c, v) =>
                {
                    pose.Apply("car_racing", 0.1f);
                    pose.Draw(c, v);
                    rider.Apply("angry_loop", 0.3f);
                    var seat = pose.Seat ?? new SKPoint();
                    // The seat offset is in the car's rig units. Concat applies the translation
                    // first and v second, so the offset is scaled and flipped together with the
                    // rider.
                    rider.Draw(c, SKMatrix.Concat(v, SKMatrix.CreateTranslation(seat.X, seat.Y)));
                }));
            }

            rows.Add(row);
        }

        Grid(Path.Combine(outDir, "props.png"), rows, 260, 260, 1f, 200);

        // Animation strips: eight frames across a few key animations.
        rows.Clear();
        // With no bears the list stays empty and Grid writes no strips sheet; the check also
        // guards bears[0].
        if (bears.Length > 0)
        {
            var b = bears[0];
            var seat = new RigPose(Rig(b + "_seat"));
            foreach (var a in new[] { "idle_ani", "jumping-ani", "celebration-exp_ani", "eating_ani", "sad_exp_ani" })
            {
                rows.Add(Strip(seat, a, 8));
            }

            if (File.Exists(Rig(b + "_stand")))
            {
                var stand = new RigPose(Rig(b + "_stand"));
                rows.Add(Strip(stand, "Special_object_happy_ani3", 8));
            }
        }

        Grid(Path.Combine(outDir, "strips.png"), rows, 200, 250, 0.8f, 210);

        Scene.Write(contentRoot, Path.Combine(outDir, "scene.png"));
    }

    /// <summary>
    /// Samples n evenly spaced times from 0 up to, but not including, the end: a duration of 2 with
    /// n = 8 gives 0.00, 0.25 and so on to 1.75.
    /// </summary>
    private static List<Cell> Strip(RigPose pose, string anim, int n)
    {
        var d = pose.Duration(anim);
        return Enumerable.Range(0, n).Select(i => PoseCell(pose, $"{anim} {i * d / n:0.00}", anim, i * d / n)).ToList();
    }

    /// <summary>
    /// The times are fixed per name, not computed from the duration. A name not listed gets 0.3, so
    /// an animation whose telling moment falls elsewhere needs its own arm.
    /// </summary>
    private static float MidTime(string anim) => anim switch
    {
        "jumping-ani" => 0.3f,
        "jar_happy_ani" => 0.4f,
        "Special_object_happy_ani3" => 0.4f,
        "sad_exp_ani" => 1.1f,
        "eating_ani" => 0.5f,
        "drinking_ani" => 0.8f,
        _ => 0.3f,
    };

    private static Cell PoseCell(RigPose pose, string label, string? anim, float t) =>
        new(label, (c, v) => { pose.Skin = "default"; pose.Apply(anim, t); pose.Draw(c, v); });

    /// <summary>
    /// Draws the car first and the bear over it, moved to the car's seat, or to the car's origin if
    /// it reports none. A null bear leaves the car alone, and dirt wins if both flags are set.
    /// </summary>
    private static Cell CarCell(RigPose car, RigPose? bear, string label, string? anim, float t, string? bearAnim,
        bool dirt = false, bool foam = false) =>
        new(label, (c, v) =>
        {
            car.Apply(anim, t);
            if (dirt || foam)
            {
                car.ForceVisible(dirt ? "dirt_" : "foam_");
            }

            car.Draw(c, v);
            if (bear != null)
            {
                bear.Apply(bearAnim, 0.4f);
                var seat = car.Seat ?? new SKPoint();
                bear.Draw(c, SKMatrix.Concat(v, SKMatrix.CreateTranslation(seat.X, seat.Y)));
            }
        });

    /// <summary>
    /// Returns before touching the disk when there are no rows, so an earlier picture of that name
    /// stays. The widest row sets the width and shorter rows show bare background: three rows, the
    /// widest of seven cells, at 330 by 300 give 2310 by 900 pixels.
    /// </summary>
    public static void Grid(string file, List<List<Cell>> rows, int cw, int ch, float scale, float originY)
    {
        if (rows.Count == 0)
        {
            return;
        }

        int cols = rows.Max(r => r.Count);
        using var bmp = new SKBitmap(cols * cw, rows.Count * ch);
        using var canvas = new SKCanvas(bmp);
        using (var bg = new SKPaint())
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, bmp.Height),
                new[] { new SKColor(0x9c, 0xd8, 0xff), new SKColor(0xe2, 0xf6, 0xff) }, SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, bmp.Width, bmp.Height, bg);
        }

        using var font = new SKFont(SKTypeface.Default, 13);
        using var text = new SKPaint { Color = new SKColor(40, 60, 90), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(255, 255, 255, 120), Style = SKPaintStyle.Stroke };
        using var ground = new SKPaint { Color = new SKColor(90, 160, 80, 90), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        for (int r = 0; r < rows.Count; r++)
        {
            for (int k = 0; k < rows[r].Count; k++)
            {
                float x = k * cw, y = r * ch;
                canvas.DrawRect(x, y, cw, ch, grid);
                canvas.DrawLine(x, y + originY, x + cw, y + originY, ground);
                // Puts the rig origin at the middle of the cell on the ground line; the negative y
                // scale turns y up into y down. In the second cell of the first row, with cw 230,
                // originY 205 and scale 1, rig point (0, 100) lands at (345, 105).
                var view = SKMatrix.Concat(SKMatrix.CreateTranslation(x + cw / 2f, y + originY), SKMatrix.CreateScale(scale, -scale));
                canvas.Save();
                // Keeps a rig larger than its cell from painting over the neighbours; Restore
                // lifts the clip again, without which later cells would be clipped away.
                canvas.ClipRect(new SKRect(x, y, x + cw, y + ch));
                rows[r][k].Draw(canvas, view);
                canvas.Restore();
                canvas.DrawText(rows[r][k].Label, x + 4, y + ch - 6, font, text);
            }
        }

        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        using var f = File.Create(file);
        data.SaveTo(f);
    }
}
