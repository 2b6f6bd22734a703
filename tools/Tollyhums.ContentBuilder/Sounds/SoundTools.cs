namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// The programs the sound build needs. Missing ones are installed from the distribution's packages when the builder
/// runs as root; otherwise it stops and prints the one command that installs them. The game itself needs none of them.
/// </summary>
public static class SoundTools
{
    private static readonly (string Probe, string Package)[] Needed =
    {
        ("/usr/bin/sox", "sox"),
        ("/usr/bin/oggenc", "vorbis-tools"),
        ("/usr/bin/text2wave", "festival"),
        ("/usr/share/festival/voices/us/cmu_us_slt_arctic_hts/hts/cmu_us_slt_arctic_hts.htsvoice", "festvox-us-slt-hts"),
    };

    /// <summary>Packages for the optional intelligibility check (a speech recogniser and its English model).</summary>
    private static readonly (string Probe, string Package)[] Recogniser =
    {
        ("/usr/bin/pocketsphinx_continuous", "pocketsphinx"),
        ("/usr/share/pocketsphinx/model/en-us/en-us", "pocketsphinx-en-us"),
    };

    public static void EnsureBuildTools() => Ensure(Needed, required: true);

    /// <summary>True when the recogniser is there (installing it if possible).</summary>
    public static bool EnsureRecogniser() => Ensure(Recogniser, required: false);

    private static bool Ensure((string Probe, string Package)[] wanted, bool required)
    {
        var missing = wanted.Where(w => !Exists(w.Probe)).Select(w => w.Package).Distinct().ToList();
        if (missing.Count == 0) return true;
        string command = "apt-get install -y " + string.Join(' ', missing);
        if (Environment.UserName == "root")
        {
            Console.WriteLine($"installing {string.Join(", ", missing)}");
            SoundFile.Run("apt-get", new[] { "update", "-qq" });
            SoundFile.Run("apt-get", new[] { "install", "-y", "-qq" }.Concat(missing));
            if (wanted.All(w => Exists(w.Probe))) return true;
        }

        if (!required)
        {
            Console.WriteLine($"skipping the recogniser check; to run it: sudo {command}");
            return false;
        }

        throw new InvalidOperationException($"the sound build needs {string.Join(", ", missing)}; run: sudo {command}");
    }

    private static bool Exists(string probe) => File.Exists(probe) || Directory.Exists(probe);
}
