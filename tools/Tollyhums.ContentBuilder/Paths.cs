namespace Tollyhums.ContentBuilder;

public static class Paths
{
    /// <summary>The game's Content folder, found by walking up from the working directory to the repository root.</summary>
    public static string ContentRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }

        if (dir == null)
        {
            throw new DirectoryNotFoundException("run inside the repository (no Directory.Build.props above the working directory)");
        }

        return Path.Combine(dir.FullName, "src", "Tollyhums", "Content");
    }
}
