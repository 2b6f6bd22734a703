namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>Builds the race and results pictures under Content/Pictures.</summary>
public static class PictureBuilder
{
    private static readonly (string Name, Action<string> Build)[] Families =
    {
        ("collectables", Collectables.Build),
        ("particles", Particles.Build),
        ("pickups", Pickups.Build),
        ("track", TrackArt.Build),
        ("backgrounds", Backgrounds.Build),
        ("hud", Hud.Build),
        ("special", SpecialObjects.Build),
        ("trophies", Trophies.Build),
        ("menus", Menus.Build),
        ("foodfuel", FoodFuel.Build),
        ("settings", SettingsArt.Build),
        ("washing", Characters.Washing.BuildPictures),
        ("desktop", Desktop.Build),
        ("photothumbnails", PhotoThumbnails.Build),
    };

    /// <summary>
    /// With <paramref name="only"/> null the picture folder is cleared and every family is drawn again; otherwise
    /// only the families whose name contains the word are redrawn (their files are overwritten in place).
    /// </summary>
    public static void BuildAll(string contentRoot, string? only)
    {
        var jobs = Families.Where(f => only == null || f.Name.Contains(only, StringComparison.Ordinal)).ToList();
        if (only == null)
        {
            foreach (var d in new[] { "Pictures" })
            {
                var dir = Path.Combine(contentRoot, d);
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, true);
                }
            }
        }

        Parallel.ForEach(jobs, j => j.Build(contentRoot));
    }
}
