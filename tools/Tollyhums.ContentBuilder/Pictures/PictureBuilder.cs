namespace Tollyhums.ContentBuilder.Pictures;

/// <summary>Builds the race and results pictures under Content/Pictures and Content/Backgrounds.</summary>
public static class PictureBuilder
{
    private static readonly (string Name, Action<string> Build)[] Families =
    {
        ("collectables", Collectables.Build),
        ("particles", Particles.Build),
        ("pickups", Pickups.Build),
        ("track", TrackArt.Build),
    };

    /// <summary>
    /// With <paramref name="only"/> null both picture folders are cleared and every family is drawn again; otherwise
    /// only the families whose name contains the word are redrawn (their files are overwritten in place).
    /// </summary>
    public static void BuildAll(string contentRoot, string? only)
    {
        var jobs = Families.Where(f => only == null || f.Name.Contains(only, StringComparison.Ordinal)).ToList();
        if (only == null)
        {
            foreach (var d in new[] { "Pictures", "Backgrounds" })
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
