/*
 * Runs XdgOpenLauncher with real child processes to check which addresses it passes on, which it
 * refuses and what it does when its command is missing. Each test makes its own temporary folder,
 * and the script's output file there is the evidence of what was received. The last test reaches
 * the launcher through taps on the settings screens, so it has no process handle and must wait for
 * the file instead.
 */
using System.Diagnostics;
using Tollyhums.Engine.Core;
using Tollyhums.Menus.Settings;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>
/// The desktop opener with a recording stand-in for <c>xdg-open</c>: a script that writes each argument it gets,
/// NUL-separated, into a file. Whatever the address holds, it must arrive as exactly one argument, unchanged.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BrowserLauncherTests
{
    /// <summary>A stand-in opener in <paramref name="folder"/> that records its arguments into "args".</summary>
    private static string RecordingCommand(TempFolder folder)
    {
        string script = folder.Combine("opener");
        // The shell's printf repeats its format for each argument, so a and b are written as a,
        // NUL, b, NUL. Quoting "$@" keeps an argument with spaces whole.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\0' \"$@\" > '{folder.Combine("args")}'\n");
        // Without the execute bit the script could not be started as a command.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The closing NUL is required, then cut off before splitting; left in, it would add an empty
    /// last entry, and one argument would read as two.
    /// </summary>
    private static string[] Recorded(TempFolder folder)
    {
        string text = File.ReadAllText(folder.Combine("args"));
        Assert.EndsWith("\0", text);
        return text[..^1].Split('\0');
    }

    [Theory]
    [InlineData("https://tollyhums.example/privacy/")]
    [InlineData("https://tollyhums.example/a page with spaces/")]
    [InlineData("https://tollyhums.example/?q=\"quoted\"&x='single'")]
    [InlineData("https://tollyhums.example/;rm -rf ~;")]
    [InlineData("https://tollyhums.example/$(touch owned)`id`|cat&&echo")]
    [InlineData("mailto:hello@tollyhums.example?subject=Hello there")]
    public void TheAddressReachesTheOpenerAsOneUnchangedArgument(string address)
    {
        using var folder = new TempFolder("opener");
        var launcher = new XdgOpenLauncher(RecordingCommand(folder));
        using Process? p = launcher.Launch(address);
        Assert.NotNull(p);
        // The record is read only after the script has exited, when it is complete.
        Assert.True(p!.WaitForExit(20000), "the stand-in opener did not finish");
        Assert.Equal(new[] { address }, Recorded(folder));
        Assert.False(File.Exists(folder.Combine("owned")));
        Assert.False(p.StartInfo.UseShellExecute);
        // Each ArgumentList entry is passed as a separate argument, so spaces and quotes in the
        // address need no escaping by the caller.
        Assert.Equal(new[] { address }, p.StartInfo.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://")]
    public void AnythingButAWebOrMailAddressIsRefusedAndStartsNothing(string address)
    {
        using var folder = new TempFolder("opener");
        var launcher = new XdgOpenLauncher(RecordingCommand(folder));
        Assert.Null(launcher.Launch(address));
        Assert.False(launcher.Open(address));
        Assert.False(File.Exists(folder.Combine("args")));
    }

    [Fact]
    public void AMissingOpenerIsAWarningNotACrash()
    {
        using var folder = new TempFolder("opener");
        using var host = TestSupport.GameHost();
        var launcher = new XdgOpenLauncher(folder.Combine("no-such-opener"));
        Assert.False(launcher.Open(TollyhumsSite.PrivacyPolicy));
        Assert.True(host.Log.Contains("could not start", LogLevel.Warning));
    }

    /// <summary>The parents' page privacy button, passed through the gate, runs the desktop opener with the page's address.</summary>
    [Fact]
    public void ThePrivacyButtonBehindTheGateRunsTheOpenerWithThePolicyAddress()
    {
        using var folder = new TempFolder("opener");
        using var s = new SettingsHost();
        // Must come after the SettingsHost constructor, which puts its own recording browser in
        // this static slot; its Dispose clears the slot again.
        Browser.Launcher = new XdgOpenLauncher(RecordingCommand(folder));
        s.Tap("SettingsButton");
        s.Tap("SettingsCanvas", "ParentsButton");
        s.TypeYear("1980");
        s.Tap("ParentsCanvas", "PrivacyButton");
        // The shell creates the file before printf writes to it, so existence alone is not enough;
        // the final NUL shows that the record is whole.
        Assert.True(SpinUntil(() => File.Exists(folder.Combine("args")) && File.ReadAllText(folder.Combine("args")).EndsWith('\0')),
            "the opener was not run");
        Assert.Equal(new[] { TollyhumsSite.PrivacyPolicy }, Recorded(folder));
    }

    /// <summary>
    /// Polls every 50 ms for up to 20 seconds, then tries once more, so a condition met during the
    /// last sleep still counts.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
