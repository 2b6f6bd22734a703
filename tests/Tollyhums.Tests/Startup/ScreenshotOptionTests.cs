/*
 * Checks LaunchOptions without starting the game: parsing of the screenshot, headless and window
 * size options, the names of sequence pictures, and the folder check. Parse answers in one of two
 * ways, options with a null message or null options with a message, and the theories assert both
 * halves. In their rows a null error means that the arguments are accepted, and other text must
 * appear in the message.
 */
using Tollyhums.Testing;

namespace Tollyhums.Tests.Startup;

/// <summary>What the command line accepts for screenshots, and the names a capture sequence is saved under.</summary>
public sealed class ScreenshotOptionTests
{
    [Theory]
    [InlineData(new[] { "--screenshot", "shot.png" }, null)]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, null)]
    [InlineData(new[] { "--screenshot", "shot.JPEG" }, null)]
    [InlineData(new[] { "--screenshot", "shot.bmp" }, "ending in .png, .jpg or .jpeg")]
    [InlineData(new[] { "--screenshot", "shot" }, "ending in .png, .jpg or .jpeg")]
    [InlineData(new[] { "--screenshot" }, "needs a file path")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--screenshot", "shot.png", "--headless" }, "cannot be used with --headless")]
    public void TheScreenshotNameMustNameAFormatAndNeedsTheWindow(string[] args, string? error)
    {
        LaunchOptions? o = LaunchOptions.Parse(args, out string? message);
        if (error == null)
        {
            Assert.Null(message);
            // The accepted rows all end with the file name, so the last argument is the path
            // expected back, its case unchanged.
            Assert.Equal(args[^1], o?.ScreenshotPath);
        }
        else
        {
            Assert.Null(o);
            Assert.Contains(error, message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("shots/drive.png", "-ready", "shots/drive-ready.png")]
    [InlineData("shots/drive.jpg", "-3", "shots/drive-3.jpg")]
    [InlineData("my.shots/demo.v2.jpeg", "-clicked", "my.shots/demo.v2-clicked.jpeg")]
    public void ASequencePictureSitsBesideTheNameAndKeepsItsFormat(string path, string suffix, string expected)
    {
        // The suffix goes in front of the last extension only: demo.v2.jpeg with -clicked becomes
        // demo.v2-clicked.jpeg, and the dot in the folder's name is left alone. The result is a
        // full path, hence GetFullPath on the expected side.
        Assert.Equal(Path.GetFullPath(expected), LaunchOptions.SequenceShot(path, suffix));
    }

    [Fact]
    public void OnlyAFolderThatExistsIsAccepted()
    {
        using var temp = new TempFolder("shot-folder");
        Assert.Contains("does not exist", LaunchOptions.ScreenshotProblem(temp.Combine(Path.Combine("missing", "x.png"))), StringComparison.Ordinal);
        Assert.Null(LaunchOptions.ScreenshotProblem(temp.Combine("x.png")));
        // Asking about a missing folder must not create it.
        Assert.False(Directory.Exists(temp.Combine("missing")));
    }
    /// <summary>
    /// Rows with an error carry 0 and 0 as sizes, which are not compared. No arguments at all give
    /// 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1024x768" }, null, 1024, 768)]
    [InlineData(new string[0], null, 1280, 720)]
    [InlineData(new[] { "--size", "2520x1080" }, null, 2520, 1080)]
    [InlineData(new[] { "--size", "1024" }, "window size", 0, 0)]
    [InlineData(new[] { "--size", "10x10" }, "window size", 0, 0)]
    [InlineData(new[] { "--size", "-5x700" }, "window size", 0, 0)]
    [InlineData(new[] { "--size" }, "window size", 0, 0)]
    [InlineData(new[] { "--screenshot-every", "0", "--screenshot", "a.png" }, "positive number", 0, 0)]
    [InlineData(new[] { "--screenshot-every", "3" }, "needs --screenshot", 0, 0)]
    public void TheWindowSizeAndTheFrameSequenceAreCheckedWhenRead(string[] args, string? error, int width, int height)
    {
        LaunchOptions? o = LaunchOptions.Parse(args, out string? message);
        if (error == null)
        {
            Assert.Null(message);
            Assert.Equal((width, height), (o!.WindowWidth, o.WindowHeight));
        }
        else
        {
            Assert.Null(o);
            Assert.Contains(error, message, StringComparison.Ordinal);
        }
    }
}
