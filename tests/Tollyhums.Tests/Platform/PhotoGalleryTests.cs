using Tollyhums.Platform;

namespace Tollyhums.Tests.Platform;

/// <summary>The desktop gallery: where the pictures folder is, how photos are named and that a save never leaves half a file
/// nor replaces an earlier photo.</summary>
public sealed class PhotoGalleryTests
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 30, 5);

    private static Func<string, string?> Env(TempFolder home, string? configHome = null) => name => name switch
    {
        "HOME" => home.Path,
        "XDG_CONFIG_HOME" => configHome,
        _ => null,
    };

    [Theory]
    [InlineData(null, "Pictures")]                                         // no user-dirs file
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# a comment\nXDG_DESKTOP_DIR=\"$HOME/Desk\"\n  XDG_PICTURES_DIR=\"$HOME/My Pics/\"", "My Pics")]
    [InlineData("XDG_PICTURES_DIR=\"ABS/photos\"", "photos")]              // an absolute path (ABS is the temp home)
    [InlineData("XDG_PICTURES_DIR=\"Pictures2\"", "Pictures")]             // relative: ignored
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "Pictures")]                 // switched off
    [InlineData("XDG_PICTURES_DIR=\"$XDG_DATA_HOME/p\"", "Pictures")]      // only $HOME is expanded
    [InlineData("XDG_PICTURES_DIR=\"$HOME/$(touch pwned)\"", "Pictures")]  // never a shell
    [InlineData("XDG_PICTURES_DIR=\"$HOME/`touch pwned`\"", "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEX/p\"", "Pictures")]
    public void ThePicturesFolderComesFromTheUserDirsFileReadAsData(string? userDirs, string expected)
    {
        using var home = new TempFolder("pictures-home");
        if (userDirs != null)
        {
            Directory.CreateDirectory(home.Combine(".config"));
            File.WriteAllText(home.Combine(".config", "user-dirs.dirs"), userDirs.Replace("ABS", home.Path));
        }
        string found = PhotoGallery.FindPicturesFolder(Env(home));
        Assert.Equal(Path.Combine(home.Path, expected), Path.TrimEndingDirectorySeparator(found));
        Assert.False(File.Exists(home.Combine("pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void XdgConfigHomeNamesWhereTheUserDirsFileIs()
    {
        using var home = new TempFolder("pictures-home");
        using var config = new TempFolder("pictures-config");
        File.WriteAllText(config.Combine("user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        // The default place holds another answer, which must not be read.
        Directory.CreateDirectory(home.Combine(".config"));
        File.WriteAllText(home.Combine(".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Wrong\"\n");
        Assert.Equal(home.Combine("Fotos"), PhotoGallery.FindPicturesFolder(Env(home, config.Path)));
        // A relative XDG_CONFIG_HOME is not a place: the default is read.
        Assert.Equal(home.Combine("Wrong"), PhotoGallery.FindPicturesFolder(Env(home, "relative/config")));
    }

    [Fact]
    public void PhotosTakenInTheSameSecondAreTwoFilesAndAnEarlierPhotoIsKept()
    {
        using var pictures = new TempFolder("gallery");
        var gallery = new PhotoGallery(pictures, () => Noon);
        string album = pictures.Combine("Tollyhums");
        Directory.CreateDirectory(album);
        // A photo of the same name from an earlier run.
        string earlier = Path.Combine(album, "Screenshot_2026-12-25_12-30-05.jpg");
        File.WriteAllBytes(earlier, new byte[] { 1, 2, 3 });

        (string? first, _) = gallery.Store("Screenshot", "Tollyhums", "jpg", new byte[] { 4 });
        (string? second, _) = gallery.Store("Screenshot", "Tollyhums", "jpg", new byte[] { 5, 5 });

        Assert.Equal(Path.Combine(album, "Screenshot_2026-12-25_12-30-05-2.jpg"), first);
        Assert.Equal(Path.Combine(album, "Screenshot_2026-12-25_12-30-05-3.jpg"), second);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(earlier));
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(first!));
        Assert.Equal(new byte[] { 5, 5 }, File.ReadAllBytes(second!));
        // Nothing but the three photos: no temporary file is left beside them.
        Assert.Equal(3, Directory.GetFileSystemEntries(album).Length);
    }

    [Fact]
    public void AnAlbumThatCannotBeMadeIsReportedAndNothingIsWritten()
    {
        using var pictures = new TempFolder("gallery");
        // A file where the album folder should be: the album cannot be made, whoever runs the test.
        File.WriteAllText(pictures.Combine("Tollyhums"), "not a folder");
        var gallery = new PhotoGallery(pictures, () => Noon);

        Assert.False(gallery.CanWrite("Tollyhums"));
        (string? path, PhotoSaveFailure failure) = gallery.Store("Screenshot", "Tollyhums", "jpg", new byte[] { 1 });

        Assert.Null(path);
        Assert.Equal(PhotoSaveFailure.AlbumNotWritable, failure);
        Assert.Equal(new[] { pictures.Combine("Tollyhums") }, Directory.GetFileSystemEntries(pictures));
        Assert.Equal("not a folder", File.ReadAllText(pictures.Combine("Tollyhums")));
    }

    [Fact]
    public void TheWriteCheckMakesTheAlbumAndLeavesNoProbeBehind()
    {
        using var pictures = new TempFolder("gallery");
        var gallery = new PhotoGallery(pictures.Combine("deeper", "Pictures"));
        Assert.True(gallery.CanWrite("Tollyhums"));
        string album = pictures.Combine("deeper", "Pictures", "Tollyhums");
        Assert.True(Directory.Exists(album));
        Assert.Empty(Directory.GetFileSystemEntries(album));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void AnAlbumIsAPlainFolderName(string album)
    {
        using var pictures = new TempFolder("gallery");
        Assert.Throws<ArgumentException>(() => new PhotoGallery(pictures).AlbumFolder(album));
    }
}
