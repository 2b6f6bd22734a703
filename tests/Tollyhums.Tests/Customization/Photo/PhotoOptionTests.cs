/*
 * Gives argument arrays straight to LaunchOptions.Parse, with no host or scene, and checks that
 * --photo carries a background name, that --photo-save works with it even when it comes first, and
 * that a refusal returns null and an error.
 */
namespace Tollyhums.Tests.Customization.Photo;

/// <summary>The development options that open the photo screen and take a photo.</summary>
public sealed class PhotoOptionTests
{
    [Theory]
    [InlineData(new[] { "--photo", "Beach" }, "Beach", false)]
    [InlineData(new[] { "--photo-save", "--photo", "StarryNight" }, "StarryNight", true)]
    public void ThePhotoOptionsNameABackgroundAndWhetherToSave(string[] args, string background, bool save)
    {
        LaunchOptions o = LaunchOptions.Parse(args, out string? error)!;
        Assert.Null(error);
        Assert.Equal((background, save), (o.Photo, o.PhotoSave));
    }

    [Theory]
    [InlineData(new[] { "--photo" }, "--photo needs a background name")]
    [InlineData(new[] { "--photo", "../Beach" }, "--photo needs a background name")]
    [InlineData(new[] { "--photo", "" }, "--photo needs a background name")]
    [InlineData(new[] { "--photo-save" }, "--photo-save needs --photo")]
    public void APhotoOptionThatNamesNoBackgroundIsRefused(string[] args, string says)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        // Only the start is compared, so more text may follow. A name with a path in it gets the
        // same answer as a missing one.
        Assert.StartsWith(says, error);
    }
}
