/*
 * Paints a 1280 by 720 picture of a road with up to three bears in cars and a flying car with its
 * rider, and saves it as PNG. The background goes on first, then the cars, with each passenger
 * after its car so that it lies on top. Every rig is loaded through RigPose from the content root,
 * posed at a fixed time and drawn through a view matrix; cars whose rig file is missing are left
 * out.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;

namespace Tollyhums.ContentBuilder.Preview;

/// <summary>A mock race frame (sky, hills, road) to judge the rigs in context at game scale.</summary>
public static class Scene
{
    public static void Write(string contentRoot, string file)
    {
        string Rig(string n) => Path.Combine(contentRoot, "Rigs", n, n + ".rig.json");
        const int W = 1280, H = 720;
        using var bmp = new SKBitmap(W, H);
        using var c = new SKCanvas(bmp);
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                new[] { Ink.Hex("#5fb8f5"), Ink.Hex("#bfe8ff") }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, W, H, sky);
        }

        using (var hill = Ink.FillPaint(Ink.Hex("#9fdc7a")))
        {
            // The ovals reach up to y 380 and 420; the grass and dirt painted next hide their
            // lower parts.
            c.DrawOval(new SKPoint(300, 640), new SKSize(520, 260), hill);
            c.DrawOval(new SKPoint(1000, 660), new SKSize(560, 240), hill);
        }

        using (var grass = Ink.FillPaint(Ink.Hex("#6cc84a")))
        {
            c.DrawRect(0, 560, W, 30, grass);
        }

        using (var dirt = Ink.FillPaint(Ink.Hex("#b07a48")))
        {
            c.DrawRect(0, 585, W, H - 585, dirt);
        }

        float groundY = 575;
        var bears = Characters.BearStyle.All.Select(b => b.Id).ToArray();
        for (int i = 0; i < 3 && i < bears.Length; i++)
        {
            // Maps i = 0, 1, 2 to entries 0, 2 and 5 of the bear list.
            var b = bears[i * 2 + (i == 2 ? 1 : 0)];
            if (!File.Exists(Rig(b + "_car")))
            {
                continue;
            }

            using var car = new RigPose(Rig(b + "_car"));
            using var bear = new RigPose(Rig(b + "_seat"));
            float x = 240 + i * 400;
            // The negative y scale turns the rig's upward axis into the canvas's downward one: a
            // point 100 units above the rig origin lands 120 px above groundY, at y 455.
            var view = SKMatrix.Concat(SKMatrix.CreateTranslation(x, groundY), SKMatrix.CreateScale(1.2f, -1.2f));
            // The time offset of 0.1 per car shows the cars at different moments of the same
            // animation.
            car.Apply("car_racing", 0.1f * i);
            car.Draw(c, view);
            bear.Apply(i == 1 ? "celebration-exp_ani" : "idle_ani", 0.3f);
            var seat = car.Seat ?? new SKPoint();
            // The seat offset is applied inside the view, so it is in rig units and scales along:
            // a seat at (10, 50) puts the bear 12 px right and 60 px up. Without a seat point the
            // bear sits at the car's origin.
            bear.Draw(c, SKMatrix.Concat(view, SKMatrix.CreateTranslation(seat.X, seat.Y)));
        }

        if (File.Exists(Rig("grimble_car")) && File.Exists(Rig("grimble_rider")))
        {
            using var car = new RigPose(Rig("grimble_car"));
            using var rider = new RigPose(Rig("grimble_rider"));
            var view = SKMatrix.Concat(SKMatrix.CreateTranslation(1120, groundY - 250), SKMatrix.CreateScale(1f, -1f));
            car.Apply("car_racing", 0.2f);
            car.Draw(c, view);
            rider.Apply("angry_loop", 0.2f);
            var seat = car.Seat ?? new SKPoint();
            rider.Draw(c, SKMatrix.Concat(view, SKMatrix.CreateTranslation(seat.X, seat.Y)));
        }

        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        // Replaces an existing file; the target folder must already exist.
        using var f = File.Create(file);
        data.SaveTo(f);
    }
}
