using System.Diagnostics;
using System.Security.Cryptography;

namespace Tollyhums.Tests.Content;

/// <summary>
/// The content builder runs on a copy of itself into an empty content folder, twice: both runs must write the same
/// bytes, and those must be the shipped files (so the committed content is exactly what the builder makes today).
/// </summary>
public sealed class ContentBuilderTests
{
    private const string BuilderProject = "tools/Tollyhums.ContentBuilder";

    [Fact]
    public void Two_runs_of_the_builder_write_identical_files_and_they_are_the_shipped_ones()
    {
        string repo = RepositoryRoot();
        using var work = new TempFolder("content-builder");
        File.Copy(Path.Combine(repo, "Directory.Build.props"), Path.Combine(work, "Directory.Build.props"));
        if (File.Exists(Path.Combine(repo, ".editorconfig"))) File.Copy(Path.Combine(repo, ".editorconfig"), Path.Combine(work, ".editorconfig"));
        CopySources(Path.Combine(repo, BuilderProject), Path.Combine(work, BuilderProject));
        // The builder compiles the game's bear palette in as a linked file.
        string palette = Path.Combine("src", "Tollyhums", "StandInArt", "BearPalette.cs");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(work, palette))!);
        File.Copy(Path.Combine(repo, palette), Path.Combine(work, palette));
        string content = Path.Combine(work, "src", "Tollyhums", "Content");
        Directory.CreateDirectory(content);

        RunBuilder(work, noBuild: false);
        Dictionary<string, string> first = Hashes(content);
        RunBuilder(work, noBuild: true);
        Dictionary<string, string> second = Hashes(content);

        Assert.NotEmpty(first);
        Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(first.Where(kv => second[kv.Key] != kv.Value).Select(kv => kv.Key));

        // Every folder the builder writes (Rigs/x, Pictures/x) must hold the same files in the shipped content.
        string shippedRoot = Path.Combine(repo, "src", "Tollyhums", "Content");
        var folders = first.Keys.Select(FolderOf).ToHashSet(StringComparer.Ordinal);
        Dictionary<string, string> shipped = Hashes(shippedRoot).Where(kv => folders.Contains(FolderOf(kv.Key)))
            .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        Assert.Empty(first.Keys.Except(shipped.Keys).Select(k => "not shipped: " + k));
        Assert.Empty(shipped.Keys.Except(first.Keys).Select(k => "shipped but no longer built: " + k));
        Assert.Empty(first.Where(kv => shipped[kv.Key] != kv.Value).Select(kv => "differs from the shipped file: " + kv.Key));
    }

    private static string FolderOf(string relative)
    {
        string[] parts = relative.Split('/');
        return parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
    }

    private static void RunBuilder(string work, bool noBuild)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("run");
        if (noBuild) psi.ArgumentList.Add("--no-build");
        psi.ArgumentList.Add("--project");
        psi.ArgumentList.Add(BuilderProject);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // The build's and the tools' own temporary files go into the work folder (and the sound tools' audio client
        // settings, which would otherwise go to the user's config folder), and it leaves no build nodes or compiler server
        // running behind (one started here would keep a temporary folder that is deleted with the work folder).
        string tmp = Path.Combine(work, "tmp");
        Directory.CreateDirectory(tmp);
        psi.Environment["TMPDIR"] = tmp;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        psi.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        psi.Environment["UseSharedCompilation"] = "false";
        using Process p = Process.Start(psi)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(true);
            Assert.Fail($"the content builder did not finish: {so.Result}{se.Result}");
        }
        Assert.True(p.ExitCode == 0, $"the content builder failed ({p.ExitCode}): {so.Result}{se.Result}");
    }

    private static Dictionary<string, string> Hashes(string root)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            d[Path.GetRelativePath(root, f).Replace('\\', '/')] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        return d;
    }

    private static void CopySources(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, dir);
            if (IsBuildOutput(rel)) continue;
            Directory.CreateDirectory(Path.Combine(to, rel));
        }
        Directory.CreateDirectory(to);
        foreach (string f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, f);
            if (!IsBuildOutput(rel)) File.Copy(f, Path.Combine(to, rel));
        }
    }

    private static bool IsBuildOutput(string relative)
    {
        string first = relative.Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(d.FullName, BuilderProject)))
                return d.FullName;
        throw new DirectoryNotFoundException("the repository (with the content builder) was not found above the test assembly");
    }
}
