/*
 * Clicks through the photo screen in a headless host, then reads the scene's state, the name of
 * the spoken clip and the files written. The constructor points the static PhotoGallery.Current at
 * a temporary folder for each test, and Dispose puts the earlier gallery back. Most tests call
 * Host to load the scene with a dressed bear, then OpenPhotoScreen to tap the camera and wait out
 * the storage check. Storage is made to fail by clearing the gallery or by putting a file where
 * the album folder belongs.
 */
using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Customization;
using Tollyhums.Customization.Photo;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Platform;
using Tollyhums.Scenes.CustomizationLayout;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Customization.Photo;

/// <summary>The photo screen of the customization scene driven headless through its buttons, with the desktop's
/// permission plug-in and gallery writing into a temporary pictures folder.</summary>
public sealed class PhotoScreenTests : IDisposable
{
    private readonly TempFolder _pictures = new("photo-pictures");
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the gallery that was
    /// set before the test replaced it.
    /// </summary>
    private readonly PhotoGallery? _before = PhotoGallery.Current;

    public PhotoScreenTests()
    {
        FlowTest.ClearSlots();
        PhotoGallery.Current = new PhotoGallery(_pictures);
    }

    public void Dispose()
    {
        // The static goes back before the folder is disposed, so it does not point into a folder
        // that is gone.
        PhotoGallery.Current = _before;
        FlowTest.ClearSlots();
        _pictures.Dispose();
    }

    private string Album => _pictures.Combine(PhotoGallery.GameAlbum);
    /// <summary>
    /// Directory.GetFiles throws on a missing folder, so an album that does not exist, or is
    /// blocked by a file, counts as no photos.
    /// </summary>
    private string[] Photos => Directory.Exists(Album) ? Directory.GetFiles(Album) : Array.Empty<string>();

