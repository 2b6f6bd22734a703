/*
 * Runs the real shell script under bash against a temporary home, and checks the files it leaves
 * and the exit codes it gives. StandInRelease makes a small release folder, Run starts the script
 * with HOME, XDG_DATA_HOME and TOLLYHUMS_RELEASE pointing into the temporary folder, and Entry
 * with ExecArguments reads the written desktop entry back. The install test then starts the
 * program that the entry names, so the quoting is proved by a real launch as well as by the text.
 * The other tests cover refusals, where a non-zero code must come with untouched folders.
 */
using System.Diagnostics;
using System.Text;

namespace Tollyhums.Tests.Startup;

/// <summary>
/// The install step of tools/release-linux.sh on a stand-in release folder (the real one is published and run once in
/// CI, see .ci/run): the game goes into the user's own folders with a desktop entry whose command, read back as a menu
/// reads it, starts the installed game, even from a folder whose name has spaces, quotes and signs in it.
/// </summary>
public sealed class ReleaseScriptTests
{
    /// <summary>
    /// Climbs from the test assembly's folder to the nearest parent that holds the script, so the
    /// result does not depend on the working directory. Reaching the root without a match throws.
    /// </summary>
    private static string Script()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string s = Path.Combine(d.FullName, "tools", "release-linux.sh");
            if (File.Exists(s)) return s;
        }
        throw new FileNotFoundException("tools/release-linux.sh was not found above the test assembly");
    }

    /// <summary>
    /// Gives the exit code and the script's standard output followed by its standard error, so the
    /// two are not in the order they were printed. The arguments go through ArgumentList, which
    /// keeps each one whole without shell quoting.
    /// </summary>
    private static (int code, string output) Run(TempFolder home, string dataHome, string release, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Script());
        foreach (string a in args) psi.ArgumentList.Add(a);
        // These three variables steer the script into the test's folders. Without them it would
        // work with the real home of whoever runs the tests.
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment["TOLLYHUMS_RELEASE"] = release;
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the script runs. Waiting for the exit first could hang,
        // since a script that fills an unread pipe stops until somebody reads it.
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "the script did not finish");
        return (p.ExitCode, so.Result + se.Result);
    }

    /// <summary>A release folder as the script makes it, with a stand-in game that says how it was started.</summary>
    private static string StandInRelease(TempFolder home)
    {
        string release = home.Combine("out", "Tollyhums");
        Directory.CreateDirectory(Path.Combine(release, "Content"));
        string game = Path.Combine(release, "Tollyhums");
        File.WriteAllText(game, "#!/bin/sh\necho \"started in $(pwd) with $#\"\n");
        // A newly written file has no execute permission, and the game could not be started
        // without it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.Copy(Path.Combine(TestSupport.ContentRoot, "Pictures", "Desktop", "icon.png"), Path.Combine(release, "tollyhums.png"));
        File.WriteAllText(Path.Combine(release, "tollyhums.desktop"), "[Desktop Entry]\n");
        return release;
    }

    /// <summary>
    /// Reads the entry into keys and values, cutting at the first '=' so that a value may hold
    /// further ones. Lines without '=' are dropped, and a key given twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Entry(string file)
    {
        string[] lines = File.ReadAllLines(file);
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    /// <summary>A text value as a menu reads it (the format's escapes), then the Exec line's quoting, into arguments.</summary>
    private static List<string> ExecArguments(string value)
    {
        // First pass, the escapes of a text value: \s, \n, \t, \r and \\ become one character
        // each, and another letter after a backslash fails the test. A backslash at the very end
        // is kept as it is.
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            char n = value[++i];
            text.Append(n switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new Xunit.Sdk.XunitException($"a stray escape \\{n} in {value}") });
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        // The flag any remembers that a quote was seen, so that "" still yields an empty argument
        // while a run of spaces yields none.
        bool quoted = false, any = false;
        string s = text.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Second pass, quoting: inside quotes a backslash frees only ", `, $ and itself. A
            // dollar sign written as \\$ is \$ after the first pass and $ here, and one real
            // backslash needs four in the file: \\\\ becomes \\ and then \. A percent sign must be
            // doubled, in quotes or out, because a single one starts a field code.
            if (quoted && c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1])) arg.Append(s[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == '%') { Assert.True(i + 1 < s.Length && s[i + 1] == '%', $"a field code in {value}"); arg.Append('%'); i++; }
            else if (!quoted && c == ' ') { if (any || arg.Length > 0) args.Add(arg.ToString()); arg.Clear(); any = false; }
            else { Assert.False(!quoted && "\"'\\><~|&;$*?#()`".Contains(c), $"an unquoted reserved character in {value}"); arg.Append(c); }
        }
        Assert.False(quoted, $"an unclosed quote in {value}");
        if (any || arg.Length > 0) args.Add(arg.ToString());
        return args;
    }

    /// <summary>
    /// The second folder name holds the characters that the shell, the escapes and the Exec quoting
    /// each treat specially. Its slash also makes it two folders deep.
    /// </summary>
    [Theory]
    [InlineData("share")]
    [InlineData("my games/dad's \"best\" $HOME `x` 100% \\ folder")]
    public void InstallPutsTheGameIntoTheUsersFoldersAndItsMenuEntryStartsItAndUninstallTakesItAway(string dataFolder)
    {
        using var home = new TempFolder("release-install");
        string release = StandInRelease(home);
        string dataHome = home.Combine(dataFolder);
        // The game's own data (trophies, logs) lives beside the install and is not the script's to touch.
        string gameData = Path.Combine(dataHome, "Tollyhums");
        Directory.CreateDirectory(gameData);
        File.WriteAllText(Path.Combine(gameData, "preferences.json"), "{}");

        (int code, string output) = Run(home, dataHome, release, "install");
        Assert.True(code == 0, output);
        // Differs from the game's data folder only in the case of its first letter, so the two are
        // separate folders on a case-sensitive file system.
        string installed = Path.Combine(dataHome, "tollyhums");
        Assert.True(File.Exists(Path.Combine(installed, "Tollyhums")));
        Assert.False(File.Exists(Path.Combine(installed, "tollyhums.desktop")), "the release's own entry is not copied");
        string link = home.Combine(".local", "bin", "tollyhums");
        Assert.Equal(Path.Combine(installed, "Tollyhums"), new FileInfo(link).LinkTarget);

        string entryFile = Path.Combine(dataHome, "applications", "tollyhums.desktop");
        Dictionary<string, string> entry = Entry(entryFile);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tollyhums", entry["Name"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.Equal("Tollyhums", entry["StartupWMClass"]);
        Assert.Contains("Game;", entry["Categories"]);
        // Icon is a plain text value without Exec's quoting, so only the doubled backslashes need
        // undoing.
        Assert.Equal(Path.Combine(installed, "tollyhums.png"), entry["Icon"].Replace("\\\\", "\\"));
        Assert.True(File.Exists(Path.Combine(installed, "tollyhums.png")));
        List<string> exec = ExecArguments(entry["Exec"]);
        // Exactly one argument: the spaces in the path must not split it, and nothing may follow
        // it.
        Assert.Equal(new[] { Path.Combine(installed, "Tollyhums") }, exec);
        // The validator is used only where it is installed. Printed output fails the test even
        // with exit code 0, so its warnings count too.
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var check = new ProcessStartInfo("desktop-file-validate") { RedirectStandardOutput = true, RedirectStandardError = true };
            check.ArgumentList.Add(entryFile);
            using Process v = Process.Start(check)!;
            string problems = v.StandardOutput.ReadToEnd() + v.StandardError.ReadToEnd();
            v.WaitForExit();
            Assert.True(v.ExitCode == 0 && problems.Trim() == "", problems);
        }
        // What the menu would start is the installed game, in its own folder.
        var start = new ProcessStartInfo(exec[0]) { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = entry["Path"].Replace("\\\\", "\\") };
        using (Process game = Process.Start(start)!)
        {
            string said = game.StandardOutput.ReadToEnd();
            game.WaitForExit();
            Assert.Equal($"started in {installed} with 0", said.Trim());
        }

        // Installing again replaces the game in place.
        Assert.Equal(0, Run(home, dataHome, release, "install").code);
        (code, output) = Run(home, dataHome, release, "uninstall");
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(installed));
        Assert.False(File.Exists(entryFile));
        // Looked at both as a file and as a link, so a link left pointing at the removed game
        // would be noticed.
        Assert.False(File.Exists(link) || new FileInfo(link).LinkTarget != null);
        Assert.True(File.Exists(Path.Combine(gameData, "preferences.json")), "uninstalling kept the child's trophies");
    }

    [Fact]
    public void AFolderTheScriptDidNotMakeIsNeverReplaced()
    {
        using var home = new TempFolder("release-guard");
        string release = StandInRelease(home);
        string dataHome = home.Combine("share");
        // This is the very folder an install would use, but it holds only a stranger's file. Both
        // install and uninstall have to refuse it.
        string mine = Path.Combine(dataHome, "tollyhums");
        Directory.CreateDirectory(mine);
        File.WriteAllText(Path.Combine(mine, "notes.txt"), "mine");
        (int code, string output) = Run(home, dataHome, release, "install");
        Assert.NotEqual(0, code);
        Assert.Contains("not replacing", output);
        Assert.NotEqual(0, Run(home, dataHome, release, "uninstall").code);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(mine, "notes.txt")));

        // Making a release into somebody's folder is refused before anything is built or removed.
        (code, output) = Run(home, dataHome, mine);
        // Here the stranger's folder is passed as the release folder itself, and the script runs
        // without a command.
        Assert.NotEqual(0, code);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(mine, "notes.txt")));
    }

    [Fact]
    public void AFolderNameWithALineBreakIsRefusedBeforeAnythingIsWritten()
    {
        using var home = new TempFolder("release-newline");
        string release = StandInRelease(home);
        string dataHome = home.Combine("two\nlines");
        (int code, string output) = Run(home, dataHome, release, "install");
        Assert.NotEqual(0, code);
        Assert.Contains("control character", output);
        // The test never creates this folder, so its absence shows that the script stopped before
        // making it.
        Assert.False(Directory.Exists(dataHome));
    }
}
