using Tollyhums.Platform;
using Tollyhums.Scenes.CustomizationLayout;
using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Customization.Photo;

/// <summary>The photo screen in the real window host (1280x720): the photo a child takes, read back from the pictures
/// folder the desktop names, and what the photo screen looks like.</summary>
public sealed class PhotoWindowTests
{
    private static readonly string[] Dressed = { "--scene", "Customization", "--bear", "zolbin", "--dress", "headwear:1,eyewear:21,tyre:2" };

    private static GameProcess.Result Run(TempFolder home, params string[] args)
    {
        GameProcess.Result r = GameProcess.Run(Dressed.Concat(args), TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return r;
    }

    private static bool Gold(int r, int g, int b) => r > 215 && g > 160 && g < 230 && b < 110;
    private static bool Sand(int r, int g, int b) => r > 235 && g > 190 && g < 235 && b > 110 && b < 190;
    private static bool Sea(int r, int g, int b) => r < 140 && g > 170 && b > 190;
    private static bool White(int r, int g, int b) => r > 245 && g > 245 && b > 245;
    private static bool Mat(int r, int g, int b) => Math.Abs(r - 247) < 6 && Math.Abs(g - 235) < 6 && b > 248;

    /// <summary>The frame's pixels at 1280x720: the canvas is laid out at 2/3 of its 1920x1080 design, and the capture
    /// rounds each edge.</summary>
    private static (int x0, int y0, int x1, int y1) FrameOnScreen()
    {
        const float k = 720f / 1080f;
        float cx = 640f + PhotoScreenLayout.FramePlace.X * k, cy = 360f + PhotoScreenLayout.FramePlace.Y * k;
        float hw = PhotoScreenLayout.FrameSize.X * k / 2f, hh = PhotoScreenLayout.FrameSize.Y * k / 2f;
        // Screen rows from the top, as the screenshot reads them.
        return ((int)MathF.Round(cx - hw), (int)MathF.Round(720f - (cy + hh)), (int)MathF.Round(cx + hw), (int)MathF.Round(720f - (cy - hh)));
    }

    [WindowFact]
    public void ThePhotoIsAJpegOfTheFrameWithTheDressedBearInThePicturesFolderTheUserNamed()
    {
        using var home = new TempFolder("photo-window");
        // The desktop's user-dirs file moves the pictures folder; the photo goes where it says.
        Directory.CreateDirectory(home.Combine(".config"));
        File.WriteAllText(home.Combine(".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        GameProcess.Result r = Run(home, "--photo", "Beach", "--photo-save", "--frames", "6000");

        string album = home.Combine("Fotos", PhotoGallery.GameAlbum);
        string photo = Assert.Single(Directory.GetFiles(album));
        Assert.Matches(@"Screenshot_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.jpg$", photo);
        Assert.False(Directory.Exists(home.Combine("Pictures")));
        Assert.Contains("Photo saved: " + photo, r.Output);
        Screenshot jpeg = Screenshot.Load(photo);
        (int x0, int y0, int x1, int y1) = FrameOnScreen();
        Assert.Equal((x1 - x0, y1 - y0), (jpeg.Width, jpeg.Height));
        int w = jpeg.Width, h = jpeg.Height;
        // The beach: sea across the middle, sand along the bottom; the flash is gone (not a white picture), and nothing
        // of the mat round the frame is in it.
        Assert.True(jpeg.Fraction(0, h * 55 / 100, w, h * 65 / 100, Sea) > 0.2, "the sea");
        Assert.True(jpeg.Fraction(0, h * 85 / 100, w, h, Sand) > 0.3, "the sand");
        Assert.True(jpeg.Fraction(0, 0, w, h, White) < 0.1, "not the flash");
        Assert.True(jpeg.Fraction(0, 0, w, h, Mat) < 0.01, "no mat in the photo");
        static bool Lilac(int r, int g, int b) => r > 170 && g < r && b > r + 10;
        foreach ((int ex0, int ey0, int ex1, int ey1) in new[] { (0, 0, w, 2), (0, h - 2, w, h), (0, 0, 2, h), (w - 2, 0, w, h) })
            Assert.True(jpeg.Fraction(ex0, ey0, ex1, ey1, Lilac) < 0.2, $"the frame's edge in the photo at {ex0},{ey0}");
        // The dressed bear in the middle of it: zolbin's crown above the sunglasses.
        Assert.True(jpeg.Fraction(w * 35 / 100, h * 15 / 100, w * 65 / 100, h * 45 / 100, Gold) > 0.03, "the crown");
        Assert.True(jpeg.DistinctColours() > 600, "a painted photo");
    }

    [WindowFact]
    public void ThePhotoScreenShowsTheDressedBearInTheFrameBesideItsBackgrounds()
    {
        using var home = new TempFolder("photo-window");
        Run(home, "--photo", "Beach", "--frames", "1200", "--screenshot", home.Combine("photo.png"));
        Screenshot s = Screenshot.Load(home.Combine("photo.png"));
        Assert.Equal((1280, 720), (s.Width, s.Height));
        (int x0, int y0, int x1, int y1) = FrameOnScreen();
        int fh = y1 - y0;
        Assert.True(s.Fraction(x0, y0 + fh * 55 / 100, x1, y0 + fh * 65 / 100, Sea) > 0.2, "the beach in the frame");
        Assert.True(s.Fraction(x0 + (x1 - x0) * 35 / 100, y0 + fh * 15 / 100, x0 + (x1 - x0) * 65 / 100, y0 + fh * 45 / 100, Gold) > 0.03, "the crown");
        // The mat round the frame, and the five background buttons down the right (the beach's among them).
        Assert.True(s.Fraction(0, 0, 1280, y0 - 20, Mat) > 0.5, "the mat above the frame");
        Assert.True(s.Fraction(900, 40, 1080, 620, Sea) > 0.01, "the beach's button");
        Assert.True(s.DistinctColours() > 600);
        // Nothing was saved: no photo was asked for.
        Assert.False(Directory.Exists(home.Combine("Pictures", PhotoGallery.GameAlbum)) && Directory.GetFiles(home.Combine("Pictures", PhotoGallery.GameAlbum)).Length > 0);
    }

    [WindowFact]
    public void WithAnUnwritablePicturesFolderTheCameraShowsThePermissionCardAndWritesNothing()
    {
        using var home = new TempFolder("photo-window");
        Directory.CreateDirectory(home.Combine("Pictures"));
        File.WriteAllText(home.Combine("Pictures", PhotoGallery.GameAlbum), "in the way");
        Run(home, "--photo", "Beach", "--frames", "1200", "--screenshot", home.Combine("popup.png"));
        Screenshot s = Screenshot.Load(home.Combine("popup.png"));
        // The card's folder: its yellow in the middle of the screen, over the screen as it was (the shelf still there).
        static bool Folder(int r, int g, int b) => r > 240 && g > 170 && g < 225 && b < 120;
        Assert.True(s.Fraction(430, 220, 850, 500, Folder) > 0.1, "the permission card");
        Assert.Equal(new[] { home.Combine("Pictures", PhotoGallery.GameAlbum) }, Directory.GetFileSystemEntries(home.Combine("Pictures")));
        Assert.Equal("in the way", File.ReadAllText(home.Combine("Pictures", PhotoGallery.GameAlbum)));
    }
}
