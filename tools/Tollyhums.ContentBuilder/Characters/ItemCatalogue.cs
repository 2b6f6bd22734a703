/*
 * Draws the dress-up items of every bear and writes the pictures, icons and JSON that describe
 * them. Build clears the output folders, then runs BuildBear for the bears in parallel, and
 * afterwards writes the seat placements and the two screens' art. Items is the central table: it
 * pairs each item's data with drawing callbacks that run only when BuildBear or WriteIcon puts
 * them on a canvas, and ToJson turns the same list into data, so pictures and JSON agree. The car
 * rigs must already be written, because BodyBox reads the size of the car body from their JSON.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using SkiaSharp;
using Tollyhums.ContentBuilder.Draw;
using Tollyhums.ContentBuilder.Pictures;
using Tollyhums.ContentBuilder.Sounds;

namespace Tollyhums.ContentBuilder.Characters;

/// <summary>
/// Every bear's dress-up items: the pictures that go into the rigs' dressing slots (under the bear's own folder), the
/// icons of the customization screen (under "Sprites/Customisation"), the race buttons, the items JSON per bear
/// ("Data/Items/&lt;bear&gt;_items") and the snorvel bear's seat per car body. Clothes are drawn once per bear in its
/// colours; ids are unique within each tab, so one tap lights one icon.
/// </summary>
public static class ItemCatalogue
{
    /// <summary>
    /// The root is used both for writing the icons and in OwnedDirs, so moving it also moves what
    /// gets cleared.
    /// </summary>
    public const string IconRoot = "Sprites/Customisation";
    public const float IconSize = 160;
    /// <summary>
    /// Carries no extension; WriteSnorvelPlacements adds ".json". It has to stay below an entry of
    /// OwnedDirs if old versions are to be cleared.
    /// </summary>
    public const string SnorvelPlacementsPath = "Data/Customization/SnorvelBearPlacementList";

    /// <summary>Folders this builder owns and clears before writing.</summary>
    public static readonly string[] OwnedDirs = { IconRoot, "Data/Items", "Data/Customization" };

    /// <summary>One picture of an item: the slot it goes into, its reference box and how it is drawn there.</summary>
    public sealed record Piece(string Slot, string Image, SKRect Box, Action<SKCanvas> Draw, string? Attachment = null);

    /// <summary>An item as the JSON describes it, with its pictures.</summary>
    public sealed record Item(string Type, int Id, string Name, string Words, List<Piece> Pieces, string[]? Animations = null,
        bool Default = false, string[]? DefaultSlots = null, string[]? DisabledSlots = null)
    {
        /// <summary>
        /// Tells car things (0) from bear things (1). It decides whether BuildBear adds the bear's
        /// folder to the image path, whether the icon's name carries the bear, and whether a bear
        /// animation is listed. Any type not named here counts as a bear thing, so a new car
        /// category must be added.
        /// </summary>
        public int Skeleton => Type is "tyre" or "body" or "decoration" ? 0 : 1;
    }

    /// <summary>The words of every item's voice line (the same item has the same words for every bear).</summary>
    public static IEnumerable<(string Name, string Words)> VoiceLines()
    {
        // The first bear and a fixed box are enough, since names and words depend on neither and
        // no picture is drawn here. This lets the lines be listed without a built car rig. Should
        // a name occur twice, its first words win.
        var seen = new HashSet<string>();
        foreach (var item in Items(BearStyle.All[0], new SKRect(-139, -140, 140, -34)))
            if (seen.Add(item.Name)) yield return (item.Name, item.Words);
    }

    /// <summary>
    /// ToJson writes this same path for each item, so renaming an item also changes the voice file
    /// it asks for.
    /// </summary>
    public static string VoicePath(string bear, string item) => $"{VoiceScript.VoicesDir}/{bear}/item_{item}";

    public static void Build(string contentRoot)
    {
        // Deletes the folders with everything in them, so items that were removed or renamed leave
        // nothing behind. This must come before the parallel part, which writes into these
        // folders.
        foreach (var d in OwnedDirs)
        {
            var dir = Path.Combine(contentRoot, d);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }

        // Bears can run side by side because each writes only its own folder and JSON, and in the
        // icon folders they share, the file names contain the bear's id. An exception in one
        // surfaces here, wrapped in an AggregateException, and the later steps do not run.
        Parallel.ForEach(BearStyle.All, s => BuildBear(contentRoot, s));
        WriteSnorvelPlacements(contentRoot);
        CustomisationScreenArt.Build(contentRoot);
        PhotoScreenArt.Build(contentRoot);
    }

    private static void BuildBear(string contentRoot, BearStyle s)
    {
        // Clears the bear's own picture folder. The rig that BodyBox reads next lies under "Rigs"
        // and is not touched by this.
        string bearDir = Path.Combine(contentRoot, s.Id);
        if (Directory.Exists(bearDir)) Directory.Delete(bearDir, true);
        var items = Items(s, BodyBox(contentRoot, s));
        var tyreCells = new List<PictureFile.SheetCell>();
        foreach (var item in items)
        {
            if (item.Default)
            {
                // A default item restores the rig's own drawing: it has an icon but no pictures of its own.
                WriteIcon(contentRoot, s, item);
                continue;
            }

            foreach (var p in item.Pieces)
            {
                if (p.Image.StartsWith("Spritesheets/", StringComparison.Ordinal))
                {
                    // The path has the form "Spritesheets/Tyres/tyre_candy", so index 2 is the
                    // cell's name; a path with fewer parts would throw.
                    string cell = p.Image.Split('/')[2];
                    // The back and front tyre use the same image, so each name is taken only once:
                    // four tyres with two pieces each give four cells. They are gathered here and
                    // written as one sheet after the loop.
                    if (tyreCells.All(t => t.Name != cell))
                        tyreCells.Add(new PictureFile.SheetCell(cell, p.Box.Width, p.Box.Height, c => DrawOver(c, p.Box, p.Draw)));
                    continue;
                }

                // Car pieces name their image relative to the bear's folder, while the Bear helper
                // has already put the folder in front, so only the former get the prefix.
                string rel = item.Skeleton == 0 ? $"{s.Id}/{p.Image}" : p.Image;
                PictureFile.Write(contentRoot, rel, p.Box.Width, p.Box.Height, c => DrawOver(c, p.Box, p.Draw));
            }

            WriteIcon(contentRoot, s, item);
        }

        // The width allows four tyres side by side plus 8 units.
        if (tyreCells.Count > 0) PictureFile.WriteSheet(contentRoot, $"{s.Id}/Spritesheets/Tyres", tyreCells, 4 * CarWear.TyreW + 8);
        ChaseButton(contentRoot, s);
        Directory.CreateDirectory(Path.Combine(contentRoot, "Data", "Items"));
        File.WriteAllText(Path.Combine(contentRoot, "Data", "Items", s.Id + "_items.json"), ToJson(s, items));
    }

    /// <summary>
    /// Maps design space onto a picture whose top left corner is (0, 0). With a box from (-139,
    /// -140) to (140, -34) the shift is (+139, +140) and the picture measures 279 by 106. The clip
    /// is set before the shift, while coordinates still count from the picture's corner; on the
    /// tyre sheet it keeps a drawing out of its neighbours.
    /// </summary>
    private static void DrawOver(SKCanvas c, SKRect box, Action<SKCanvas> draw)
    {
        c.Save();
        c.ClipRect(new SKRect(0, 0, box.Width, box.Height));
        c.Translate(-box.Left, -box.Top);
        draw(c);
        c.Restore();
    }

    /// <summary>The rig's own body region in design space, read back from the built car rig so a paint fills exactly its box.</summary>
    public static SKRect BodyBox(string contentRoot, BearStyle s)
    {
        // A missing file or property throws and stops this bear's build, so no item is written
        // with a guessed box.
        string file = Path.Combine(contentRoot, "Rigs", s.Id + "_car", s.Id + "_car.rig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        float bx = 0, by = 0;
        // The region's position is relative to its bone, so the bone's own position is needed as
        // well. Only the x and y of the "body" bone are added, which takes its parent to be at the
        // origin.
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            if (b.GetProperty("name").GetString() == "body")
            {
                bx = b.GetProperty("x").GetSingle();
                by = b.GetProperty("y").GetSingle();
            }
        }

        var r = root.GetProperty("skins").GetProperty("default").GetProperty("body").GetProperty("body");
        // The rig has y pointing up and the drawing has it pointing down, so the sum is negated.
        // For instance, a bone at y = 50 with a region at y = 37 gives a centre of -87. The
        // region's x and y are its centre, not a corner.
        float cx = bx + r.GetProperty("x").GetSingle(), cy = -(by + r.GetProperty("y").GetSingle());
        return Wear.Centred(cx, cy, r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
    }

    // ---------------- the items ----------------

    private static Piece Bear(string slot, string bear, string image, SKRect box, Action<SKCanvas> draw, string? attachment = null) =>
        new(slot, $"{bear}/Sprites/Wear/{image}", box, draw, attachment);

    /// <summary>
    /// Builds a fresh list on each call and draws nothing. The callbacks capture the bear's colours
    /// and the joint points of the seated and standing poses, so they can run later and more than
    /// once: for the picture and again for the icon. The body box is used only by the car body
    /// items.
    /// </summary>
    public static List<Item> Items(BearStyle s, SKRect bodyBox)
    {
        string b = s.Id;
        var h = BearRigs.SeatHeadPoint;
        var hs = BearRigs.StandHeadPoint;
        var hat = Wear.Hat(h);
        var (shL, pawL) = BearRigs.SeatArm(-1);
        var (shR, pawR) = BearRigs.SeatArm(1);
        var (sshL, spawL) = BearRigs.StandArm(-1);
        var (sshR, spawR) = BearRigs.StandArm(1);
        var (hipL, footL) = BearRigs.StandLeg(-1);
        var (hipR, footR) = BearRigs.StandLeg(1);
        float seatNeck = h.Y + 42, standNeck = hs.Y + 42;

        // Front and back share one box, so the two pictures line up around the head. Hats without
        // a back part get a single piece.
        List<Piece> Hat(string name, Action<SKCanvas, SKPoint> front, Action<SKCanvas, SKPoint>? back = null)
        {
            var list = new List<Piece> { Bear("headwear", b, name, hat, c => front(c, h)) };
            if (back != null) list.Add(Bear("headwear_back", b, name + "_back", hat, c => back(c, h)));
            return list;
        }

        // Yields six pieces: chest and two sleeves for the seated bear, and the same for the
        // standing one. The callback's last argument is true for the seated pose. WriteIcon tells
        // the poses apart by the "_stand" ending of the slot, so new standing slots need it too.
        List<Piece> Top(string name, Action<SKCanvas, SKPath, float, bool> top, SKColor sleeve, bool puff, Action<SKCanvas>? pattern = null)
        {
            using var seat = Wear.SeatChestShape();
            // The callbacks run long after this method has returned and disposed its using
            // variables, so they hold on to copies of the two paths.
            var seatShape = new SKPath(seat);
            using var stand = Wear.StandBodyShape();
            var standShape = new SKPath(stand);
            return new List<Piece>
            {
                Bear("dress", b, name, Wear.SeatChest, c => top(c, seatShape, seatNeck, true)),
                Bear("sleeve_l", b, name + "_sleeve_l", Wear.Sleeve(shL, pawL), c => Wear.Sleeve(c, shL, pawL, sleeve, pattern, puff)),
                Bear("sleeve_r", b, name + "_sleeve_r", Wear.Sleeve(shR, pawR), c => Wear.Sleeve(c, shR, pawR, sleeve, pattern, puff)),
                Bear("dress_stand", b, name + "_stand", Wear.StandBody, c => top(c, standShape, standNeck, false)),
                Bear("sleeve_l_stand", b, name + "_stand_sleeve_l", Wear.Sleeve(sshL, spawL), c => Wear.Sleeve(c, sshL, spawL, sleeve, pattern, puff)),
                Bear("sleeve_r_stand", b, name + "_stand_sleeve_r", Wear.Sleeve(sshR, spawR), c => Wear.Sleeve(c, sshR, spawR, sleeve, pattern, puff)),
            };
        }

        // Leg pieces are made for the standing pose only, though their slots lack the "_stand"
        // ending; WriteIcon therefore leaves them out by their "legwear" prefix.
        List<Piece> Legs(string name, SKColor col, float reach) => new()
        {
            Bear("legwear_l", b, name + "_leg_l", Wear.Leg(hipL, footL), c => Wear.LegPiece(c, hipL, footL, col, reach)),
            Bear("legwear_r", b, name + "_leg_r", Wear.Leg(hipR, footR), c => Wear.LegPiece(c, hipR, footR, col, reach)),
        };

        Piece Face(string slot, string name, SKRect box, Action<SKCanvas> draw) => Bear(slot, b, name, box, draw);

        var stripes = (Action<SKCanvas>)(c => Wear.Stripes(c, Ink.Hex("#2f4a9a").WithAlpha(230), -140, 40, 10, 4.5f));
        var sailor = Top("sailor", (c, shape, neck, open) => Wear.SailorTop(c, shape, neck, open), Ink.Hex("#fffaf0"), false, stripes);
        sailor.AddRange(Legs("sailor", Ink.Hex("#2f4a9a"), 0.45f));
        var princess = Top("princess", (c, shape, neck, open) => Wear.PrincessDress(c, shape, neck, open, s.Fav), Ink.Hex("#ff9ccc"), true);
        // The seated flag also picks the height passed to the drawing: -16 when seated, -52 when
        // standing.
        var dungarees = Top("dungarees", (c, shape, neck, open) => Wear.Dungarees(c, shape, neck, open ? -16 : -52, open, s.Fav), Ink.Lighten(s.Fav, 0.35f), false);
        dungarees.AddRange(Legs("dungarees", Ink.Hex("#4d7fd6"), 0.7f));
        var cape = new List<Piece>
        {
            Bear("dress_back", b, "cape_back", Wear.SeatCape, c => Wear.CapeBack(c, Wear.SeatCape)),
            Bear("dress", b, "cape", Wear.SeatChest, c => Wear.CapeClasp(c, seatNeck)),
            Bear("dress_back_stand", b, "cape_stand_back", Wear.StandCape, c => Wear.CapeBack(c, Wear.StandCape)),
            Bear("dress_stand", b, "cape_stand", Wear.StandBody, c => Wear.CapeClasp(c, standNeck)),
        };

        var eyes = Wear.Eyes(h);
        var neck = Wear.Neck(h);
        string[] tyreSlots = { "tyre_back", "tyre_front" };
        var tyreBox = Wear.Centred(0, 0, CarWear.TyreW, CarWear.TyreH);
        // Both slots point to one image in the shared sheet, which BuildBear stores once. The box
        // is centred on the origin, as the tyre drawings are.
        List<Piece> Tyres(string name, Action<SKCanvas, SKColor> draw) => new()
        {
            new("tyre_back", $"Spritesheets/Tyres/{name}", tyreBox, c => draw(c, s.Fav)),
            new("tyre_front", $"Spritesheets/Tyres/{name}", tyreBox, c => draw(c, s.Fav)),
        };

        Piece Car(string slot, string folder, string name, SKRect box, Action<SKCanvas, BearStyle> draw) =>
            new(slot, $"Sprites/{folder}/{name}", box, c => draw(c, s));

        // Ids are not unique over the whole list: 1 is both the crown and the bear's own tyres,
        // which differ in type and skeleton. Body ids 6 to 10 are also the keys of SnorvelSeats,
        // so a new body needs a seat there. Names become part of the picture, icon and voice file
        // names. Default items have pieces with empty slot and image names, which serve only for
        // drawing the icon, and must give DefaultSlots.
        return new List<Item>
        {
            new("headwear", 1, "crown", "A golden crown! I'm a king!", Hat("crown", Wear.CrownFront, Wear.CrownBack)),
            new("headwear", 2, "pirate_hat", "Ahoy! A pirate hat!", Hat("pirate_hat", Wear.PirateFront, Wear.PirateBack)),
            new("headwear", 3, "flower_garland", "Pretty flowers for my head!",
                Hat("flower_garland", (c, p) => Wear.GarlandFront(c, p, s.Fav), (c, p) => Wear.GarlandBack(c, p, s.Fav))),
            new("headwear", 4, "party_hat", "A party hat! Let's celebrate!", Hat("party_hat", (c, p) => Wear.PartyHat(c, p, s.Fav))),
            new("headwear", 5, "propeller_cap", "A propeller cap! Whirr!", Hat("propeller_cap", (c, p) => Wear.PropellerCap(c, p, s.Fav))),

            new("dresses", 11, "cape", "A super cape! I can fly!", cape),
            new("dresses", 12, "sailor", "A sailor top! Anchors away!", sailor),
            new("dresses", 13, "princess", "A sparkly dress! So pretty!", princess),
            new("dresses", 14, "dungarees", "Cool dungarees!", dungarees),

            new("eyewear", 21, "sunglasses", "Cool sunglasses!", new() { Face("eyewear", "sunglasses", eyes, c => Wear.Sunglasses(c, h)) }),
            new("eyewear", 22, "heart_glasses", "Heart glasses! I love them!", new() { Face("eyewear", "heart_glasses", eyes, c => Wear.HeartGlasses(c, h)) }),
            new("eyewear", 23, "star_glasses", "Star glasses! I'm a star!", new() { Face("eyewear", "star_glasses", eyes, c => Wear.StarGlasses(c, h)) }),
            new("eyewear", 24, "round_glasses", "Round glasses! I can see everything!", new() { Face("eyewear", "round_glasses", eyes, c => Wear.RoundSpecs(c, h, s.Fav)) }),

            new("neckwear", 31, "bow_tie", "A fancy bow tie!", new() { Face("neckwear", "bow_tie", neck, c => Wear.BowTie(c, h, s.Fav)) }),
            new("neckwear", 32, "scarf", "A cosy scarf!", new() { Face("neckwear", "scarf", neck, c => Wear.Scarf(c, h, s.Fav)) }),
            new("neckwear", 33, "medal", "A gold medal! I'm a champion!", new() { Face("neckwear", "medal", neck, c => Wear.Medal(c, h, s.Fav)) }),
            new("neckwear", 34, "bandana", "A blue bandana!", new() { Face("neckwear", "bandana", neck, c => Wear.Bandana(c, h, s.Fav)) }),

            new("tyre", 1, "tyre_own", "My own wheels!", new() { new("", "", tyreBox, c => CarWear.DefaultTyre(c, s)) }, Default: true, DefaultSlots: tyreSlots),
            new("tyre", 2, "tyre_monster", "Monster truck tyres! Vroom!", Tyres("tyre_monster", CarWear.MonsterTyre)),
            new("tyre", 3, "tyre_flame", "Fire wheels! Whoosh!", Tyres("tyre_flame", CarWear.FlameTyre)),
            new("tyre", 4, "tyre_candy", "Candy wheels! How sweet!", Tyres("tyre_candy", CarWear.CandyTyre)),
            new("tyre", 5, "tyre_star", "Golden star wheels!", Tyres("tyre_star", CarWear.StarTyre)),

            new("body", 6, "body_own", "My car, just the way I like it!", new() { new("", "", bodyBox, c => CarArt.Body(c, s)) }, Default: true, DefaultSlots: new[] { "body" }),
            new("body", 7, "body_flames", "Flames! Super fast!", new() { Car("body", "Body", "body_flames", bodyBox, CarWear.FlameBody) }, new[] { "body_twinkle" }),
            new("body", 8, "body_polka", "Polka dots! So cute!", new() { Car("body", "Body", "body_polka", bodyBox, CarWear.PolkaBody) }, new[] { "body_twinkle" }),
            new("body", 9, "body_racing", "A real racing car!", new() { Car("body", "Body", "body_racing", bodyBox, CarWear.RacingBody) }, new[] { "body_twinkle" }),
            new("body", 10, "body_rainbow", "A rainbow car!", new() { Car("body", "Body", "body_rainbow", bodyBox, CarWear.RainbowBody) }, new[] { "body_twinkle" }),

            new("decoration", 11, "badge", "Just my badge!", new() { new("", "", Wear.Centred(CarRigs.Emblem, 32, 32), c => CarArt.EmblemBadge(c, s, CarRigs.Emblem)) },
                Default: true, DefaultSlots: new[] { "decoration" }),
            new("decoration", 12, "pennant", "A flag! Flap, flap!", new() { Car("decoration_roof", "Decoration", "pennant", CarWear.RoofBox, CarWear.Pennant) }, new[] { "decoration_wave" }),
            new("decoration", 13, "star_spring", "A bouncy star! Boing!", new() { Car("decoration_front", "Decoration", "star_spring", CarWear.FrontBox, CarWear.StarSpring) }, new[] { "decoration_boing" }),
            new("decoration", 14, "heart_balloon", "A heart balloon!", new() { Car("decoration_rear", "Decoration", "heart_balloon", CarWear.RearBox, CarWear.HeartBalloon) }, new[] { "decoration_bob" }),
            new("decoration", 15, "unicorn_horn", "A unicorn horn! Magic!", new() { Car("decoration_front", "Decoration", "unicorn_horn", CarWear.FrontBox, CarWear.UnicornHorn) }, new[] { "decoration_twinkle" }),
        };
    }

    // ---------------- icons and race buttons ----------------

    /// <summary>Icon folder of a category, as the customization screen builds it.</summary>
    public static string IconFolder(string type, string bear) => type switch
    {
        "tyre" => $"{IconRoot}/{bear}/Tyre/",
        "headwear" or "eyewear" or "neckwear" => $"{IconRoot}/Headwear/",
        "dresses" => $"{IconRoot}/Dress/",
        "body" => $"{IconRoot}/{bear}/Body/",
        "decoration" => $"{IconRoot}/{bear}/Decoration/",
        _ => "./",
    };

    /// <summary>Bear things share their icon folders, so their icon names carry the bear; car icons live in the bear's own.</summary>
    public static string IconName(BearStyle s, Item item) => item.Skeleton == 1 ? $"{s.Id}_{item.Name}" : item.Name;

    /// <summary>
    /// The sort is stable, so pieces within the back and front groups keep their order from Items.
    /// At least one piece must remain after the filter, because the first one starts the bounding
    /// box.
    /// </summary>
    private static void WriteIcon(string contentRoot, BearStyle s, Item item)
    {
        // The icon shows the seated pieces (a dress's standing pieces are for the race-end scene), back ones first.
        var shown = item.Pieces.Where(p => !p.Slot.EndsWith("_stand", StringComparison.Ordinal) && !p.Slot.StartsWith("legwear", StringComparison.Ordinal)
            ).OrderBy(p => p.Slot.Contains("back", StringComparison.Ordinal) ? 0 : 1).ToList();
        var box = shown[0].Box;
        foreach (var p in shown) box = SKRect.Union(box, p.Box);
        // Dresses share one fixed frame, so their icons come out at the same scale and position
        // whatever the cape or sleeves add to the union.
        if (item.Type == "dresses") box = Wear.Centred(0, -28, 120, 64);
        // Trims the empty part of the hat box: the centre moves up 6 and the height shrinks by 16,
        // which takes 2 units off the top and 14 off the bottom.
        if (item.Type == "headwear") box = Wear.Centred(box.MidX, box.MidY - 6, box.Width, box.Height - 16);
        // Leaves a margin of 11 units on each side. The 120 by 64 dress frame gives the smaller of
        // 138 / 120 and 138 / 64, which is 1.15.
        float fit = Math.Min((IconSize - 22) / box.Width, (IconSize - 22) / box.Height);
        // The cap stops small things from being blown up to fill the icon: the 32 by 32 badge
        // would need 4.3, is held at 2.6 and comes out about 83 units wide.
        fit = Math.Min(fit, item.Type == "tyre" ? 1.9f : 2.6f);
        string rel = IconFolder(item.Type, s.Id) + IconName(s, item);
        PictureFile.Write(contentRoot, rel, IconSize, IconSize, c =>
        {
            // The steps act on a drawn point in reverse order: the frame's centre goes to the
            // origin, is scaled there, and is then moved to the middle of the icon.
            c.Translate(IconSize / 2, IconSize / 2);
            c.Scale(fit);
            c.Translate(-box.MidX, -box.MidY);
            foreach (var p in shown)
            {
                c.Save();
                // Each piece is cut to its own box, just as DrawOver cuts it, so the icon shows no
                // more of it than the picture that is worn.
                c.ClipRect(p.Box);
                p.Draw(c);
                c.Restore();
            }
        });
    }

    /// <summary>The race button: a big round go-button in the bear's colour with its head and a chequered flag.</summary>
    private static void ChaseButton(string contentRoot, BearStyle s)
    {
        const float size = 220;
        PictureFile.Write(contentRoot, $"{IconRoot}/ChaseButtons/KZ_ChaseButtons_{s.Id}", size, size, c =>
        {
            float m = size / 2;
            // The disc's radius is 102 within a half width of 110, which leaves 8 units around it
            // for the thick outline.
            using var disc = Shapes.Circle(m, m, m - 8);
            Ink.Blob(c, disc, Ink.Hex("#4cc76a"), 6f, Ink.Hex("#1f7a36"), shine: 1.2f);
            using var ring = Sparkles.Ring(m, m, m - 16, 8);
            Ink.Flat(c, ring, Ink.Lighten(s.Fav, 0.1f));
            // Chequered flag behind the head.
            c.Save();
            // Puts the origin at the top of the pole, so the tilt below turns pole and cloth
            // together about that point.
            c.Translate(m + 30, m - 50);
            c.RotateDegrees(14);
            using var pole = Shapes.RoundRect(-3, -4, 3, 86, 2);
            Ink.Blob(c, pole, Ink.Hex("#c8cede"), 2.5f, Ink.Hex("#5a6078"));
            using var white = Ink.FillPaint(SKColors.White);
            using var black = Ink.FillPaint(Ink.Hex("#2a2a3a"));
            // Three rows of four squares, 11 units each, make a cloth of 44 by 33. It starts at x
            // = 3, the pole's right edge, and an even sum of row and column is white, so
            // neighbours always differ.
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 4; x++)
                    c.DrawRect(new SKRect(3 + x * 11, y * 11, 14 + x * 11, 11 + y * 11), (x + y) % 2 == 0 ? white : black);
            using var flagLine = Ink.StrokePaint(Ink.Hex("#2a2a3a"), 2.5f);
            c.DrawRect(new SKRect(3, 0, 47, 33), flagLine);
            c.Restore();
            var h = new SKPoint(m - 14, m + 12);
            c.Save();
            // Moving to the head's centre, scaling and moving back shrinks the head about that
            // centre, so it stays at (96, 122).
            c.Translate(h.X, h.Y);
            c.Scale(0.95f);
            c.Translate(-h.X, -h.Y);
            // The ears come first so that the head covers their lower ends.
            BearArt.Ear(c, s, h, -1);
            BearArt.Ear(c, s, h, 1);
            BearArt.Head(c, s, h);
            BearArt.Eyes(c, s, h, BearArt.EyeMood.Happy);
            BearArt.Mouth(c, s, h, BearArt.MouthMood.Grin);
            c.Restore();
        });
    }

    // ---------------- data ----------------

    private static string ToJson(BearStyle s, List<Item> items)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it buffers its output; the stream is complete only
        // once the writer has been disposed, and it is read after that.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var item in items)
            {
                w.WriteStartObject();
                w.WriteNumber("id", item.Id);
                w.WriteString("type", item.Type);
                w.WriteString("bear", s.Id);
                w.WriteNumber("skeleton", item.Skeleton);
                w.WriteString("icon", IconName(s, item));
                // A default item lists no assets, since the rig already holds its drawing. Its
                // slots and attachments are both DefaultSlots, as each slot goes back to the
                // attachment of its own name.
                var attached = item.Default ? new List<Piece>() : item.Pieces;
                Strings(w, "assets", attached.Select(p => p.Image));
                // For other items, assets, slots and attachments are parallel lists: entry i of
                // each belongs to the same piece, so they must be written from the same sequence
                // in the same order. Images of car items are relative to the bear's folder here,
                // those of bear items already include it.
                Strings(w, "slots", item.Default ? item.DefaultSlots! : attached.Select(p => p.Slot));
                Strings(w, "attachments", item.Default ? item.DefaultSlots! : attached.Select(p => p.Attachment ?? p.Slot));
                Strings(w, "disabled_slots", item.DisabledSlots ?? Array.Empty<string>());
                Strings(w, "bearanimations", item.Skeleton == 1 ? new[] { "celebration-exp_ani" } : Array.Empty<string>());
                Strings(w, "caranimations", item.Animations ?? Array.Empty<string>());
                Strings(w, "voice_over", new[] { VoicePath(s.Id, item.Name) });
                w.WriteNumber("default", item.Default ? 1 : 0);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>
    /// An empty sequence still writes the property, as an empty array, so each item object has the
    /// same set of keys.
    /// </summary>
    private static void Strings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// Where the snorvel bear sits for each car body (the seat point, in car rig units, y up): a little higher on the
    /// polka car's cushion, a little lower and leaning into the racing car.
    /// </summary>
    public static readonly (int BodyId, float X, float Y, float Roll)[] SnorvelSeats =
    {
        (6, 0, 0, 0), (7, 0, 0, 0), (8, 0, 8, 0), (9, 3, -5, -4), (10, 0, 0, 0),
    };

    private static void WriteSnorvelPlacements(string contentRoot)
    {
        // The seat point has y pointing down while the offsets have it pointing up, so it is
        // negated before the offset is added. For a seat at y = -40, body 8 gets 40 + 8 = 48 and
        // body 9 gets 40 - 5 = 35.
        var seat = CarRigs.SeatPoint;
        var sb = new StringBuilder("{\n  \"placements\": [\n");
        for (int i = 0; i < SnorvelSeats.Length; i++)
        {
            var (id, x, y, roll) = SnorvelSeats[i];
            // Invariant formatting keeps the decimal point whatever the machine's language; a
            // decimal comma would break the JSON. Doubled braces stand for literal ones.
            sb.Append(FormattableString.Invariant($"    {{\"bodyID\": {id}, \"position\": [{seat.X + x}, {-seat.Y + y}, 0], \"rotation\": [0, 0, {roll}]}}"));
            // JSON allows no comma after the last entry, so that one gets only a line break.
            sb.Append(i + 1 < SnorvelSeats.Length ? ",\n" : "\n");
        }

        sb.Append("  ]\n}\n");
        string file = Path.Combine(contentRoot, SnorvelPlacementsPath + ".json");
        // Build has deleted this folder earlier, so it has to be created again before writing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, sb.ToString());
    }
}
