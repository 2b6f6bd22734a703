namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// Builds everything under Content/Audio: the effects, the two music loops, every spoken line and the voice-over
/// catalogue. Scratch WAVs live in a temporary folder that is removed afterwards; only OGG files and the catalogue ship.
/// </summary>
public static class SoundBuilder
{
    public const string AudioDir = "Audio";

    /// <summary>
    /// With <paramref name="only"/> null the audio folder is cleared and built again; otherwise only the parts
    /// ("effects", "music", "voices") whose name contains the word are rebuilt in place.
    /// </summary>
    public static void BuildAll(string contentRoot, string? only)
    {
        bool Wants(string part) => only == null || part.Contains(only, StringComparison.Ordinal);
        if (!Wants("effects") && !Wants("music") && !Wants("voices")) return;
        SoundTools.EnsureBuildTools();
        string scratch = Path.Combine(Path.GetTempPath(), "tollyhums-sounds-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(scratch);
        try
        {
            string audio = Path.Combine(contentRoot, AudioDir);
            if (only == null && Directory.Exists(audio)) Directory.Delete(audio, true);
            Effects.Say = (voice, text) => Voices.Render(voice, text, scratch);
            var lines = VoiceScript.AllLines();
            if (Wants("voices"))
            {
                ClearDir(Path.Combine(contentRoot, VoiceScript.VoicesDir), only != null);
                Voices.Build(contentRoot, scratch, lines);
                CatalogueWriter.Write(contentRoot, lines);
            }

            if (Wants("effects"))
            {
                ClearDir(Path.Combine(contentRoot, Effects.Dir), only != null);
                Effects.Build(contentRoot, scratch);
            }

            if (Wants("music"))
            {
                ClearDir(Path.Combine(contentRoot, Music.Dir), only != null);
                Music.Build(contentRoot, scratch);
            }
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static void ClearDir(string dir, bool clear)
    {
        if (clear && Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
