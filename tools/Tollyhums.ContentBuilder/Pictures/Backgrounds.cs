/*
 * Paints the parallax scenery, clouds, suns and floating ornaments, and hands each picture to
 * PictureFile.Write. Build queues one job per picture and then runs the queue in parallel, so the
 * painters keep their paths and Random objects local and only read the shared theme and look data.
 * A layer painter takes its land colours from a Theme and passes them through a Look, which adds
 * light and haze. Ground shapes come from a periodic height function, and the same function later
 * places trees, buildings and flowers on the slope. Random objects have fixed seeds, so the number
 * and order of random draws decide how a picture looks.
 */
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using static Tollyhums.ContentBuilder.Draw.Shapes;

namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>
/// Parallax layers per bear and look, clouds, suns and zolbin's ambient elements. Layers carry no dark outlines so
/// the characters stand out in front of them, and every far/mid/near tile wraps: shapes near an edge are drawn again
/// one tile to the left and right, and ground profiles are sums of sines with whole periods across the tile.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Width of a layer tile in drawing units, and also the period of Wave and the shift used by
    /// Wrapped. Fixed positions such as the landmark's 1100 or the beach ball's 1860 are plain
    /// numbers, so they don't follow a change made here.
    /// </summary>
    public const float TileW = 2048;
    /// <summary>
    /// Each name becomes part of the output paths and selects the colours in MakeLook and Sun. Both
    /// of those treat a name they don't list as sunset, so a new look needs its own arm in each.
    /// </summary>
    public static readonly string[] Looks = { "morning", "afternoon", "sunset" };

    /// <summary>
    /// Selects the branch that Far paints. That switch has no default, so a kind added here draws
    /// nothing until it gets a case there.
    /// </summary>
    private enum FarKind { Hills, Sea, Mountains, Mesas }

    /// <summary>
    /// Bear is both a folder name and the key that Feature, Landmark, Near and NearDecor switch on.
    /// Seed is offset for each use: for zolbin's 11, the far hills use 12 and 13, the mid hills 21
    /// and 22, and the near bank 31. The colours are stored unlit; painters run the land colours
    /// through Look.L, while MakeLook blends the two sky colours.
    /// </summary>
    private sealed record Theme(
        string Bear, int Seed, FarKind Far,
        SKColor SkyTop, SKColor SkyBottom,
        SKColor FarBack, SKColor FarFront,
        SKColor MidBack, SKColor MidFront,
        SKColor Near, SKColor NearDark, SKColor Accent);

    /// <summary>
    /// The last entry, snorvel, has no case of its own in Feature, Landmark and NearDecor and is
    /// drawn by their default branches. A new bear added without cases would therefore get the same
    /// crystals, pines and ice castle.
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new("zolbin", 11, FarKind.Hills, Ink.Hex("#58b7f0"), Ink.Hex("#d7f1ff"),
            Ink.Hex("#a9dcc0"), Ink.Hex("#8fd29a"), Ink.Hex("#9bdc74"), Ink.Hex("#74c955"),
            Ink.Hex("#5dbb3f"), Ink.Hex("#449f31"), Ink.Hex("#ff6f93")),
        new("jibbetbear", 22, FarKind.Sea, Ink.Hex("#5cc6f2"), Ink.Hex("#d4f4ff"),
            Ink.Hex("#8fd9c8"), Ink.Hex("#36bfe0"), Ink.Hex("#f9e2a0"), Ink.Hex("#f4d184"),
            Ink.Hex("#f2cc7e"), Ink.Hex("#e0b264"), Ink.Hex("#ff86b4")),
        new("tovarine", 33, FarKind.Mountains, Ink.Hex("#7fb6f0"), Ink.Hex("#e4f1ff"),
            Ink.Hex("#9fb6e6"), Ink.Hex("#7e9ad6"), Ink.Hex("#d6e4f8"), Ink.Hex("#f4f8ff"),
            Ink.Hex("#fbfdff"), Ink.Hex("#bcd2f0"), Ink.Hex("#ff8a3d")),
        new("mopwick", 44, FarKind.Hills, Ink.Hex("#7ccbf5"), Ink.Hex("#ffe3f0"),
            Ink.Hex("#d4bfe8"), Ink.Hex("#b9d9a0"), Ink.Hex("#b2e070"), Ink.Hex("#92d04e"),
            Ink.Hex("#86c84a"), Ink.Hex("#69b03a"), Ink.Hex("#ff9ccf")),
        new("pemblebear", 55, FarKind.Mesas, Ink.Hex("#6fb8ec"), Ink.Hex("#ffe6b8"),
            Ink.Hex("#eeae8a"), Ink.Hex("#e08466"), Ink.Hex("#f9d596"), Ink.Hex("#f5c27a"),
            Ink.Hex("#eeb870"), Ink.Hex("#d69a58"), Ink.Hex("#5cbf5a")),
        new("snorvel", 66, FarKind.Mountains, Ink.Hex("#9c8fe8"), Ink.Hex("#f2e6ff"),
            Ink.Hex("#a999e4"), Ink.Hex("#8a74d2"), Ink.Hex("#d6cbf6"), Ink.Hex("#f6f2ff"),
            Ink.Hex("#ddd2fb"), Ink.Hex("#b2a0ea"), Ink.Hex("#6fd8ee")),
    };

    /// <summary>Colours of one look: the sky and how the land is lit.</summary>
    private sealed class Look
    {
        /// <summary>
        /// Sky compares this with "sunset", so it has to stay one of the names in Looks.
        /// </summary>
        public required string Name;
        /// <summary>
        /// Gradient colours of the sky from top to horizon. Bottom is also the colour that distant
        /// land fades into, which is what ties the hills to the sky behind them.
        /// </summary>
        public required SKColor Top, Middle, Bottom;
        public required SKColor Tint;
        /// <summary>
        /// Weight of Tint when land is lit: 0 leaves the theme colour as it is, 1 would replace it.
        /// </summary>
        public required float TintAmount;
        public required float Dim;
        /// <summary>
        /// Multiplies the haze asked for by a painter. Morning raises it to 1.35, so a requested
        /// 0.5 becomes 0.675 there and stays 0.5 in the other looks.
        /// </summary>
        public float Haze = 1;

        /// <summary>The land colour under this light, fading into the sky's horizon colour by <paramref name="haze"/>.</summary>
        public SKColor L(SKColor c, float haze = 0)
        {
            // Tint first, then dimming, then haze, so that haze covers the land colour as already
            // lit. The mixed-in colours are given the alpha of c, so blending doesn't pull a
            // translucent colour towards another opacity.
            var lit = Ink.Darken(Ink.Mix(c, Tint.WithAlpha(c.Alpha), TintAmount), Dim);
            // The cap keeps at least 15 % of the land's own colour. In the morning look a haze of
            // 0.7 would come to 0.945 and be held at 0.85. With haze 0, as for the front hills and
            // the near layer, the sky colour stays out altogether.
            return haze > 0 ? Ink.Mix(lit, Bottom.WithAlpha(c.Alpha), Math.Min(0.85f, haze * Haze)) : lit;
        }
    }

    /// <summary>
    /// Derives a look from the theme's own sky, so the bears keep different hues at the same time
    /// of day. Morning pales the top and warms the horizon; sunset leans on fixed purple, pink and
    /// orange and keeps just 12 to 40 % of the theme's sky in its three colours. The default arm
    /// takes any unlisted name as sunset and doesn't throw.
    /// </summary>
    private static Look MakeLook(Theme t, string name) => name switch
    {
        "morning" => new Look
        {
            Name = name, Top = Ink.Mix(t.SkyTop, SKColors.White, 0.22f), Middle = Ink.Mix(Ink.Lighten(t.SkyTop, 0.4f), t.SkyBottom, 0.3f),
            Bottom = Ink.Mix(t.SkyBottom, Ink.Hex("#ffecd6"), 0.65f), Tint = Ink.Hex("#fff8ee"), TintAmount = 0.16f, Dim = 0, Haze = 1.35f,
        },
        "afternoon" => new Look
        {
            Name = name, Top = Ink.Darken(t.SkyTop, 0.12f), Middle = Ink.Mix(Ink.Lighten(t.SkyTop, 0.25f), t.SkyBottom, 0.3f),
            Bottom = t.SkyBottom, Tint = Ink.Hex("#fff4c0"), TintAmount = 0.04f, Dim = 0,
        },
        _ => new Look
        {
            Name = name, Top = Ink.Mix(t.SkyTop, Ink.Hex("#5b4bb0"), 0.6f), Middle = Ink.Mix(Ink.Hex("#ff8fa3"), t.SkyTop, 0.12f),
            Bottom = Ink.Mix(Ink.Hex("#ffc67a"), t.SkyBottom, 0.15f), Tint = Ink.Hex("#ff9a9a"), TintAmount = 0.15f, Dim = 0,
        },
    };

    /// <summary>
    /// Queues 6 themes x 3 looks x 4 layers = 72 pictures, then 5 clouds, 3 suns and 4 ambient
    /// pieces, 84 in all. Nothing is drawn while the list is being built; the work starts at the
    /// loop on the last line.
    /// </summary>
    public static void Build(string root)
    {
        var jobs = new List<Action>();
        foreach (var t in Themes)
        {
            foreach (var ln in Looks)
            {
                var theme = t;
                // One Look is shared by the four layer jobs of this theme. They may run at the
                // same time, which works because painters read its fields and never assign them.
                var look = MakeLook(t, ln);
                string dir = $"Pictures/Backgrounds/{t.Bear}/{ln}";
                // The width and height passed for each layer must agree with the numbers inside
                // its painter: Sky fills down to 1024, and Far, Mid and Near repeat 512, 448 and
                // 256 as their constant H. Changing one side alone would lift the ground off the
                // bottom edge or cut it.
                jobs.Add(() => PictureFile.Write(root, dir + "_sky", TileW, 1024, c => Sky(c, look), note: "sky", scale: 0.5f));
                jobs.Add(() => PictureFile.Write(root, dir + "_far", TileW, 512, c => Far(c, theme, look), 0.5f, 0f, note: "far layer, wraps", scale: 1));
                jobs.Add(() => PictureFile.Write(root, dir + "_mid", TileW, 448, c => Mid(c, theme, look), 0.5f, 0f, note: "mid layer, wraps", scale: 1));
                jobs.Add(() => PictureFile.Write(root, dir + "_near", TileW, 256, c => Near(c, theme, look), 0.5f, 0f, note: "near layer, wraps", scale: 1));
            }
        }

        for (int i = 1; i <= 5; i++)
        {
            // A for loop has one variable for all its rounds, and the jobs run after it ends.
            // Without this copy each cloud job would see i as 6.
            int k = i;
            // The same size sets the picture and is passed to Cloud, which places its lobes as
            // fractions of it.
            var (w, h) = CloudSize(k);
            jobs.Add(() => PictureFile.Write(root, $"Pictures/Backgrounds/clouds/cloud_{k}", w, h, c => Cloud(c, k, w, h), note: "drifting cloud"));
        }

        foreach (var ln in Looks)
        {
            var name = ln;
            jobs.Add(() => PictureFile.Write(root, $"Pictures/Backgrounds/sun/sun_{name}", 320, 320, c => Sun(c, name), note: "sun"));
        }

        // The ambient painters take no size and use fixed coordinates that suit the sizes given
        // here. HotAirBalloon, for example, is centred on x 100 of 200, so a new size means moving
        // its drawing too.
        jobs.Add(() => PictureFile.Write(root, "Pictures/Backgrounds/zolbin/ambient_hot_air_balloon", 200, 280, HotAirBalloon, note: "ambient element"));
        jobs.Add(() => PictureFile.Write(root, "Pictures/Backgrounds/zolbin/ambient_birds", 180, 100, Birds, note: "ambient element, flying left"));
        jobs.Add(() => PictureFile.Write(root, "Pictures/Backgrounds/zolbin/ambient_party_balloons", 140, 240, PartyBalloons, note: "ambient element"));
        jobs.Add(() => PictureFile.Write(root, "Pictures/Backgrounds/zolbin/ambient_banner", 460, 220, Banner, note: "floating banner"));
        // Returns after the last job has ended. Jobs run in no set order and on several threads,
        // so a painter must not rely on another having run. Exceptions from jobs reach the caller
        // wrapped in an AggregateException.
        Parallel.ForEach(jobs, j => j());
    }

    // ---------------------------------------------------------------- sky

    private static void Sky(SKCanvas c, Look look)
    {
        using var p = Ink.FillPaint(look.Top);
        // The horizon colour is given twice, at 0.86 and 1, so the sky stays flat from about y 881
        // to the bottom at 1024. Both end points share x 0, so the colour varies with height alone
        // and the tile joins itself without a seam.
        p.Shader = SKShader.CreateLinearGradient(P(0, 0), P(0, 1024),
            new[] { look.Top, look.Middle, look.Bottom, look.Bottom }, new[] { 0f, 0.5f, 0.86f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, TileW, 1024, p);
        if (look.Name == "sunset")
        {
            // A warm glow band low in the sky; uniform along x so the sky still tiles.
            using var g = Ink.FillPaint(SKColors.Transparent);
            g.Shader = SKShader.CreateLinearGradient(P(0, 640), P(0, 1024),
                new[] { Ink.Hex("#ffd08a").WithAlpha(0), Ink.Hex("#ffe0a0").WithAlpha(150), Ink.Hex("#fff0c0").WithAlpha(90) },
                new[] { 0f, 0.75f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 640, TileW, 384, g);
        }
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A periodic ground line: heights (from the bottom) as sums of sines with whole periods across the tile.</summary>
    private sealed class Wave
    {
        /// <summary>
        /// One sine per entry: amplitude, whole cycles across the tile, and phase. The cycle count
        /// is an int because a fractional one would make the heights at x 0 and x TileW differ and
        /// show a step where tiles meet.
        /// </summary>
        private readonly (float A, int K, float Ph)[] _t;
        private readonly float _base;

        /// <summary>
        /// The first period gets the full amplitude and each later one half of the one before. With
        /// base 340, amplitude 70 and three periods that is 70, 35 and 17.5, each varied by up to
        /// 20 %, so the line stays between 193 and 487. Check that range against the layer height
        /// when changing the numbers.
        /// </summary>
        public Wave(int seed, float baseH, float amp, params int[] periods)
        {
            var rng = new Random(seed);
            _base = baseH;
            _t = new (float, int, float)[periods.Length];
            float a = amp;
            for (int i = 0; i < periods.Length; i++)
            {
                // Takes two random numbers per period, amplitude before phase. Adding a period at
                // the end leaves the earlier sines unchanged, while inserting one in front
                // reshapes the whole line.
                _t[i] = (a * (0.8f + (float)rng.NextDouble() * 0.4f), periods[i], (float)(rng.NextDouble() * Math.PI * 2));
                a *= 0.5f;
            }
        }

        /// <summary>
        /// Height above the bottom of the picture, so callers subtract it from the layer height to
        /// get a canvas y. Moving x by TileW adds whole turns to each sine, so a wrapped copy
        /// stands at the same height as the shape it repeats.
        /// </summary>
        public float H(float x)
        {
            float h = _base;
            foreach (var (a, k, ph) in _t)
            {
                h += a * MathF.Sin(2 * MathF.PI * k * x / TileW + ph);
            }

            return h;
        }
    }

    /// <summary>
    /// Turns a height function into a closed shape that the caller must dispose. The function is
    /// called for x from -64 to 2112, so it has to accept values outside the tile.
    /// </summary>
    private static SKPath Ground(Func<float, float> h, float height)
    {
        // Runs a little past both edges and below the bottom, so rims stroked along it never draw the tile's sides.
        var p = new SKPath();
        p.MoveTo(-64, height + 64);
        for (int i = -16; i <= 528; i++)
        {
            // Samples every 4 units, since 2048 / 512 = 4. The range of i therefore starts at x
            // -64 and ends at 2112, right above the two bottom corners, which makes the sides
            // vertical. The subtraction flips a height into canvas coordinates, where y grows
            // downwards.
            float x = i * TileW / 512;
            p.LineTo(x, height - h(x));
        }

        p.LineTo(TileW + 64, height + 64);
        p.Close();
        return p;
    }

    /// <summary>Fills a ground shape with a vertical gradient and a soft lighter rim along its top edge.</summary>
    private static void Land(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float height, SKColor? rim = null)
    {
        // The gradient starts at the highest crest of this path and ends at the picture's bottom,
        // not at the path's own bottom 64 units further down, so the full range from top to bottom
        // colour falls inside the picture.
        var b = path.TightBounds;
        Sparkles.VGrad(c, path, top, bottom, b.Top, height);
        if (rim is { } r)
        {
            // The stroke is centred on the edge, and the clip drops its outer half. About 5 of its
            // 10 units remain inside the land, blurred, so the light never spills onto the sky.
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var s = Ink.StrokePaint(r, 10);
            s.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            using var shifted = new SKPath(path);
            c.DrawPath(path, s);
            c.Restore();
        }
    }

    /// <summary>Runs <paramref name="draw"/> at x and, when the shape reaches over an edge, one tile to either side.</summary>
    private static void Wrapped(float x, float reach, Action<float> draw)
    {
        // Calls draw from one to three times, so values it took from a shared Random would differ
        // between copies and shift the later sequence; callers here pick theirs first. The reach
        // must cover the shape's half-width, or the part beyond an edge goes missing on the other
        // side. For example x 2040 with reach 17 ends at 2057, so a second copy is drawn at -8.
        draw(x);
        if (x - reach < 0)
        {
            draw(x + TileW);
        }

        if (x + reach > TileW)
        {
            draw(x - TileW);
        }
    }

    /// <summary>Soft shaded fill for scenery: shading and a gentle same-hue edge, never a dark outline.</summary>
    private static void Soft(SKCanvas c, SKPath p, SKColor fill, float edge = 2f, float shine = 0.5f)
    {
        // Passes its own edge colour to Ink.Blob: the fill darkened by 0.22 and partly
        // transparent. That is what keeps scenery softer than the outlined ambient pieces, which
        // hand Blob a strong line colour instead. Small details such as snow caps pass an edge of
        // 0.
        Ink.Blob(c, p, fill, edge, Ink.Darken(fill, 0.22f).WithAlpha(140), shine, 0.8f);
    }

    /// <summary>
    /// Evenly spread value between a and b that uses up one number of the sequence. Adding,
    /// removing or reordering calls changes everything drawn later from the same Random.
    /// </summary>
    private static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    // ---------------------------------------------------------------- far layer

    private static void Far(SKCanvas c, Theme t, Look look)
    {
        const float H = 512;
        // The layer painters multiply the seed differently, which gives zolbin 78 here, 148 in Mid
        // and 348 in Near, so the layers of one bear don't share a random sequence.
        var rng = new Random(t.Seed * 7 + 1);
        switch (t.Far)
        {
            case FarKind.Hills:
            {
                // The back range is painted first and stands higher, base 340 against 262, so it
                // shows above the front one. Its haze is also stronger, 0.5 at the crest and 0.3
                // lower down against 0.35 and 0.2, which makes it look farther away.
                var back = new Wave(t.Seed + 1, 340, 70, 2, 5, 9);
                using (var p = Ground(back.H, H))
                {
                    Land(c, p, look.L(t.FarBack, 0.5f), look.L(t.FarBack, 0.3f), H, look.L(Ink.Lighten(t.FarBack, 0.3f), 0.4f));
                }

                var front = new Wave(t.Seed + 2, 262, 56, 3, 7, 11);
                using (var p = Ground(front.H, H))
                {
                    Land(c, p, look.L(t.FarFront, 0.35f), look.L(t.FarFront, 0.2f), H, look.L(Ink.Lighten(t.FarFront, 0.3f), 0.3f));
                    c.Save();
                    c.ClipRect(new SKRect(0, 0, TileW, H));
                    // Little round far trees dotted over the front hills.
                    var dot = look.L(Ink.Darken(t.FarFront, 0.12f), 0.3f);
                    for (int i = 0; i < 46; i++)
                    {
                        float x = R(rng, 0, TileW), r = R(rng, 9, 17);
                        // Centres lie 4 to 40 below the hill line. A large tree near the top still
                        // breaks the outline: radius 17 at depth 4 rises 13 above it.
                        float y = H - front.H(x) + R(rng, 4, 40);
                        Wrapped(x, r, xx =>
                        {
                            using var d = Circle(xx, y, r);
                            Ink.Blob(c, d, dot, 0, shine: 0.3f, shadow: 0.5f);
                        });
                    }

                    c.Restore();
                }

                break;
            }

            case FarKind.Sea:
            {
                // Islands on the horizon, then the sea up to the horizon line.
                const float horizon = 270;
                var isl = new Wave(t.Seed + 1, 230, 130, 2, 3, 7);
                // The height never falls below 250, which is 20 under the horizon of 270. The sea
                // painted next covers those low stretches, so land shows as an island just where
                // the wave rises above 270, and no gap opens between land and water.
                using (var p = Ground(x => Math.Max(horizon - 20, isl.H(x)) , H))
                {
                    Land(c, p, look.L(t.FarBack, 0.45f), look.L(t.FarBack, 0.3f), H, look.L(Ink.Lighten(t.FarBack, 0.3f), 0.3f));
                }

                using (var sea = new SKPath())
                {
                    // The water's top edge lies at y 512 - 270 = 242. It must be painted after the
                    // islands, as it is what cuts their feet off in a straight line.
                    sea.AddRect(new SKRect(0, H - horizon, TileW, H));
                    var water = look.L(t.FarFront);
                    Sparkles.VGrad(c, sea, Ink.Mix(water, look.Bottom, 0.35f), Ink.Darken(water, 0.08f), H - horizon, H);
                }

                using (var glint = Ink.StrokePaint(SKColors.White.WithAlpha(150), 3))
                {
                    for (int i = 0; i < 70; i++)
                    {
                        // Glints start between 10 and 262 below the horizon, so they stay on the
                        // water. Each line extends half its length to either side of x, well
                        // within the reach of a full length given to Wrapped.
                        float x = R(rng, 0, TileW), y = H - horizon + R(rng, 10, horizon - 8), len = R(rng, 10, 40);
                        Wrapped(x, len, xx => c.DrawLine(xx - len / 2, y, xx + len / 2, y, glint));
                    }
                }

                // A few sailboats far out.
                foreach (float bx in new[] { 380f, 1240f, 1790f })
                {
                    // The boats have fixed places far from both edges and are about 20 units wide
                    // to each side, so they need no wrapping. The random number picks one of three
                    // sail colours.
                    Sailboat(c, bx, H - horizon + 34, look, rng.Next(3));
                }

                break;
            }

            case FarKind.Mountains:
            {
                // Both ranges use one painter. The front one has more but lower peaks, at most 360
                // against 480, so the back range remains visible behind it, and its weaker haze
                // brings it closer.
                DrawMountains(c, t.Seed + 1, 7, 330, 480, H, look.L(t.FarBack, 0.3f), look, 0.3f);
                DrawMountains(c, t.Seed + 2, 9, 230, 360, H, look.L(t.FarFront, 0.15f), look, 0.15f);
                break;
            }

            case FarKind.Mesas:
            {
                DrawMesas(c, t.Seed + 1, 5, 290, 400, H, look.L(t.FarBack, 0.4f), look);
                DrawMesas(c, t.Seed + 2, 6, 220, 300, H, look.L(t.FarFront, 0.2f), look);
                break;
            }
        }
    }

    /// <summary>
    /// Expects fill already lit and hazed by the caller; look and haze serve to colour the snow.
    /// Peak heights are picked between lo and hi, and hi also fixes where the gradient starts.
    /// </summary>
    private static void DrawMountains(SKCanvas c, int seed, int n, float lo, float hi, float H, SKColor fill, Look look, float haze)
    {
        var rng = new Random(seed);
        var peaks = new List<(float X, float H, float Slope)>();
        for (int i = 0; i < n; i++)
        {
            // One peak per equal slot, placed in its middle 70 %, so peaks vary without bunching
            // up. With 7 peaks a slot is about 293 wide. Slope is the height lost per unit of
            // distance from the peak.
            peaks.Add((TileW * (i + R(rng, 0.15f, 0.85f)) / n, R(rng, lo, hi), R(rng, 0.55f, 0.85f)));
        }

        float Height(float x)
        {
            float best = 40;
            foreach (var pk in peaks)
            {
                float d = MathF.Abs(x - pk.X);
                // Measures the distance the short way round the tile, so a peak near one edge also
                // raises the ground at the other. For a peak at 2000 and x 20 the direct distance
                // is 1980, but round the edge it is 68.
                d = MathF.Min(d, TileW - d);
                // The highest cone wins at each x, over a floor of 40. A peak 400 high with slope
                // 0.8 still gives 320 at a distance of 100.
                best = MathF.Max(best, pk.H - d * pk.Slope);
            }

            return best;
        }

        using var raw = Ground(Height, H);
        using var mount = Rounded(new SKPath(raw), 26);
        // Starts at the greatest possible height instead of the tallest peak drawn, so the shading
        // doesn't depend on the random heights.
        Sparkles.VGrad(c, mount, Ink.Lighten(fill, 0.12f), Ink.Darken(fill, 0.04f), H - hi, H);
        c.Save();
        c.ClipPath(mount, SKClipOperation.Intersect, true);
        // Shadowed right flanks: each peak's right side a little darker.
        foreach (var pk in peaks)
        {
            // The reach is the cone's half-width at the bottom: height 400 with slope 0.8 gives
            // 500. The dark wedge runs from the peak to that foot on the right, and the clip to
            // the mountains removes what falls outside the rock.
            Wrapped(pk.X, pk.H / pk.Slope, xx =>
            {
                using var side = Polygon(P(xx, H - pk.H - 4), P(xx + pk.H / pk.Slope, H + 4), P(xx + pk.H / pk.Slope * 0.25f, H + 4));
                using var sp = Ink.FillPaint(Ink.Darken(fill, 0.08f).WithAlpha(120));
                sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                c.DrawPath(side, sp);
            });
        }

        // Snow caps: the top of each peak's own cone down to a wavy line, so a cap never spills onto a neighbour.
        var snow = look.L(Ink.Hex("#ffffff"), haze * 0.6f);
        foreach (var pk in peaks)
        {
            // Snow covers the top 22 % of the peak. For height 400 and slope 0.8 that is 88 deep,
            // so the line lies at y 512 - 400 + 88 = 200, and the cone is 110 wide to each side
            // there.
            float capH = pk.H * 0.22f;
            float y0 = H - pk.H + capH;
            float half = capH / pk.Slope;
            Wrapped(pk.X, half + 10, xx =>
            {
                using var cap = new SKPath();
                // The sides of the cap run parallel to the cone but 20 higher, which here makes it
                // 135 wide instead of 110. It thus overlaps the edge of the rock, and the clip
                // trims it to the rounded outline with no bare strip left.
                cap.MoveTo(xx, H - pk.H - 20);
                cap.LineTo(xx + half + 20 / pk.Slope, y0);
                int waves = 4;
                for (int k = 0; k < waves; k++)
                {
                    // Draws the lower edge from right to left in four curves, each a quarter of
                    // the width, or 55 in the same example. The control point swings between 16
                    // below and 4 above the snow line, which makes the edge wavy; the fourth curve
                    // ends exactly at -half.
                    float xa = xx + half - (k + 0.5f) * 2 * half / waves;
                    float xb = xx + half - (k + 1) * 2 * half / waves;
                    cap.QuadTo(xa, y0 + (k % 2 == 0 ? 16 : -4), xb, y0 + (k % 2 == 0 ? 4 : 8));
                }

                cap.LineTo(xx - half - 20 / pk.Slope, y0);
                cap.Close();
                Sparkles.VGrad(c, cap, snow, Ink.Mix(snow, fill, 0.15f), y0 - capH, y0 + 14);
            });
        }

        c.Restore();
    }

    /// <summary>
    /// Works like DrawMountains, with one mesa per slot and the highest one winning at each x, but
    /// with flat-topped profiles. Half is the nominal half-width, and fill must already be lit.
    /// </summary>
    private static void DrawMesas(SKCanvas c, int seed, int n, float lo, float hi, float H, SKColor fill, Look look)
    {
        var rng = new Random(seed);
        var mesas = new List<(float X, float H, float Half)>();
        for (int i = 0; i < n; i++)
        {
            mesas.Add((TileW * (i + R(rng, 0.2f, 0.8f)) / n, R(rng, lo, hi), R(rng, 70, 170)));
        }

        float Height(float x)
        {
            // The desert floor between mesas, 16 to 44 high. It has three whole cycles across the
            // tile, so it wraps too.
            float best = 30 + 14 * MathF.Sin(2 * MathF.PI * 3 * x / TileW);
            foreach (var m in mesas)
            {
                float d = MathF.Abs(x - m.X);
                d = MathF.Min(d, TileW - d);
                float u = d / m.Half;
                // Flat out to 75 % of the half-width, then an S-shaped drop that reaches zero at
                // 115 %. With Half 100 the top is level up to 75, stands at half height at 95 and
                // has gone by 115.
                float k = u < 0.75f ? 1 : u > 1.15f ? 0 : 1 - SmoothStep((u - 0.75f) / 0.4f);
                best = MathF.Max(best, m.H * k);
            }

            return best;
        }

        using var raw = Ground(Height, H);
        using var mesa = Rounded(new SKPath(raw), 14);
        Sparkles.VGrad(c, mesa, Ink.Lighten(fill, 0.1f), Ink.Darken(fill, 0.06f), H - hi, H);
        c.Save();
        c.ClipPath(mesa, SKClipOperation.Intersect, true);
        using (var band = Ink.StrokePaint(Ink.Darken(fill, 0.1f).WithAlpha(110), 7))
        {
            band.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            // Rock layers every 38 units at the same heights on all the mesas. The lines cross the
            // whole tile, so they meet at its edges, and the clip restricts them to the rock.
            for (float y = H - hi + 30; y < H; y += 38)
            {
                c.DrawLine(0, y, TileW, y, band);
            }
        }

        using (var topLight = Ink.FillPaint(Ink.Lighten(fill, 0.25f).WithAlpha(140)))
        {
            foreach (var m in mesas)
            {
                // A light strip 12 high that starts 4 above the table top, leaving about 8
                // visible. It is as wide as the nominal mesa, and the clip cuts its ends where the
                // rock already slopes down.
                Wrapped(m.X, m.Half, xx => c.DrawRect(xx - m.Half, H - m.H - 4, m.Half * 2, 12, topLight));
            }
        }

        c.Restore();
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, so the mesa walls meet top and floor without
    /// a kink. Input outside the range is clamped; 0.25 gives 0.156 and 0.5 gives 0.5.
    /// </summary>
    private static float SmoothStep(float u)
    {
        u = Math.Clamp(u, 0, 1);
        return u * u * (3 - 2 * u);
    }

    private static void Sailboat(SKCanvas c, float x, float y, Look look, int v)
    {
        // v indexes the three sail colours, so it must be 0, 1 or 2; other values throw.
        var sail = look.L(new[] { Ink.Hex("#ffffff"), Ink.Hex("#ffe36a"), Ink.Hex("#ff9fc0") }[v], 0.2f);
        using var hull = RoundRect(x - 18, y - 6, x + 18, y + 2, 0, 0, 8, 8);
        Ink.Blob(c, hull, look.L(Ink.Hex("#e85a5a"), 0.25f), 0, shine: 0.2f);
        using var s = Polygon(P(x - 2, y - 44), P(x - 2, y - 9), P(x - 20, y - 9));
        Ink.Blob(c, s, sail, 0, shine: 0.3f);
        using var s2 = Polygon(P(x + 1, y - 38), P(x + 1, y - 9), P(x + 14, y - 9));
        Ink.Blob(c, s2, Ink.Darken(sail, 0.06f), 0, shine: 0.2f);
    }

    // ---------------------------------------------------------------- mid layer

    private static void Mid(SKCanvas c, Theme t, Look look)
    {
        const float H = 448;
        var back = new Wave(t.Seed + 10, 205, 50, 2, 5, 8);
        var front = new Wave(t.Seed + 11, 135, 55, 3, 4, 9);
        // One Random runs through the back features, the speckles and then the front features. A
        // change in how many numbers one of them takes therefore rearranges what comes after it.
        var rng = new Random(t.Seed * 13 + 5);
        using (var p = Ground(back.H, H))
        {
            Land(c, p, look.L(t.MidBack, 0.22f), look.L(Ink.Darken(t.MidBack, 0.05f), 0.15f), H, look.L(Ink.Lighten(t.MidBack, 0.35f), 0.15f));
        }

        // Features on the back hills are smaller and hazier.
        Features(c, t, look, back, H, rng, far: true);
        // Painted after the back hills' features, so the front hills hide the feet of trees
        // standing behind them.
        using (var p = Ground(front.H, H))
        {
            Land(c, p, look.L(t.MidFront), look.L(Ink.Darken(t.MidFront, 0.1f)), H, look.L(Ink.Lighten(t.MidFront, 0.35f)));
            Speckle(c, p, t, look, front, H, rng);
        }

        Features(c, t, look, front, H, rng, far: false);
    }

    /// <summary>Soft texture on the front hills: grass tufts, sand ripples or snow sparkles.</summary>
    private static void Speckle(SKCanvas c, SKPath ground, Theme t, Look look, Wave w, float H, Random rng)
    {
        c.Save();
        c.ClipPath(ground, SKClipOperation.Intersect, true);
        var d = look.L(Ink.Darken(t.MidFront, 0.08f));
        var l = look.L(Ink.Lighten(t.MidFront, 0.25f));
        for (int i = 0; i < 90; i++)
        {
            float x = R(rng, 0, TileW);
            // Marks lie 20 to 170 below the hill line, and the clip stops those near a steep slope
            // from showing against the sky.
            float y = H - w.H(x) + R(rng, 20, 170);
            float r = R(rng, 10, 22);
            Wrapped(x, r * 2, xx =>
            {
                using var arc = new SKPath();
                arc.MoveTo(xx - r, y);
                // A quadratic curve gets halfway to its control point, so the arc rises a quarter
                // of r: 5 units for r 20.
                arc.QuadTo(xx, y - r * 0.5f, xx + r, y);
                Ink.Line(c, arc, (i % 3 == 0 ? l : d).WithAlpha(150), 3);
            });
        }

        c.Restore();
    }

    private static void Features(SKCanvas c, Theme t, Look look, Wave w, float H, Random rng, bool far)
    {
        // Things on the back hills are drawn at 62 % size with a haze of 0.25 and in greater
        // number, which makes them read as farther away.
        float s = far ? 0.62f : 1f;
        float haze = far ? 0.25f : 0f;
        int n = far ? 11 : 9;
        // One landmark per tile on the front hills, placed where it does not cross an edge.
        float landmarkX = 1100;
        for (int i = 0; i < n; i++)
        {
            float x = TileW * (i + R(rng, 0.1f, 0.9f)) / n;
            // Leaves 200 units clear on both sides of the landmark, enough for the pyramid, the
            // widest, at 190 to each side. The skip comes before size and variant are drawn, so a
            // skipped item uses up one random number instead of three.
            if (!far && MathF.Abs(x - landmarkX) < 200)
            {
                continue;
            }

            // The foot is set 10 or 16 below the hill line, so that an object on a slope looks
            // planted and doesn't float on its downhill side.
            float y = H - w.H(x) + (far ? 10 : 16);
            float size = s * R(rng, 0.8f, 1.2f);
            int v = rng.Next(3);
            // The reach grows with the item's size, 90 units at size 1. A wider kind of feature
            // would need a larger number here to stay whole at the tile edge.
            Wrapped(x, 90 * size, xx => Feature(c, t, look, xx, y, size, v, haze));
        }

        if (!far)
        {
            Landmark(c, t, look, landmarkX, H - w.H(landmarkX) + 18);
        }
    }

    /// <summary>
    /// x and y mark the foot of the item, s scales it, and v from 0 to 2 picks a variant: another
    /// colour, size or lean, or another object altogether, such as a hut in place of a palm.
    /// </summary>
    private static void Feature(SKCanvas c, Theme t, Look look, float x, float y, float s, int v, float haze)
    {
        // A contact shadow that fades with distance: alpha 50 on the front hills and 25 at haze
        // 0.25. The formula needs a haze of at most 0.5, beyond which the value would turn
        // negative.
        Ink.Glow(c, P(x, y - 2), 30 * s, 5 * s, new SKColor(30, 40, 60, (byte)(50 * (1 - haze * 2))), 4 * s);
        switch (t.Bear)
        {
            case "zolbin":
                // Variant 1 carries red dots and variant 2 a darker crown; a null dot colour gives
                // a plain tree.
                LollipopTree(c, x, y, s, look.L(v == 2 ? Ink.Hex("#58c04a") : Ink.Hex("#6fcf4e"), haze), look.L(Ink.Hex("#b07a4a"), haze), v == 1 ? look.L(Ink.Hex("#ff5d6e"), haze) : (SKColor?)null);
                break;
            case "jibbetbear":
                if (v == 0)
                {
                    BeachHut(c, x, y, s * 0.8f, look, haze, look.L(t.Accent, haze));
                }
                else
                {
                    Palm(c, x, y, s, look, haze, v == 2);
                }

                break;
            case "tovarine":
                // The snow gets half the haze of the needles, so it remains bright on the far
                // hills.
                Pine(c, x, y, s * (v == 2 ? 0.8f : 1.05f), look.L(Ink.Hex("#3f9a78"), haze), look.L(Ink.Hex("#ffffff"), haze * 0.5f), look.L(Ink.Hex("#8a5a3a"), haze));
                break;
            case "mopwick":
                LollipopTree(c, x, y, s, look.L(v == 1 ? Ink.Hex("#ffc4e0") : Ink.Hex("#ff9fcf"), haze), look.L(Ink.Hex("#a0684a"), haze), look.L(Ink.Hex("#ffffff"), haze));
                break;
            case "pemblebear":
                if (v == 0)
                {
                    Rock(c, x, y, s, look.L(Ink.Hex("#d98a62"), haze));
                }
                else
                {
                    Cactus(c, x, y, s * (v == 2 ? 0.75f : 1f), look.L(t.Accent, haze), v == 2 ? look.L(Ink.Hex("#ff7fb0"), haze) : (SKColor?)null);
                }

                break;
            default:
                if (v == 0)
                {
                    Crystal(c, x, y, s, look.L(t.Accent, haze), look);
                }
                else
                {
                    Pine(c, x, y, s * 0.95f, look.L(Ink.Hex("#8c7ad0"), haze), look.L(Ink.Hex("#ffffff"), haze * 0.5f), look.L(Ink.Hex("#7a5a8a"), haze));
                }

                break;
        }
    }

    /// <summary>
    /// Draws the single large object of the tile with its foot at x, y. It isn't wrapped, so x has
    /// to leave room for the widest one.
    /// </summary>
    private static void Landmark(SKCanvas c, Theme t, Look look, float x, float y)
    {
        switch (t.Bear)
        {
            case "zolbin": Windmill(c, x, y, look); break;
            case "jibbetbear": Lighthouse(c, x, y, look); break;
            case "tovarine": Snowman(c, x, y, 1.3f, look); break;
            case "mopwick": Cottage(c, x, y, look); break;
            case "pemblebear": Pyramid(c, x, y, look); break;
            default: IceCastle(c, x, y, look); break;
        }
    }

    /// <summary>
    /// The trunk reaches up to 60 s and the crown's centre sits at 82 s with radius 36 s, so the
    /// crown, drawn second, covers the trunk's end. Dots fall within 22 s of the crown's middle and
    /// so stay on the leaves.
    /// </summary>
    private static void LollipopTree(SKCanvas c, float x, float y, float s, SKColor leaf, SKColor trunk, SKColor? dots)
    {
        using var tr = RoundRect(x - 6 * s, y - 60 * s, x + 6 * s, y + 4, 5 * s);
        Soft(c, tr, trunk, 1.5f, 0.2f);
        using var crown = Puff(x, y - 82 * s, 36 * s, 7, (int)(x * 7 + y), 0.42f);
        Soft(c, crown, leaf, 2.2f, 0.8f);
        if (dots is { } d)
        {
            var rng = new Random((int)x);
            for (int i = 0; i < 6; i++)
            {
                float a = (float)(i * 1.1 + rng.NextDouble());
                float rr = 22 * s * (float)rng.NextDouble();
                using var dot = Circle(x + rr * MathF.Cos(a), y - 84 * s + rr * MathF.Sin(a), 4.5f * s);
                Soft(c, dot, d, 0, 0.6f);
            }
        }
    }

    private static void Pine(SKCanvas c, float x, float y, float s, SKColor leaf, SKColor snow, SKColor trunk)
    {
        using var tr = RoundRect(x - 6 * s, y - 24 * s, x + 6 * s, y + 4, 3 * s);
        Soft(c, tr, trunk, 1.2f, 0.2f);
        // Stacks three tiers from the widest at the bottom to the narrowest on top, with
        // half-widths of 44, 34 and 24 times s. Each new tier covers the tip of the one below, so
        // the loop must run upwards.
        for (int i = 0; i < 3; i++)
        {
            float w = (44 - i * 10) * s, top = y - (58 + i * 30) * s, bot = y - (14 + i * 28) * s;
            using var tier = RoundedPolygon(6 * s, P(x, top - 14 * s), P(x + w, bot), P(x - w, bot));
            Soft(c, tier, Ink.Lighten(leaf, i * 0.05f), 2, 0.5f);
            using var cap = new SKPath();
            cap.MoveTo(x, top - 12 * s);
            // The snow ends halfway down the tier at 0.55 of its half-width. The tier is about
            // 0.62 w wide there, so a rim of green stays visible beside the snow.
            cap.LineTo(x + w * 0.55f, top + (bot - top) * 0.5f);
            cap.QuadTo(x + w * 0.3f, top + (bot - top) * 0.62f, x + w * 0.1f, top + (bot - top) * 0.5f);
            cap.QuadTo(x - w * 0.15f, top + (bot - top) * 0.66f, x - w * 0.55f, top + (bot - top) * 0.5f);
            cap.Close();
            using var rc = Rounded(cap, 4 * s);
            Soft(c, rc, snow, 0, 0.4f);
        }
    }

    private static void Palm(SKCanvas c, float x, float y, float s, Look look, float haze, bool lean)
    {
        // Mirrors the whole palm: trunk curve, rings and crown are all offset by dir, so it bends
        // right with 1 and left with -1.
        float dir = lean ? -1 : 1;
        var trunk = look.L(Ink.Hex("#c98a52"), haze);
        using var tp = new SKPath();
        tp.MoveTo(x - 7 * s, y + 4);
        tp.QuadTo(x + dir * 4 * s, y - 70 * s, x + dir * 26 * s, y - 130 * s);
        tp.LineTo(x + dir * 36 * s, y - 126 * s);
        tp.QuadTo(x + dir * 14 * s, y - 70 * s, x + 7 * s, y + 4);
        tp.Close();
        Soft(c, tp, trunk, 1.5f, 0.3f);
        using (var ring = Ink.StrokePaint(Ink.Darken(trunk, 0.15f).WithAlpha(160), 2.4f))
        {
            for (int i = 1; i < 8; i++)
            {
                float u = i / 8f;
                // The sideways offset grows with u squared to follow the curved trunk, little at
                // the foot and most at the top. At u 1 it would be 31 s, the middle of the trunk's
                // upper end, which spans 26 s to 36 s.
                float cx = x + dir * (26 * s + 5 * s) * u * u, cy = y - 128 * s * u;
                c.DrawLine(cx - 7 * s, cy, cx + 7 * s, cy + 2, ring);
            }
        }

        var leaf = look.L(Ink.Hex("#4fbf5a"), haze);
        float hx = x + dir * 30 * s, hy = y - 130 * s;
        foreach (var a in new[] { -160f, -125f, -60f, -20f, 20f, 160f })
        {
            float rad = a * MathF.PI / 180;
            // Leaf tips lie on a flat ellipse that is pushed down by 26 s, so the fronds droop.
            // The one at -20 degrees points upwards, yet its tip ends about 16 s below the crown.
            float ex = hx + MathF.Cos(rad) * 62 * s, ey = hy + MathF.Sin(rad) * 30 * s + 26 * s;
            using var fr = new SKPath();
            fr.MoveTo(hx, hy);
            fr.QuadTo((hx + ex) / 2 + MathF.Sin(rad) * 10 * s, (hy + ey) / 2 - 28 * s, ex, ey);
            fr.QuadTo((hx + ex) / 2, (hy + ey) / 2 - 6 * s, hx, hy + 4 * s);
            fr.Close();
            Soft(c, fr, leaf, 1.8f, 0.5f);
        }

        // Painted after the fronds, so the coconuts sit in front of where the leaves join.
        foreach (var (ox, oy) in new[] { (-6f, 6f), (6f, 8f) })
        {
            using var nut = Circle(hx + ox * s, hy + oy * s, 6 * s);
            Soft(c, nut, look.L(Ink.Hex("#8a5a32"), haze), 1, 0.6f);
        }
    }

    private static void BeachHut(SKCanvas c, float x, float y, float s, Look look, float haze, SKColor stripe)
    {
        using var body = RoundRect(x - 34 * s, y - 60 * s, x + 34 * s, y + 4, 4 * s);
        Soft(c, body, look.L(Ink.Hex("#ffffff"), haze), 1.5f, 0.3f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var st = Ink.FillPaint(stripe))
        {
            for (int i = 0; i < 5; i++)
            {
                // Five stripes, 8 s wide and 16 s apart. The last one runs from 30 s to 38 s, past
                // the wall's edge at 34 s, and the clip cuts it.
                c.DrawRect(x - 34 * s + i * 16 * s, y - 60 * s, 8 * s, 70 * s, st);
            }
        }

        c.Restore();
        using var door = RoundRect(x - 10 * s, y - 36 * s, x + 10 * s, y + 4, 8 * s, 8 * s, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#6aa8e8"), haze), 1, 0.3f);
        // Comes after the wall and its stripes, as its lower edge at 56 s has to cover the top of
        // the wall at 60 s.
        using var roof = RoundedPolygon(5 * s, P(x, y - 92 * s), P(x + 46 * s, y - 56 * s), P(x - 46 * s, y - 56 * s));
        Soft(c, roof, look.L(Ink.Hex("#ff7a6a"), haze), 1.5f, 0.5f);
    }

    private static void Cactus(SKCanvas c, float x, float y, float s, SKColor green, SKColor? flower)
    {
        using var trunk = Capsule(P(x, y), P(x, y - 96 * s), 15 * s);
        using var armL = Capsule(P(x - 30 * s, y - 70 * s), P(x - 30 * s, y - 44 * s), 9 * s);
        using var elL = Capsule(P(x - 30 * s, y - 44 * s), P(x, y - 44 * s), 9 * s);
        using var armR = Capsule(P(x + 28 * s, y - 84 * s), P(x + 28 * s, y - 58 * s), 9 * s);
        using var elR = Capsule(P(x + 28 * s, y - 58 * s), P(x, y - 58 * s), 9 * s);
        // Joining trunk, arms and elbows into one path gives a single outline and shading; drawn
        // one by one, the pieces would show edges where they overlap.
        using var all = Union(trunk, armL, elL, armR, elR);
        Soft(c, all, green, 2, 0.7f);
        using (var rib = Ink.StrokePaint(Ink.Darken(green, 0.15f).WithAlpha(140), 2))
        {
            c.DrawLine(x - 5 * s, y - 100 * s, x - 5 * s, y - 4, rib);
            c.DrawLine(x + 5 * s, y - 100 * s, x + 5 * s, y - 4, rib);
        }

        // A null flower colour means a cactus without a blossom.
        if (flower is { } f)
        {
            using var fl = Puff(x, y - 112 * s, 6 * s, 5, 3, 0.9f);
            Soft(c, fl, f, 1, 0.6f);
        }
    }

    private static void Rock(SKCanvas c, float x, float y, float s, SKColor fill)
    {
        using var r = new SKPath();
        r.MoveTo(x - 40 * s, y + 4);
        r.CubicTo(x - 40 * s, y - 40 * s, x - 8 * s, y - 44 * s, x + 8 * s, y - 36 * s);
        r.CubicTo(x + 30 * s, y - 34 * s, x + 42 * s, y - 16 * s, x + 42 * s, y + 4);
        r.Close();
        Soft(c, r, fill, 1.5f, 0.6f);
    }

    private static void Crystal(SKCanvas c, float x, float y, float s, SKColor fill, Look look)
    {
        // Each shard is given as offset, height, half-width and tilt. The two leaning ones come
        // first, so the tall upright one stands in front of them.
        foreach (var (ox, h, w, a) in new[] { (-16f, 70f, 13f, -12f), (14f, 56f, 11f, 14f), (0f, 100f, 16f, 0f) })
        {
            c.Save();
            // Turns the shard about its own foot, so it leans while its base stays in place.
            c.RotateDegrees(a, x + ox * s, y);
            using var cr = RoundedPolygon(2.5f * s, P(x + ox * s - w * s, y + 4), P(x + ox * s - w * s, y - h * s * 0.75f),
                P(x + ox * s, y - h * s), P(x + ox * s + w * s, y - h * s * 0.75f), P(x + ox * s + w * s, y + 4));
            Soft(c, cr, fill, 1.8f, 1f);
            // Darkens the right half of the shard. It is drawn inside the same rotation, so it
            // tilts along with the shape.
            using var facet = Polygon(P(x + ox * s, y - h * s), P(x + ox * s + w * s, y - h * s * 0.75f), P(x + ox * s + w * s, y + 4), P(x + ox * s, y + 4));
            using var fp = Ink.FillPaint(Ink.Darken(fill, 0.1f).WithAlpha(120));
            c.DrawPath(facet, fp);
            c.Restore();
        }

        Sparkles.Glint(c, x - 6 * s, y - 86 * s, 7 * s, 220);
    }

    private static void Windmill(SKCanvas c, float x, float y, Look look)
    {
        using var tower = RoundedPolygon(6, P(x - 34, y + 4), P(x - 20, y - 130), P(x + 20, y - 130), P(x + 34, y + 4));
        Soft(c, tower, look.L(Ink.Hex("#fff4e4")), 2, 0.5f);
        using var roof = RoundedPolygon(8, P(x, y - 172), P(x + 30, y - 126), P(x - 30, y - 126));
        Soft(c, roof, look.L(Ink.Hex("#ff5a52")), 2, 0.6f);
        using var door = RoundRect(x - 10, y - 30, x + 10, y + 4, 10, 10, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#b0703a")), 1.5f, 0.3f);
        using var win = Circle(x, y - 82, 9);
        Soft(c, win, look.L(Ink.Hex("#8fd0ff")), 1.5f, 1f);
        var sail = look.L(Ink.Hex("#ffffff"));
        for (int i = 0; i < 4; i++)
        {
            c.Save();
            // Each arm is drawn pointing straight up and then turned about the hub at y - 128,
            // which gives 20, 110, 200 and 290 degrees. The hub is painted after the loop to hide
            // the inner ends.
            c.RotateDegrees(20 + i * 90, x, y - 128);
            using var arm = RoundRect(x - 4, y - 128 - 92, x + 4, y - 128, 3);
            Soft(c, arm, look.L(Ink.Hex("#b0703a")), 1, 0.2f);
            using var blade = RoundRect(x + 3, y - 128 - 88, x + 26, y - 128 - 24, 5);
            Soft(c, blade, sail, 1.5f, 0.4f);
            c.Restore();
        }

        using var hub = Circle(x, y - 128, 9);
        Soft(c, hub, look.L(Ink.Hex("#ffd23a")), 1.5f, 0.8f);
    }

    private static void Lighthouse(SKCanvas c, float x, float y, Look look)
    {
        using var tower = RoundedPolygon(6, P(x - 30, y + 4), P(x - 18, y - 150), P(x + 18, y - 150), P(x + 30, y + 4));
        Soft(c, tower, look.L(Ink.Hex("#ffffff")), 2, 0.5f);
        c.Save();
        c.ClipPath(tower, SKClipOperation.Intersect, true);
        using (var red = Ink.FillPaint(look.L(Ink.Hex("#ff5a6a"))))
        {
            for (int i = 0; i < 3; i++)
            {
                // The bands are 80 wide, more than the tower at any height, and the clip trims
                // them to its taper.
                c.DrawRect(x - 40, y - 40 - i * 50, 80, 24, red);
            }
        }

        c.Restore();
        using var lamp = RoundRect(x - 16, y - 178, x + 16, y - 150, 4);
        Soft(c, lamp, look.L(Ink.Hex("#fff0a0")), 2, 1f);
        Ink.Glow(c, P(x, y - 164), 30, 20, Ink.Hex("#fff6c0").WithAlpha(120), 10);
        using var roof = RoundedPolygon(5, P(x, y - 200), P(x + 22, y - 176), P(x - 22, y - 176));
        Soft(c, roof, look.L(Ink.Hex("#ff5a6a")), 2, 0.6f);
    }

    private static void Snowman(SKCanvas c, float x, float y, float s, Look look)
    {
        var snow = look.L(Ink.Hex("#ffffff"));
        // Built from the ground up, so each ball overlaps the one beneath it, and the scarf then
        // covers the seam between the upper two.
        using var b1 = Circle(x, y - 28 * s, 32 * s);
        using var b2 = Circle(x, y - 78 * s, 24 * s);
        using var b3 = Circle(x, y - 116 * s, 18 * s);
        Soft(c, b1, snow, 2, 0.4f);
        Soft(c, b2, snow, 2, 0.4f);
        Soft(c, b3, snow, 2, 0.4f);
        using var scarf = RoundRect(x - 22 * s, y - 102 * s, x + 22 * s, y - 92 * s, 5 * s);
        Soft(c, scarf, look.L(Ink.Hex("#ff5a5a")), 1.5f, 0.5f);
        using var tail = RoundRect(x + 8 * s, y - 98 * s, x + 18 * s, y - 72 * s, 4 * s);
        Soft(c, tail, look.L(Ink.Hex("#ff5a5a")), 1.5f, 0.5f);
        // This colour isn't passed through look, so eyes, buttons and mouth keep the same dark
        // tone in all the looks.
        var eye = Ink.Hex("#3a3050");
        using (var e = Ink.FillPaint(eye))
        {
            c.DrawCircle(x - 6 * s, y - 120 * s, 3 * s, e);
            c.DrawCircle(x + 6 * s, y - 120 * s, 3 * s, e);
            c.DrawCircle(x, y - 82 * s, 3 * s, e);
            c.DrawCircle(x, y - 68 * s, 3 * s, e);
        }

        using var nose = RoundedPolygon(1.5f * s, P(x, y - 116 * s), P(x + 16 * s, y - 112 * s), P(x, y - 110 * s));
        Soft(c, nose, look.L(Ink.Hex("#ff8a3d")), 1, 0.4f);
        Face.Smile(c, x, y - 108 * s, 6 * s, 2 * s, eye, 1.6f * s);
        Face.Cheek(c, x - 11 * s, y - 112 * s, 4 * s, 2.5f * s);
        Face.Cheek(c, x + 11 * s, y - 112 * s, 4 * s, 2.5f * s);
        using var hat = RoundRect(x - 14 * s, y - 152 * s, x + 14 * s, y - 130 * s, 3 * s);
        Soft(c, hat, look.L(Ink.Hex("#4a6ad0")), 1.5f, 0.5f);
        using var brim = RoundRect(x - 22 * s, y - 134 * s, x + 22 * s, y - 128 * s, 3 * s);
        Soft(c, brim, look.L(Ink.Hex("#4a6ad0")), 1.5f, 0.5f);
    }

    private static void Cottage(SKCanvas c, float x, float y, Look look)
    {
        using var body = RoundRect(x - 56, y - 74, x + 56, y + 4, 6);
        Soft(c, body, look.L(Ink.Hex("#fff1dc")), 2, 0.4f);
        using var roof = RoundedPolygon(8, P(x, y - 130), P(x + 72, y - 68), P(x - 72, y - 68));
        Soft(c, roof, look.L(Ink.Hex("#e86a8a")), 2, 0.6f);
        // Must follow the roof, because the chimney's lower part lies over the right-hand slope.
        using var chim = RoundRect(x + 28, y - 128, x + 44, y - 96, 3);
        Soft(c, chim, look.L(Ink.Hex("#c8705a")), 1.5f, 0.3f);
        using var door = RoundRect(x - 12, y - 44, x + 12, y + 4, 12, 12, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#9a6ad0")), 1.5f, 0.4f);
        foreach (var wx in new[] { -36f, 36f })
        {
            using var w = RoundRect(x + wx - 12, y - 56, x + wx + 12, y - 32, 5);
            Soft(c, w, look.L(Ink.Hex("#9fdcff")), 1.5f, 1f);
            using var box = RoundRect(x + wx - 14, y - 32, x + wx + 14, y - 24, 3);
            Soft(c, box, look.L(Ink.Hex("#ff9fcf")), 1, 0.5f);
        }
    }

    private static void Pyramid(SKCanvas c, float x, float y, Look look)
    {
        var stone = look.L(Ink.Hex("#f0b466"));
        using var pyr = RoundedPolygon(8, P(x, y - 200), P(x + 190, y + 4), P(x - 190, y + 4));
        Soft(c, pyr, stone, 2, 0.5f);
        c.Save();
        c.ClipPath(pyr, SKClipOperation.Intersect, true);
        using (var shade = Ink.FillPaint(Ink.Darken(stone, 0.16f).WithAlpha(170)))
        {
            // The right face in shadow. The polygon overshoots the outline on purpose-sized
            // margins of 10, and the clip fits it to the rounded corners.
            using var half = Polygon(P(x, y - 210), P(x + 200, y + 10), P(x + 10, y + 10));
            c.DrawPath(half, shade);
        }

        using (var course = Ink.StrokePaint(Ink.Darken(stone, 0.14f).WithAlpha(110), 2))
        {
            // Seven courses of stone, from 170 down to 14 above the foot, 26 apart.
            for (float yy = y - 170; yy < y; yy += 26)
            {
                c.DrawLine(x - 200, yy, x + 200, yy, course);
            }
        }

        c.Restore();
        using var door = RoundRect(x - 12, y - 34, x + 12, y + 4, 12, 12, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#a86a3a")), 1.5f, 0.3f);
    }

    private static void IceCastle(SKCanvas c, float x, float y, Look look)
    {
        var ice = look.L(Ink.Hex("#dff4ff"));
        var roof = look.L(Ink.Hex("#9f8ae8"));
        // Each part is given as offset, half-width and height. The order sets the depth: side
        // towers, then the wide keep, then the slim 150-high tower in front of it.
        foreach (var (ox, w, h) in new[] { (-52f, 22f, 110f), (52f, 22f, 110f), (0f, 40f, 80f), (0f, 20f, 150f) })
        {
            using var tw = RoundRect(x + ox - w, y - h, x + ox + w, y + 4, 4);
            Soft(c, tw, ice, 2, 0.8f);
            using var cone = RoundedPolygon(4, P(x + ox, y - h - 46), P(x + ox + w + 6, y - h + 2), P(x + ox - w - 6, y - h + 2));
            Soft(c, cone, roof, 2, 0.7f);
        }

        using var door = RoundRect(x - 14, y - 44, x + 14, y + 4, 14, 14, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#7fb8f0")), 1.5f, 0.5f);
        Sparkles.Glint(c, x - 44, y - 96, 9, 230);
        Sparkles.Glint(c, x + 8, y - 140, 7, 220);
    }

    // ---------------------------------------------------------------- near layer

    private static void Near(SKCanvas c, Theme t, Look look)
    {
        const float H = 256;
        var rng = new Random(t.Seed * 31 + 7);
        // Decides both the ground line and whether puffs are joined to it. Bushy banks are lower,
        // base 70 against 92, since the bushes add height of their own.
        bool bushy = t.Bear is "zolbin" or "mopwick" or "snorvel";
        // Bushy themes get puffs on a low bank; sand and snow get smooth dunes and drifts instead.
        var baseWave = bushy ? new Wave(t.Seed + 20, 70, 16, 4, 9) : new Wave(t.Seed + 20, 92, 26, 3, 5, 11);
        using var ground = Ground(baseWave.H, H);
        // Bushes (or drifts, dunes) along the band; each is a puff of circles joined to the ground.
        var bushes = new List<(float X, float R, int Seed)>();
        for (int i = 0; i < 16; i++)
        {
            float x = TileW * (i + R(rng, 0.1f, 0.9f)) / 16;
            // The list is filled for all the themes, because the curls further down use it on sand
            // and snow too. Each bush keeps its own seed, so a copy across the edge gets the same
            // outline.
            bushes.Add((x, R(rng, 34, 60), rng.Next()));
        }

        // Not a using variable, since the union below replaces it. Whichever path it holds last is
        // disposed by hand after the curls.
        var row = new SKPath(ground);
        foreach (var b in bushy ? bushes : new List<(float X, float R, int Seed)>())
        {
            Wrapped(b.X, b.R * 1.8f, xx =>
            {
                using var p = Puff(xx, H - baseWave.H(xx) - b.R * 0.25f, b.R, 5, b.Seed, 0.8f);
                // Op returns a new path, so the old one is freed and replaced. If the operation
                // fails it returns null, and the row stays as it was without that bush.
                var u = row.Op(p, SKPathOp.Union);
                if (u != null)
                {
                    row.Dispose();
                    row = u;
                }
            });
        }

        var top = look.L(t.Near);
        Sparkles.VGrad(c, row, Ink.Lighten(top, 0.08f), look.L(t.NearDark), H - 180, H);
        c.Save();
        c.ClipPath(row, SKClipOperation.Intersect, true);
        using (var rim = Ink.StrokePaint(Ink.Lighten(top, 0.35f).WithAlpha(200), 8))
        {
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.Save();
            // Moves the stroke right and down, so the light falls on the inside of the upper-left
            // edges. The clip was set before this shift and stays on the unmoved row.
            c.Translate(3, 4);
            c.DrawPath(row, rim);
            c.Restore();
        }

        // Inner curls on bushes, ripples on sand and snow.
        using (var curl = Ink.StrokePaint(Ink.Darken(top, 0.12f).WithAlpha(140), 3))
        {
            foreach (var b in bushes)
            {
                Wrapped(b.X, b.R, xx =>
                {
                    float yy = H - baseWave.H(xx) + 10;
                    using var arc = new SKPath();
                    arc.MoveTo(xx - b.R * 0.5f, yy);
                    // Two shallow scoops side by side, each 4 deep, because the curve gets halfway
                    // to a control point 8 lower.
                    arc.QuadTo(xx - b.R * 0.25f, yy + 8, xx, yy);
                    arc.QuadTo(xx + b.R * 0.25f, yy + 8, xx + b.R * 0.5f, yy);
                    c.DrawPath(arc, curl);
                });
            }
        }

        c.Restore();
        row.Dispose();
        // Runs after the clip is lifted, so flowers, castles and trees can rise above the bank. It
        // carries on with the same Random, so the bush loop's draws also affect the decoration.
        NearDecor(c, t, look, baseWave, H, rng, bushes);
    }

    /// <summary>
    /// Adds the small foreground objects of each theme, using the wave that shaped the bank to find
    /// their height. bushes matters to the two flower themes, which scatter blossoms on it.
    /// </summary>
    private static void NearDecor(SKCanvas c, Theme t, Look look, Wave w, float H, Random rng, List<(float X, float R, int Seed)> bushes)
    {
        switch (t.Bear)
        {
            case "zolbin":
            case "mopwick":
            {
                var petals = t.Bear == "zolbin"
                    ? new[] { Ink.Hex("#ffffff"), Ink.Hex("#ffe14a"), Ink.Hex("#ff6f93") }
                    : new[] { Ink.Hex("#ff9fcf"), Ink.Hex("#ffffff"), Ink.Hex("#c9a0ff") };
                foreach (var b in bushes)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        float ox = R(rng, -b.R * 0.9f, b.R * 0.9f), oy = R(rng, -b.R * 0.6f, b.R * 0.3f);
                        var col = look.L(petals[rng.Next(petals.Length)]);
                        // Four blossoms on each of 16 bushes make 64. The wrap is tested on the
                        // blossom's own x, not the bush's, so one at -5 is drawn again at 2043.
                        // Its height comes from the bush's centre, which keeps it on the foliage.
                        Wrapped(b.X + ox, 10, xx => Blossom(c, xx, H - w.H(b.X) - b.R * 0.25f + oy, 6.5f, col, look.L(Ink.Hex("#ffd23a"))));
                    }
                }

                break;
            }

            case "jibbetbear":
                // Castles and balls have fixed places well away from the edges, so they are drawn
                // once without Wrapped.
                foreach (var x in new[] { 520f, 1500f })
                {
                    Sandcastle(c, x, H - w.H(x) + 14, look);
                }

                foreach (var x in new[] { 960f, 1860f })
                {
                    BeachBall(c, x, H - w.H(x) + 4, 18, look);
                }

                for (int i = 0; i < 20; i++)
                {
                    float x = R(rng, 0, TileW);
                    float y = H - w.H(x) + 4;
                    // Picks starfish, shell or grass before the wrap, so both copies show the same
                    // thing. The flat ones lie more than 20 below y, on the sand, while the grass
                    // grows from near the bank's upper edge.
                    int v = rng.Next(3);
                    Wrapped(x, 40, xx =>
                    {
                        if (v == 0)
                        {
                            Starfish(c, xx, y + 24, 11, look.L(Ink.Hex("#ff8a6a")));
                        }
                        else if (v == 1)
                        {
                            Shell(c, xx, y + 26, 10, look.L(Ink.Hex("#ffc4d8")));
                        }
                        else
                        {
                            GrassTuft(c, xx, y + 6, 1.2f, look.L(Ink.Hex("#8ccf5a")));
                        }
                    });
                }

                break;
            case "pemblebear":
                for (int i = 0; i < 12; i++)
                {
                    float x = R(rng, 0, TileW);
                    float y = H - w.H(x) + 10;
                    int v = rng.Next(3);
                    Wrapped(x, 50, xx =>
                    {
                        if (v == 0)
                        {
                            // The mid layer's cactus and rock are reused at half size, with no
                            // haze because this layer is the closest.
                            Cactus(c, xx, y, 0.5f, look.L(t.Accent), look.L(Ink.Hex("#ff7fb0")));
                        }
                        else if (v == 1)
                        {
                            Rock(c, xx, y + 4, 0.5f, look.L(Ink.Hex("#d98a62")));
                        }
                        else
                        {
                            GrassTuft(c, xx, y, 1f, look.L(Ink.Hex("#b8c85a")));
                        }
                    });
                }

                break;
            case "tovarine":
                for (int i = 0; i < 3; i++)
                {
                    // Evenly spaced starting points with a random shift of up to 60, so the
                    // snowmen look scattered but cannot meet.
                    float x = 300 + i * 680 + R(rng, -60, 60);
                    Wrapped(x, 40, xx => Snowman(c, xx, H - w.H(x) + 20, 0.55f, look));
                }

                for (int i = 0; i < 7; i++)
                {
                    float x = 100 + i * 300 + R(rng, -50, 50);
                    float sz = R(rng, 0.55f, 0.8f);
                    // Drawn after the snowmen, so a pine that lands close to one stands in front
                    // of it.
                    Wrapped(x, 40, xx => Pine(c, xx, H - w.H(x) + 24, sz, look.L(Ink.Hex("#3f9a78")), look.L(SKColors.White), look.L(Ink.Hex("#8a5a3a"))));
                }

                SnowSparkles(c, w, H, rng);
                break;
            default:
                for (int i = 0; i < 8; i++)
                {
                    float x = R(rng, 0, TileW);
                    Wrapped(x, 30, xx => Crystal(c, xx, H - w.H(x) + 16, 0.45f, look.L(t.Accent), look));
                }

                SnowSparkles(c, w, H, rng);
                break;
        }
    }

    private static void Sandcastle(SKCanvas c, float x, float y, Look look)
    {
        var sand = look.L(Ink.Hex("#e8b866"));
        using var keep = RoundRect(x - 34, y - 40, x + 34, y + 2, 4);
        using var tower = RoundRect(x - 14, y - 70, x + 14, y - 36, 3);
        // Wall and tower become one shape, so no edge shows where they overlap. The merlons are
        // added after it and dip 2 into the tops.
        using var all = Union(keep, tower);
        Soft(c, all, sand, 2, 0.5f);
        using (var merlon = Ink.FillPaint(sand))
        {
            for (int i = 0; i < 4; i++)
            {
                using var m = RoundRect(x - 34 + i * 20, y - 48, x - 24 + i * 20, y - 38, 2);
                Soft(c, m, sand, 1.5f, 0.3f);
            }

            foreach (var dx in new[] { -14f, 4f })
            {
                using var m = RoundRect(x + dx, y - 78, x + dx + 10, y - 68, 2);
                Soft(c, m, sand, 1.5f, 0.3f);
            }
        }

        using var door = RoundRect(x - 8, y - 20, x + 8, y + 2, 8, 8, 0, 0);
        Soft(c, door, look.L(Ink.Hex("#b07a3a")), 1, 0.2f);
        using (var pole = Ink.StrokePaint(look.L(Ink.Hex("#8a5a3a")), 2))
        {
            c.DrawLine(x, y - 78, x, y - 102, pole);
        }

        using var flag = Polygon(P(x, y - 102), P(x + 18, y - 96), P(x, y - 90));
        Soft(c, flag, look.L(Ink.Hex("#ff6f93")), 1.2f, 0.4f);
    }

    /// <summary>
    /// y is where the ball touches the ground, so its centre lies at y - r.
    /// </summary>
    private static void BeachBall(SKCanvas c, float x, float y, float r, Look look)
    {
        using var ball = Circle(x, y - r, r);
        Soft(c, ball, look.L(SKColors.White), 2, 0.3f);
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        var cols = new[] { Ink.Hex("#ff5a5a"), Ink.Hex("#4aa0ff"), Ink.Hex("#ffd23a") };
        for (int i = 0; i < 3; i++)
        {
            using var seg = new SKPath();
            float a0 = -90 + i * 120;
            seg.MoveTo(x, y - r);
            // Three 60-degree wedges that start at -90, 30 and 150 degrees, leaving white ones of
            // equal size between them. With the last argument false, the arc is joined to the
            // centre by a straight line and not begun as a new contour.
            seg.ArcTo(new SKRect(x - r, y - 2 * r, x + r, y), a0, 60, false);
            seg.Close();
            using var sp = Ink.FillPaint(look.L(cols[i]));
            c.DrawPath(seg, sp);
        }

        c.Restore();
        Sparkles.Gloss(c, ball, x - r * 0.35f, y - r * 1.4f, r * 0.3f, r * 0.16f, -30, 190);
        // Outlined after the clip is lifted; inside it, the outer half of the line would be cut
        // off.
        Ink.Line(c, ball, Ink.Darken(look.L(Ink.Hex("#4aa0ff")), 0.3f).WithAlpha(160), 2);
    }

    private static void SnowSparkles(SKCanvas c, Wave w, float H, Random rng)
    {
        for (int i = 0; i < 30; i++)
        {
            float x = R(rng, 0, TileW);
            // 10 to 60 below the snow line, so the glints lie on the snow and not in the air above
            // it.
            float y = H - w.H(x) + R(rng, 10, 60);
            float r = R(rng, 3, 7);
            Wrapped(x, r, xx => Sparkles.Glint(c, xx, y, r, 230));
        }
    }

    private static void Blossom(SKCanvas c, float x, float y, float r, SKColor petal, SKColor centre)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72 * MathF.PI / 180;
            // Five petals, 72 degrees apart. At radius 6.5 they reach about 8.5 from the middle,
            // which fits the reach of 10 that NearDecor gives to Wrapped.
            using var pp = Circle(x + MathF.Cos(a) * r * 0.75f, y + MathF.Sin(a) * r * 0.75f, r * 0.55f);
            Soft(c, pp, petal, 0.8f, 0.4f);
        }

        using var cc = Circle(x, y, r * 0.4f);
        Soft(c, cc, centre, 0, 0.6f);
    }

    private static void Starfish(SKCanvas c, float x, float y, float r, SKColor fill)
    {
        using var s = Shapes.Star(x, y, r, r * 0.5f, 5, 0.3f);
        Soft(c, s, fill, 1.5f, 0.6f);
    }

    private static void Shell(SKCanvas c, float x, float y, float r, SKColor fill)
    {
        using var sh = new SKPath();
        sh.MoveTo(x - r, y);
        // A cubic with both controls at 1.4 r rises to about 1.05 r, so the shell is roughly half
        // as high as it is wide.
        sh.CubicTo(x - r, y - r * 1.4f, x + r, y - r * 1.4f, x + r, y);
        sh.QuadTo(x, y + r * 0.4f, x - r, y);
        sh.Close();
        Soft(c, sh, fill, 1.5f, 0.6f);
        using var rib = Ink.StrokePaint(Ink.Darken(fill, 0.15f).WithAlpha(160), 1.4f);
        for (int i = -2; i <= 2; i++)
        {
            c.DrawLine(x, y, x + i * r * 0.4f, y - r * 0.9f, rib);
        }
    }

    private static void GrassTuft(SKCanvas c, float x, float y, float s, SKColor fill)
    {
        using var t = new SKPath();
        // Three blades in one closed outline, drawn from left to right with tips at 26 s, 34 s and
        // 24 s, so the tuft gets one edge and one shading.
        t.MoveTo(x - 14 * s, y);
        t.QuadTo(x - 16 * s, y - 18 * s, x - 20 * s, y - 26 * s);
        t.QuadTo(x - 8 * s, y - 18 * s, x - 4 * s, y - 8 * s);
        t.QuadTo(x - 2 * s, y - 26 * s, x + 2 * s, y - 34 * s);
        t.QuadTo(x + 6 * s, y - 20 * s, x + 6 * s, y - 8 * s);
        t.QuadTo(x + 12 * s, y - 20 * s, x + 20 * s, y - 24 * s);
        t.QuadTo(x + 16 * s, y - 10 * s, x + 14 * s, y);
        t.Close();
        Soft(c, t, fill, 1.2f, 0.4f);
    }

    // ---------------------------------------------------------------- clouds, sun, ambient elements

    private static (float, float) CloudSize(int k) => k switch
    {
        1 => (360, 160),
        2 => (260, 130),
        3 => (180, 96),
        4 => (300, 120),
        _ => (220, 150),
    };

    private static void Cloud(SKCanvas c, int k, float w, float h)
    {
        // Each cloud has a seed of its own, so redrawing one never alters the others.
        var rng = new Random(900 + k);
        float bottom = h - 18;
        // Gives 4, 5, 3, 4 and 5 lobes for clouds 1 to 5.
        int lobes = 3 + k % 3;
        var parts = new List<SKPath> { RoundRect(w * 0.1f, bottom - h * 0.3f, w * 0.9f, bottom, h * 0.15f) };
        for (int i = 0; i < lobes; i++)
        {
            float u = (i + 0.5f) / lobes;
            // The sine makes the middle lobes largest. With three lobes the outer ones are 0.32 h
            // and the middle one 0.42 h, before a random change of up to 10 %.
            float r = h * (0.22f + 0.2f * MathF.Sin(u * MathF.PI)) * R(rng, 0.9f, 1.1f);
            float cx = w * (0.16f + 0.68f * u);
            parts.Add(Circle(cx, bottom - r * 0.9f, r));
        }

        using var cloud = Union(parts.ToArray());
        // The parts live in a list, out of reach of a using declaration, so they are disposed by
        // hand once they are joined.
        foreach (var p in parts)
        {
            p.Dispose();
        }

        Ink.Glow(c, P(w / 2, bottom - h * 0.25f), w * 0.44f, h * 0.4f, SKColors.White.WithAlpha(90), 12);
        using (var f = Ink.FillPaint(SKColors.White))
        {
            f.Shader = SKShader.CreateLinearGradient(P(0, 8), P(0, bottom),
                new[] { SKColors.White, Ink.Hex("#f4f8ff"), Ink.Hex("#dfe8f8") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(cloud, f);
        }

        c.Save();
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        using (var shadow = new SKPath(cloud))
        {
            shadow.Transform(SKMatrix.CreateTranslation(-6, -8));
            // Subtracting a copy moved 6 left and 8 up leaves a thin strip along the lower right
            // edges, which is blurred into shade. Op may return null, and the cloud then goes
            // without it.
            using var crescent = cloud.Op(shadow, SKPathOp.Difference);
            if (crescent != null)
            {
                using var sp = Ink.FillPaint(Ink.Hex("#b8c8ea").WithAlpha(130));
                sp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
                c.DrawPath(crescent, sp);
            }
        }

        Ink.Glow(c, P(w * 0.36f, bottom - h * 0.55f), w * 0.16f, h * 0.1f, SKColors.White.WithAlpha(230), 6);
        c.Restore();
    }

    private static void Sun(SKCanvas c, string look)
    {
        var (core, ray, glow) = look switch
        {
            "morning" => (Ink.Hex("#ffe45a"), Ink.Hex("#fff3a0"), Ink.Hex("#fffbe0")),
            "afternoon" => (Ink.Hex("#ffd23a"), Ink.Hex("#ffe98a"), Ink.Hex("#fff6c8")),
            _ => (Ink.Hex("#ff9a4a"), Ink.Hex("#ffc37a"), Ink.Hex("#ffe0b0")),
        };
        const float cx = 160, cy = 160;
        Ink.Glow(c, P(cx, cy), 130, 130, glow.WithAlpha(150), 30);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            float len = i % 2 == 0 ? 150 : 126;
            float w = 0.16f;
            // A ray's foot lies at radius 80, just under the disc of radius 82 painted later, so
            // no gap shows. Long rays end at 150 of the 160 available, which leaves a margin of
            // 10.
            using var r = RoundedPolygon(6, P(cx + MathF.Cos(a - w) * 80, cy + MathF.Sin(a - w) * 80),
                P(cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len), P(cx + MathF.Cos(a + w) * 80, cy + MathF.Sin(a + w) * 80));
            using var rp = Ink.FillPaint(ray.WithAlpha(200));
            c.DrawPath(r, rp);
        }

        using var disc = Circle(cx, cy, 82);
        Ink.Blob(c, disc, core, 0, shine: 0.8f, shadow: 0.6f);
        var line = Ink.Darken(core, 0.5f);
        Face.HappyEye(c, cx - 28, cy - 8, 12, 8, line, 4.5f);
        Face.HappyEye(c, cx + 28, cy - 8, 12, 8, line, 4.5f);
        Face.Cheek(c, cx - 44, cy + 16, 13, 8);
        Face.Cheek(c, cx + 44, cy + 16, 13, 8);
        Face.ClosedSmile(c, cx, cy + 16, 22, 12, line, 4.5f);
    }

    private static void HotAirBalloon(SKCanvas c)
    {
        const float cx = 100;
        var stripes = new[] { Ink.Hex("#ff5a5a"), Ink.Hex("#ffd23a"), Ink.Hex("#ff5a5a"), Ink.Hex("#5ab8ff"), Ink.Hex("#ff5a5a"), Ink.Hex("#ffd23a") };
        using var env = new SKPath();
        // The envelope reaches 92 to each side of the centre, from x 8 to 192 in a picture 200
        // wide.
        env.MoveTo(cx, 196);
        env.CubicTo(cx - 40, 176, cx - 92, 130, cx - 92, 88);
        env.CubicTo(cx - 92, 36, cx - 50, 8, cx, 8);
        env.CubicTo(cx + 50, 8, cx + 92, 36, cx + 92, 88);
        env.CubicTo(cx + 92, 130, cx + 40, 176, cx, 196);
        env.Close();
        // Ropes to the basket first, so the envelope overlaps their tops.
        var rope = Ink.Hex("#8a5a3a");
        using (var rp = Ink.StrokePaint(rope, 2.2f))
        {
            c.DrawLine(cx - 26, 182, cx - 20, 232, rp);
            c.DrawLine(cx + 26, 182, cx + 20, 232, rp);
            c.DrawLine(cx - 8, 192, cx - 7, 232, rp);
            c.DrawLine(cx + 8, 192, cx + 7, 232, rp);
        }

        // A plain base in the first stripe's colour. It shows wherever the bands below don't
        // reach, and the outline is left for later so the stripes can't cover it.
        Ink.Blob(c, env, stripes[0], 0, shine: 0, shadow: 0);
        c.Save();
        c.ClipPath(env, SKClipOperation.Intersect, true);
        for (int i = 0; i < 6; i++)
        {
            float x0 = cx - 92 + i * 184 / 6f;
            using var band = new SKPath();
            band.MoveTo(cx, 0);
            // Both sides of a band run between the same two points, so the stripes meet at top and
            // bottom. Widening the controls by 10 makes neighbours overlap by about 10 at
            // mid-height, so no base colour shows between them.
            band.QuadTo(x0 - 10, 90, cx, 200);
            band.QuadTo(x0 + 184 / 6f + 10, 90, cx, 0);
            band.Close();
            using var bp = Ink.FillPaint(stripes[i]);
            c.DrawPath(band, bp);
        }

        c.Restore();
        // Shade and gloss over the stripes.
        using (var shade = Ink.FillPaint(SKColors.Transparent))
        {
            shade.Shader = SKShader.CreateRadialGradient(P(cx - 30, 60), 170,
                new[] { SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0), new SKColor(80, 20, 40, 90) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(env, shade);
        }

        Sparkles.Gloss(c, env, cx - 44, 52, 16, 30, 20, 170);
        Ink.Line(c, env, Ink.Hex("#a8283a"), 3);
        using var basket = RoundRect(cx - 26, 230, cx + 26, 268, 4, 4, 10, 10);
        Ink.Blob(c, basket, Ink.Hex("#d89a5a"), 3, Ink.Hex("#7a4a22"));
        using (var weave = Ink.StrokePaint(Ink.Hex("#a86a32"), 1.8f))
        {
            for (float y = 240; y < 266; y += 8)
            {
                c.DrawLine(cx - 24, y, cx + 24, y, weave);
            }
        }

        // Covers y 226 to 236 and so hides the rope ends at 232 and the upper edge of the basket
        // at 230.
        using var rim = RoundRect(cx - 30, 226, cx + 30, 236, 5);
        Ink.Blob(c, rim, Ink.Hex("#b87a42"), 2.5f, Ink.Hex("#7a4a22"));
        // A little flag on the basket.
        using var fl = Polygon(P(cx + 30, 214), P(cx + 48, 220), P(cx + 30, 226));
        Ink.Blob(c, fl, Ink.Hex("#ffd23a"), 1.8f, Ink.Hex("#b0600e"));
        using (var pole = Ink.StrokePaint(Ink.Hex("#7a4a22"), 2))
        {
            c.DrawLine(cx + 30, 212, cx + 30, 230, pole);
        }
    }

    private static void Birds(SKCanvas c)
    {
        Bird(c, 62, 58, 1f, Ink.Hex("#6ac0ff"), 0);
        Bird(c, 132, 36, 0.78f, Ink.Hex("#ff8fb0"), 1);
    }

    /// <summary>
    /// x and y are the middle of the body, and the head lies towards smaller x. Pose 0 lifts both
    /// wings higher than any other value does. The parts are painted from back to front, so their
    /// order matters.
    /// </summary>
    private static void Bird(SKCanvas c, float x, float y, float s, SKColor body, int pose)
    {
        var line = Ink.OutlineOf(body);
        // Back wing, body, front wing; the bird faces left.
        using var wingB = new SKPath();
        wingB.MoveTo(x + 2 * s, y - 6 * s);
        wingB.QuadTo(x + 18 * s, y - (pose == 0 ? 40 : 30) * s, x + 34 * s, y - (pose == 0 ? 34 : 22) * s);
        wingB.QuadTo(x + 26 * s, y - 12 * s, x + 12 * s, y - 2 * s);
        wingB.Close();
        Ink.Blob(c, wingB, Ink.Darken(body, 0.12f), 2.2f, line);
        using var b = Oval(x, y, 28 * s, 19 * s, -8);
        using var tail = RoundedPolygon(3 * s, P(x + 20 * s, y - 4 * s), P(x + 40 * s, y - 14 * s), P(x + 38 * s, y + 6 * s));
        // Joining tail and body before drawing keeps the outline from crossing between them.
        using var bodyP = Union(b, tail);
        Ink.Blob(c, bodyP, body, 2.6f, line);
        using var belly = Oval(x - 4 * s, y + 8 * s, 16 * s, 8 * s, -8);
        c.Save();
        // Keeps the pale belly, whose oval would hang below the body, inside the outline.
        c.ClipPath(bodyP, SKClipOperation.Intersect, true);
        using (var bp = Ink.FillPaint(Ink.Lighten(body, 0.55f)))
        {
            c.DrawPath(belly, bp);
        }

        c.Restore();
        using var beak = RoundedPolygon(1.5f * s, P(x - 24 * s, y - 6 * s), P(x - 38 * s, y - 1 * s), P(x - 24 * s, y + 3 * s));
        Ink.Blob(c, beak, Ink.Hex("#ffb23a"), 1.8f, Ink.Hex("#a0500e"));
        Face.Eye(c, x - 14 * s, y - 6 * s, 4 * s, 4.8f * s, Ink.Hex("#2a2040"));
        Face.Cheek(c, x - 10 * s, y + 3 * s, 4 * s, 2.4f * s);
        using var wingF = new SKPath();
        wingF.MoveTo(x - 4 * s, y - 2 * s);
        wingF.QuadTo(x + 8 * s, y - (pose == 0 ? 38 : 26) * s, x + 26 * s, y - (pose == 0 ? 30 : 18) * s);
        wingF.QuadTo(x + 20 * s, y + 2 * s, x + 4 * s, y + 6 * s);
        wingF.Close();
        Ink.Blob(c, wingF, Ink.Lighten(body, 0.1f), 2.2f, line);
    }

    private static void PartyBalloons(SKCanvas c)
    {
        using (var str = Ink.StrokePaint(Ink.Hex("#8a8aa8"), 2))
        {
            using var s1 = new SKPath();
            s1.MoveTo(40, 100);
            // The three strings end at 70, 222, where the bow is tied later. They are drawn before
            // the balloons, which cover their upper ends.
            s1.QuadTo(56, 160, 70, 222);
            c.DrawPath(s1, str);
            using var s2 = new SKPath();
            s2.MoveTo(100, 94);
            s2.QuadTo(84, 160, 70, 222);
            c.DrawPath(s2, str);
            using var s3 = new SKPath();
            s3.MoveTo(70, 130);
            s3.QuadTo(74, 180, 70, 222);
            c.DrawPath(s3, str);
        }

        foreach (var (x, y, col) in new[] { (40f, 64f, Ink.Hex("#ff4f6e")), (100f, 58f, Ink.Hex("#5ab8ff")), (70f, 96f, Ink.Hex("#ffd23a")) })
        {
            c.Save();
            // Translate comes before Scale, so x and y are in picture units and just the balloon
            // shrinks. The third, yellow one is last and stands in front of the other two.
            c.Translate(x, y);
            c.Scale(0.72f);
            Collectables.Balloon(c, col);
            c.Restore();
        }

        using var bow = RoundedPolygon(2, P(70, 222), P(56, 214), P(56, 232));
        Ink.Blob(c, bow, Ink.Hex("#ff86b4"), 1.8f, Ink.Hex("#a02a5a"));
        using var bow2 = RoundedPolygon(2, P(70, 222), P(84, 214), P(84, 232));
        Ink.Blob(c, bow2, Ink.Hex("#ff86b4"), 1.8f, Ink.Hex("#a02a5a"));
    }

    private static void Banner(SKCanvas c)
    {
        // Two balloons hold up a string of bunting with a ribbon in the middle.
        foreach (var (x, col) in new[] { (52f, Ink.Hex("#ff4f6e")), (408f, Ink.Hex("#5ab8ff")) })
        {
            using var st = Ink.StrokePaint(Ink.Hex("#8a8aa8"), 2);
            c.DrawLine(x, 96, x, 128, st);
            c.Save();
            c.Translate(x, 58);
            c.Scale(0.8f);
            Collectables.Balloon(c, col);
            c.Restore();
        }

        using var cord = new SKPath();
        cord.MoveTo(52, 128);
        // The curve gets halfway to its control point, so the cord sags from 128 to 152 at the
        // middle. The flags below repeat these three points, and both must change together.
        cord.QuadTo(230, 176, 408, 128);
        Ink.Line(c, cord, Ink.Hex("#7a5a8a"), 3);
        var flags = new[] { Ink.Hex("#ffd23a"), Ink.Hex("#ff6f93"), Ink.Hex("#6fdc5a"), Ink.Hex("#5ab8ff"), Ink.Hex("#c98aff") };
        int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Each flag fills the middle 80 % of its ninth of the cord, which leaves small gaps
            // between neighbours.
            float u0 = (i + 0.1f) / n, u1 = (i + 0.9f) / n;
            var a = QuadAt(P(52, 128), P(230, 176), P(408, 128), u0);
            var b = QuadAt(P(52, 128), P(230, 176), P(408, 128), u1);
            // The tip hangs 38 below the midpoint of the flag's two upper corners, so each flag
            // follows the sag of the cord.
            var m = P((a.X + b.X) / 2, (a.Y + b.Y) / 2 + 38);
            using var f = RoundedPolygon(3, a, b, m);
            var col = flags[i % flags.Length];
            Ink.Blob(c, f, col, 2.4f, Ink.OutlineOf(col));
            // n / 2 is 4 in whole numbers, the middle one of the nine flags.
            if (i == n / 2)
            {
                using var star = Shapes.Star((a.X + b.X) / 2, (a.Y + b.Y) / 2 + 14, 9, 4.5f);
                Ink.Blob(c, star, Ink.Hex("#ffffff"), 0, shine: 0.4f);
            }
        }

        Sparkles.Glint(c, 230, 40, 10, 230);
        Sparkles.Glint(c, 140, 70, 6, 210);
        Sparkles.Glint(c, 330, 66, 7, 210);
    }

    /// <summary>
    /// Point on a quadratic curve with a and c as ends and b as control, for t from 0 to 1. On the
    /// banner's cord t 0.5 gives x 13 + 115 + 102 = 230 and y 32 + 88 + 32 = 152.
    /// </summary>
    private static SKPoint QuadAt(SKPoint a, SKPoint b, SKPoint c, float t)
    {
        float u = 1 - t;
        return P(u * u * a.X + 2 * u * t * b.X + t * t * c.X, u * u * a.Y + 2 * u * t * b.Y + t * t * c.Y);
    }
}
