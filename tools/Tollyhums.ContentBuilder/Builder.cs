using Tollyhums.ContentBuilder.Characters;

namespace Tollyhums.ContentBuilder;

public static class Builder
{
    /// <summary>Rebuilds every rig from scratch; each rig is independent, so they are built in parallel.</summary>
    public static void BuildAll(string contentRoot, string? only)
    {
        var rigsDir = Path.Combine(contentRoot, "Rigs");
        var jobs = new List<(string Name, Action Build)>();
        foreach (var s in BearStyle.All)
        {
            jobs.Add((s.Id + "_seat", () => BearRigs.BuildSeat(s, contentRoot)));
            jobs.Add((s.Id + "_stand", () => BearRigs.BuildStand(s, contentRoot)));
            jobs.Add((s.Id + "_car", () => CarRigs.Build(s, contentRoot)));
        }

        jobs.Add(("grimble_car", () => Grimble.BuildCar(contentRoot)));
        jobs.Add(("grimble_rider", () => Grimble.BuildRider(contentRoot)));
        jobs.Add(("heart_nitro", () => Props.HeartNitro(contentRoot)));
        jobs.Add(("steering_wheel", () => Props.SteeringWheel(contentRoot)));
        jobs.Add(("fuel_pump", () => Props.FuelPump(contentRoot)));
        jobs.Add(("hose_dryer", () => Props.HoseDryer(contentRoot)));

        if (only != null)
        {
            jobs = jobs.Where(j => j.Name.Contains(only, StringComparison.Ordinal)).ToList();
        }
        else if (Directory.Exists(rigsDir))
        {
            Directory.Delete(rigsDir, true);
        }

        foreach (var j in jobs)
        {
            var d = Path.Combine(rigsDir, j.Name);
            if (Directory.Exists(d))
            {
                Directory.Delete(d, true);
            }
        }

        Parallel.ForEach(jobs, j => j.Build());

        // Items are drawn into the rigs' boxes (the car paints read back the built body's box), so they follow the rigs.
        if (only == null || "items".Contains(only, StringComparison.Ordinal) || only.EndsWith("_car", StringComparison.Ordinal))
        {
            ItemCatalogue.Build(contentRoot);
        }

        // The washing grid names the car rigs' dirt and foam patches.
        if (only == null || "washing".Contains(only, StringComparison.Ordinal) || only.EndsWith("_car", StringComparison.Ordinal))
        {
            Washing.BuildData(contentRoot);
        }

        // Race and results pictures live in their own folders; each builder clears only its own output.
        Pictures.PictureBuilder.BuildAll(contentRoot, only);
        Sounds.SoundBuilder.BuildAll(contentRoot, only);
    }
}