    private static HeadlessHost Host()
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        // The real audio controller, so what it was asked to say can be read from its voice channel.
        Templates.Register(FlowScenes.AudioTemplatePath, AudioControllerTemplate.Build);
        // Set before the scene is loaded, so that the scene comes up with this bear and its
        // headwear.
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "zolbin", "--dress", "headwear:1" }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        return host;
    }

    private static CustomizationView View => SceneObject.FindObjectOfType<CustomizationView>()!;
    private static CustomizedScreenshot Shot => SceneObject.FindObjectOfType<CustomizedScreenshot>(true)!;
    private static SceneObject Panel => View.screenshotCanvasTransform!.SceneObject;
    /// <summary>
    /// Null when the voice channel holds no clip.
    /// </summary>
    private static string? Spoken => KZAudioController.sharedInstance!.voiceOverSource!.Clip?.Name;

    /// <summary>
    /// Takes a plain name or a path with slashes. An object that is missing, or hidden by itself or
    /// a parent, fails here with its path in the message. The click goes to a point on the screen,
    /// so it passes through the host's input, and the step gives the interface a frame to react.
    /// </summary>
    private static void Tap(HeadlessHost host, string path)
    {
        SceneObject o = SceneObject.Find(path)!;
        Assert.True(o is { ActiveInHierarchy: true }, $"{path} is not on the screen");
        host.Click(FlowTest.ScreenCentre(o));
        host.Step();
    }

    private static void OpenPhotoScreen(HeadlessHost host)
    {
        Tap(host, "CameraButton");
        // The screen opens between about 0.8 and 1.1 seconds after the tap, as the first test
        // below pins down, so a shorter wait would find it closed.
        host.RunSeconds(1.1f);
        Assert.True(Panel.ActiveSelf, "the photo screen opened");
    }

    [Fact]
    public void TheCameraOpensThePhotoScreenASecondLaterAndClosingPutsEverythingBack()
    {
        using HeadlessHost host = Host();
        CustomizationView v = View;
        // Noted before the tap, because opening the screen gives the car another parent and other
        // sorting orders. The same values are compared again after closing.
        SceneObject car = v.bearObject!;
        Transform seat = car.Transform.Parent!;
        Vector3 at = car.Transform.Position, local = car.Transform.LocalPosition;
        // The rig's renderers 1.. (its seated bear) as the photo screen finds them.
        int[] Orders() => v.renderers.Skip(1).Take(3).Select(r => r.SortingOrder).ToArray();
        // Renderer 0 is the car and is left out. The order tables start at the bear, so entry 0 of
        // originalZOrders and photoZOrders belongs to renderer 1.
        int[] orders = Orders();
        Assert.NotEmpty(orders);
        Assert.Equal(orders, v.originalZOrders.Take(orders.Length));
        SceneObject screenCanvas = SceneObject.Find("CustomizationCanvas")!;

        Tap(host, "CameraButton");
        host.RunSeconds(0.8f);
        Assert.False(Panel.ActiveSelf); // the storage check is waited for
        // 0.8 + 0.3 seconds takes the wait past its end, while the check above was still inside
        // it.
        host.RunSeconds(0.3f);
        Assert.True(Panel.ActiveSelf);
        Assert.False(v.permissionsPopup!.ActiveSelf);
        Assert.Equal("photo_pose3_ani", v.skeletonAnimations[1].AnimationState!.GetCurrent(v.trackIndex)!.Name);
        Assert.Contains("cameraButtonTapped", Spoken);
        // The car sits in the photo's seat, in the frame, before the background's world picture.
        Assert.Same(v.carScreenshotTransform, car.Transform.Parent);
        Assert.Equal(v.carScreenshotTransform!.Position, car.Transform.Position);
        // The local offset is the same under both parents, so only the new seat moves the car in
        // the world.
        Assert.Equal(local, car.Transform.LocalPosition);
        Assert.Equal(v.photoZOrders.Take(orders.Length), Orders());
        // Without this, the check above would also pass if both order tables held the same numbers
        // and nothing had changed.
        Assert.NotEqual(orders, Orders());
        Assert.True(v.renderers[1].SortingOrder > v.renderers[0].SortingOrder, "the bear stays over its car");
        Assert.False(screenCanvas.ActiveSelf);
        SpriteRenderer backdrop = SceneObject.Find("PhotoBackdrop")!.GetComponent<SpriteRenderer>()!;
        Assert.True(backdrop.SceneObject.ActiveSelf);
        // A lower sorting order is drawn earlier, so being under the smallest one puts the picture
        // behind the whole rig.
        Assert.True(backdrop.SortingOrder < v.renderers.Min(r => r.SortingOrder), "the background lies under the car");
        Camera cam = Camera.Main!;
        // The seat is a point in the world and the photo rectangle is in screen pixels, so the
        // camera has to convert one before they can be compared.
        Vector3 c = cam.WorldToScreenPoint(v.carScreenshotTransform.Position);
        Assert.True(Shot.PhotoRect().Contains(new Vector2(c.X, c.Y)), "the seat is inside the photo");
        // The backdrop covers the photo rectangle exactly.
        Rect photo = Shot.PhotoRect();
        Bounds b = backdrop.WorldBounds;
        Vector3 lo = cam.WorldToScreenPoint(b.Min), hi = cam.WorldToScreenPoint(b.Max);
        // The last argument is a tolerance: each edge may be off by up to one pixel.
        Assert.Equal(photo.XMin, lo.X, 1f);
        Assert.Equal(photo.YMin, lo.Y, 1f);
        Assert.Equal(photo.XMax, hi.X, 1f);
        Assert.Equal(photo.YMax, hi.Y, 1f);

        Tap(host, "CloseButton");
        Assert.False(Panel.ActiveSelf);
        Assert.Same(seat, car.Transform.Parent);
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(orders, Orders());
        Assert.Equal("idle_ani", v.skeletonAnimations[1].AnimationState!.GetCurrent(0)!.Name);
        Assert.True(screenCanvas.ActiveSelf);
        Assert.False(backdrop.SceneObject.ActiveSelf);

        // Leaving the screen leaves no listener behind.
        v.MainMenuSelected();
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 3f);
        // Static events outlive a scene, so a handler left behind would keep the old screen's
        // objects reachable and still be called.
        Assert.DoesNotContain(StaticEvents.Subscribed(), e => e.Contains("Customization", StringComparison.Ordinal));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void TheBackKeyClosesThePhotoScreenAndTheNextOneGoesHome()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(Panel.ActiveSelf);
        Assert.True(SceneObject.Find("CustomizationCanvas")!.ActiveSelf);
        // Shows that one key press does not both close the photo screen and leave the scene.
        Assert.Equal(SceneNames.Customization, SceneManager.ActiveSceneName);

        host.PressKey(Key.Escape);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 3f);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(false)] // no pictures folder at all
    [InlineData(true)]  // a file where the album should be
    public void WithoutStorageTheCameraShowsThePermissionPopupAndThePhotoScreenStaysClosed(bool blocked)
    {
        // No folder can be made where a file already has its name. Either obstacle is in place
        // before Host loads the scene.
        if (blocked) File.WriteAllText(Album, "in the way");
        else PhotoGallery.Current = null;
        using HeadlessHost host = Host();
        Transform seat = View.bearObject!.Transform.Parent!;
        Tap(host, "CameraButton");
        // As long as the screen needs to open when storage works, so a closed panel means it was
        // refused, not that the test looked too early.
        host.RunSeconds(1.1f);
        Assert.True(View.permissionsPopup!.ActiveSelf);
        Assert.False(Panel.ActiveSelf);
        Assert.Same(seat, View.bearObject!.Transform.Parent);
        Assert.True(SceneObject.Find("CustomizationCanvas")!.ActiveSelf);
        Tap(host, "PhotoCanvas/PermissionsPopup/OkButton");
        Assert.False(View.permissionsPopup.ActiveSelf);
    }

    [Fact]
    public void StorageRefusedAfterStartUpIsSeenByTheNextCameraTap()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        // Goes through Startup instead of Host, so the permission is already recorded as held when
        // the album is lost.
        SceneManager.LoadScene(SceneNames.Startup);
        FlowTest.RunUntilScene(host, SceneNames.Splash, 2f);
        Assert.True(AndroidPermissions.instance!.haveWriteExternalStoragePermission);
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        // The album goes and a file takes its place while the game runs.
        Directory.Delete(Album);
        File.WriteAllText(Album, "in the way");
        Tap(host, "CameraButton");
        host.RunSeconds(1.1f);
        // The tap asks again instead of trusting the answer from start-up, and the flag turns from
        // true to false.
        Assert.False(AndroidPermissions.instance!.haveWriteExternalStoragePermission);
        Assert.True(View.permissionsPopup!.ActiveSelf);
        Assert.False(Panel.ActiveSelf);
    }

    /// <summary>
    /// One case for each name in the layout's list. A name must be both the button's object name
    /// and the end of the picture's resource path.
    /// </summary>
    public static TheoryData<string> Backgrounds => new(PhotoScreenLayout.Backgrounds);

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void ABackgroundButtonPutsItsPictureInTheFrameAndOnlyItsHighlightShows(string name)
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        Tap(host, name);
        Sprite picture = Shot.BackgroundImage!.Sprite!;
        // Same compares references, so this relies on Resources.Load handing out the one sprite
        // the frame already uses.
        Assert.Same(Resources.Load<Sprite>(CustomizedScreenshot.BackgroundPrefix + name), picture);
        Assert.False(picture.Texture.IsPlaceholder);
        // A highlight is a child of its button, so the parents of the active ones must come to
        // just the tapped name.
        Assert.Equal(new[] { name }, Shot.borders.Where(b => b.ActiveSelf).Select(b => b.Parent!.Name));
        Assert.Same(picture, SceneObject.Find("PhotoBackdrop")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.EndsWith("zolbin/backgroundSelectedInScreenshotScreen", Spoken, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondSaveTapRestartsTheFlashAndThePhotoIsTakenOnceItHasFaded()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        Tap(host, "Beach");
        Image flash = Shot.flashImage!;
        Tap(host, "SaveButton");
        Assert.True(flash.SceneObject.ActiveSelf);
        host.RunSeconds(0.6f);
        // At least half of the flash is gone after some 0.6 seconds. At that pace it would end by
        // about 1.2, so a flash still showing after 0.6 + 0.8 = 1.4 seconds must have been
        // restarted.
        Assert.InRange(flash.Color.A, 0.3f, 0.5f);
        Tap(host, "SaveButton");
        // Back near full strength; the range leaves room for the frame that Tap steps.
        Assert.InRange(flash.Color.A, 0.93f, 1f);
        host.RunSeconds(0.8f);
        Assert.True(flash.SceneObject.ActiveSelf, "restarted: still fading");
        Assert.Empty(Photos);

        Assert.True(host.RunUntil(() => View.screenshotConfirmationTransform!.SceneObject.ActiveSelf, 2f), "the confirmation");
        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.True(Shot.saveButtonObj!.ActiveSelf);
        // One photo, the frame's size (this host has no pixels to show, so its picture is dark).
        string photo = Assert.Single(Photos);
        // The pattern is tied only to the end, because the value is a full path.
        Assert.Matches(@"Screenshot_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.jpg$", photo);
        var decoded = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(photo));
        Rect rect = Shot.PhotoRect();
        // Counts pixels between rounded edges, which can differ from the rounded width: edges 10.4
        // and 20.6 give 21 - 10 = 11, while the width of 10.2 would give 10.
        int Px(float a, float b) => (int)(MathF.Round(b) - MathF.Round(a));
        Assert.Equal((Px(rect.XMin, rect.XMax), Px(rect.YMin, rect.YMax)), (decoded.Width, decoded.Height));
        Tap(host, "PhotoCanvas/ScreenshotCanvas/ScreenshotConfirmation/OkButton");
        Assert.False(View.screenshotConfirmationTransform!.SceneObject.ActiveSelf);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void ClosedDuringTheFlashNoPhotoIsTakenAndLeavingWhileOpenIsClean()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        Tap(host, "SaveButton");
        // Well inside the fade, so the photo is still pending when the screen closes.
        host.RunSeconds(0.3f);
        Tap(host, "CloseButton");
        OpenPhotoScreen(host);
        // Longer than a whole flash, so an abandoned one that carried on after reopening would
        // have saved its photo by now.
        host.RunSeconds(1.5f);
        Assert.Empty(Photos);
        Assert.False(Shot.flashImage!.SceneObject.ActiveSelf);
        Assert.True(Shot.saveButtonObj!.ActiveSelf);

        // Leaving for the race with the photo screen open.
        View.RaceStartSelected();
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 5f);
        host.Step(3);
        // The close button was not tapped this time, so leaving the scene must itself remove the
        // handlers.
        Assert.DoesNotContain(StaticEvents.Subscribed(), e => e.Contains("Customization", StringComparison.Ordinal));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void TwoPhotosInARowAreTwoFiles()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        for (int i = 1; i <= 2; i++)
        {
            Tap(host, "SaveButton");
            // File names carry the time to the second, and two saves may fall in the same one.
            // Reaching a count of 2 shows that the second did not overwrite the first. The save
            // button must also be back before the next tap.
            Assert.True(host.RunUntil(() => Photos.Length == i && Shot.saveButtonObj!.ActiveSelf, 3f), $"photo {i}");
            Tap(host, "PhotoCanvas/ScreenshotCanvas/ScreenshotConfirmation/OkButton");
        }
        Assert.Equal(2, Photos.Distinct().Count());
    }

    [Fact]
    public void AnAlbumLostWhileTheScreenIsOpenShowsThePermissionPopupAndNoPhoto()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        // Directory.Delete throws if the folder is missing or holds anything, so this also shows
        // that opening the screen left an empty album.
        Directory.Delete(Album);
        File.WriteAllText(Album, "in the way");
        Tap(host, "SaveButton");
        Assert.True(host.RunUntil(() => View.permissionsPopup!.ActiveSelf, 3f), "the permission popup");
        Assert.False(View.screenshotConfirmationTransform!.SceneObject.ActiveSelf);
        // Lost storage and a failed capture are told apart: the popup here, the error picture in
        // the next test.
        Assert.False(Shot.errorPicture!.ActiveSelf);
        Assert.True(Shot.saveButtonObj!.ActiveSelf, "the child may try again");
        // The blocking file must be the only entry, so no photo or half-written file was left
        // beside it.
        Assert.Equal(new[] { Album }, Directory.GetFileSystemEntries(_pictures));
        Assert.Equal("in the way", File.ReadAllText(Album));
    }

    [Fact]
    public void APhotoThatCouldNotBeTakenShowsTheErrorPictureNotTheConfirmation()
    {
        using HeadlessHost host = Host();
        OpenPhotoScreen(host);
        // The frame pushed off the screen: there is nothing to capture.
        Shot.BackgroundImage!.RectTransform.AnchoredPosition = new Vector2(5000f, 5000f);
        Tap(host, "SaveButton");
        Assert.True(host.RunUntil(() => Shot.errorPicture!.ActiveSelf, 3f), "the error picture");
        Assert.False(View.screenshotConfirmationTransform!.SceneObject.ActiveSelf);
        // The gallery works in this test, so the album stays empty because of the failed capture
        // alone.
        Assert.Empty(Photos);
        Tap(host, "PhotoCanvas/ScreenshotCanvas/PhotoFailed/OkButton");
        Assert.False(Shot.errorPicture!.ActiveSelf);
    }
}
