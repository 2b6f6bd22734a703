using Tollyhums.Customization;
using Tollyhums.Customization.Photo;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Platform;
using Tollyhums.Scenes.CustomizationLayout;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Customization;

/// <summary>
/// The dressing screen builds without the pictures of its photo screen and mini-games; each part reads its pictures as
/// it opens, complete before its first frame, and lets them go when it closes or the screen is left. Driven headless
/// through the screen's own buttons.
/// </summary>
public sealed class ScreenPicturesTests : IDisposable
{
    private readonly TempFolder _pictures = new("screen-pictures");
    private readonly PhotoGallery? _gallery = PhotoGallery.Current;

    public ScreenPicturesTests()
    {
        FlowTest.ClearSlots();
        PhotoGallery.Current = new PhotoGallery(_pictures);
    }

    public void Dispose()
    {
        PhotoGallery.Current = _gallery;
        FlowTest.ClearSlots();
        _pictures.Dispose();
    }

    private static HeadlessHost Open(string bear = "zolbin")
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        return host;
    }

    private static void Tap(HeadlessHost host, string name)
    {
        SceneObject o = SceneObject.Find(name)!;
        Assert.True(o is { ActiveInHierarchy: true }, $"{name} is not on the screen");
        host.Click(FlowTest.ScreenCentre(o));
        host.Step();
    }

    /// <summary>The image of the object called <paramref name="name"/>, shown or not.</summary>
    private static Image Named(string name) =>
        SceneObject.FindObjectsOfType<Image>(true).Single(i => i.SceneObject.Name == name);

    private static CustomizedScreenshot Shot => SceneObject.FindObjectOfType<CustomizedScreenshot>(true)!;
    private static FoodFuelGameController Food => SceneObject.FindObjectOfType<FoodFuelGameController>(true)!;

    /// <summary>Every image under <paramref name="root"/> (shown or not) that draws a picture.</summary>
    private static List<Image> Images(SceneObject root) => root.GetComponentsInChildren<Image>(true).ToList();

    private static void AssertShown(Sprite? s, string what)
    {
        Assert.True(s != null, $"{what} has no picture");
        Assert.False(s!.IsPlaceholder, $"{what} shows the placeholder");
        Assert.False(s.Texture.IsReleased, $"{what} shows a freed picture");
    }

    [Fact]
    public void ThePhotoScreensPicturesComeWithItAndGoWhenItCloses()
    {
        using HeadlessHost host = Open();
        CustomizedScreenshot shot = Shot;
        SceneObject panel = shot.SceneObject;
        Image frame = shot.BackgroundImage!;
        Image thumb = SceneObject.FindObjectsOfType<Image>(true).Single(i => i.SceneObject.Name == "Picture" && i.SceneObject.Parent?.Name == "Castle");
        // Built: none of the big pictures is read.
        Assert.Equal(0, shot.pictures.LoadedCount);
        Assert.Null(frame.Sprite);
        Assert.Null(thumb.Sprite);

        Tap(host, "CameraButton");
        // Read a few a frame through the storage check's second, so no single frame reads them all.
        host.Step(3);
        int early = shot.pictures.LoadedCount;
        Assert.InRange(early, 1, 6);
        host.RunSeconds(1.1f);
        Assert.True(panel.ActiveSelf, "the photo screen opened");
        Assert.True(shot.pictures.IsLoaded);
        AssertShown(frame.Sprite, "the frame");
        Assert.Equal("KZ_PhotoLayout_Beach", frame.Sprite!.Name);
        AssertShown(thumb.Sprite, "the castle button");
        // The button's own small copy, not the background scaled down.
        Assert.True(thumb.Sprite!.Texture.Width * 2 < frame.Sprite.Texture.Width, "the button's picture is a small copy");
        foreach (Image i in Images(panel))
            if (i.SceneObject.ActiveInHierarchy && i.Enabled && i.Sprite != null) AssertShown(i.Sprite, i.SceneObject.Name);

        // A background chosen is already loaded: the same picture the cache holds, shown at once.
        Tap(host, "Castle");
        Assert.Same(Resources.Load<Sprite>(CustomizedScreenshot.BackgroundPrefix + "Castle"), frame.Sprite);
        Sprite castle = frame.Sprite!, small = thumb.Sprite;

        Tap(host, "CloseButton");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, shot.pictures.LoadedCount);
        Assert.True(castle.Texture.IsReleased, "the chosen background is freed with the screen");
        Assert.True(small.Texture.IsReleased, "the buttons' pictures are freed with the screen");
        Assert.Null(frame.Sprite);

        // Opened again, it reads them afresh and keeps the background chosen last.
        Tap(host, "CameraButton");
        host.RunSeconds(1.1f);
        Assert.True(panel.ActiveSelf);
        AssertShown(frame.Sprite, "the frame");
        Assert.Equal("KZ_PhotoLayout_Castle", frame.Sprite!.Name);
        Assert.NotSame(castle, frame.Sprite);
    }

    [Fact]
    public void ThePermissionPopupsCardIsReadWhileItShows()
    {
        using HeadlessHost host = Open();
        SceneObject popup = SceneObject.FindObjectOfType<CustomizationView>()!.permissionsPopup!;
        Image card = popup.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;
        Assert.Null(card.Sprite);
        popup.SetActive(true);
        AssertShown(card.Sprite, "the popup's card");
        Sprite shown = card.Sprite!;
        host.Step();
        host.Click(FlowTest.ScreenCentre(popup.Transform.Find("OkButton")!.SceneObject));
        host.Step();
        Assert.False(popup.ActiveSelf);
        Assert.True(shown.Texture.IsReleased);
        Assert.Null(card.Sprite);
    }

    [Fact]
    public void TheFoodGamesPicturesAreReadWhenItsTabOpensAndGoWithTheScreen()
    {
        using HeadlessHost host = Open("tovarine");
        FoodFuelGameController game = Food;
        List<FoodnFuelItem> items = game._model!.itemsList!.FoodnFuelItems;
        Assert.Empty(SceneObject.FindObjectsOfType<FoodnFuelScrollItem>());
        Assert.False(game.BiteableItemHolder!.bitePictures.IsLoaded(0));

        Tap(host, "FoodAndFuelTab");
        // The tab's first frame: every cell shows its whole item.
        FoodnFuelScrollItem[] cells = SceneObject.FindObjectsOfType<FoodnFuelScrollItem>().ToArray();
        Assert.Equal(items.Count, cells.Length);
        foreach (FoodnFuelScrollItem c in cells) AssertShown(c.attachedImage!.Sprite, c.FoodItemObject!.itemName);
        // The rest follows a picture a frame, so a tap never reads one.
        host.Step(120);
        LazySprites bites = game.BiteableItemHolder.bitePictures;
        for (int i = 0; i < bites.Count; i++) Assert.True(bites.IsLoaded(i), $"bite picture {i} read ahead");
        foreach (FoodnFuelItem item in items)
            Assert.False(item.LoadNextPicture(), $"{item.itemName} has pictures still unread");
        Sprite frame = items.First(i => i.frames.Count > 1).frames[1];
        Sprite bite = bites[3];
        AssertShown(frame, "a remainder");

        // Another tab keeps them; leaving the screen frees them, and the next visit reads them again.
        Tap(host, "BearTab");
        Assert.False(frame.Texture.IsReleased);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        Assert.True(frame.Texture.IsReleased, "a food's picture outlived the screen");
        Assert.True(bite.Texture.IsReleased, "a bite picture outlived the screen");
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "tovarine" }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        Tap(host, "FoodAndFuelTab");
        foreach (FoodnFuelScrollItem c in SceneObject.FindObjectsOfType<FoodnFuelScrollItem>()) AssertShown(c.attachedImage!.Sprite, c.FoodItemObject!.itemName);
    }

    [Fact]
    public void TheWashingGamesPicturesAreReadWhenItsTabOpensAndKeptUntilTheScreenIsLeft()
    {
        using HeadlessHost host = Open("mopwick");
        Image soapButton = Named("SoapButton");
        Image puddle = Named("Puddle");
        SceneObject view = SceneObject.FindObjectOfType<CustomizationView>()!.WashingGameView!;
        Assert.Null(soapButton.Sprite);
        Assert.Null(puddle.Sprite);

        Tap(host, "WashingTab");
        Assert.True(view.ActiveSelf);
        AssertShown(soapButton.Sprite, "the soap button");
        AssertShown(puddle.Sprite, "the puddle");
        Sprite soap = soapButton.Sprite!;
        Tap(host, "CarTab");
        Assert.False(view.ActiveSelf);
        Assert.Same(soap, soapButton.Sprite);
        Tap(host, "WashingTab");
        Assert.Same(soap, soapButton.Sprite);

        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        Assert.True(soap.Texture.IsReleased, "the washing game's pictures outlived the screen");
    }

    [Fact]
    public void APictureSetFreesOnlyWhatNoOtherEntryStillShows()
    {
        using HeadlessHost host = TestSupport.GameHost();
        const string a = CustomizedScreenshot.BackgroundPrefix + "Beach", b = CustomizedScreenshot.BackgroundPrefix + "Meadow";
        var canvas = Ui.CreateCanvas("C", null, 0);
        Image shown = Ui.AddImage(Ui.Create("I", canvas, default, default, default), null, Engine.Math.Color.White);
        Image missing = Ui.AddImage(Ui.Create("M", canvas, default, default, default), null, Engine.Math.Color.White);
        var set = new PictureSet();
        set.Add(shown, a);
        set.Add(b);
        set.Add(missing, "Sprites/Customisation/Screenshot/no_such_picture");

        Assert.True(set.LoadNext());
        Assert.Equal(1, set.LoadedCount);
        set.LoadAll();
        Assert.True(set.IsLoaded);
        Sprite beach = shown.Sprite!;
        Assert.Equal("KZ_PhotoLayout_Beach", beach.Name);
        Assert.True(missing.Sprite!.IsPlaceholder);

        // Pointed at a picture another entry keeps: the old one, held by nobody else, goes.
        set.Show(shown, b);
        Assert.Equal("KZ_PhotoLayout_Meadow", shown.Sprite!.Name);
        Assert.True(beach.Texture.IsReleased);
        Sprite meadow = shown.Sprite;
        // Back again: Meadow stays, since the set still keeps it for later.
        set.Show(shown, a);
        Assert.False(meadow.Texture.IsReleased);

        set.Release();
        Assert.True(meadow.Texture.IsReleased);
        Assert.Null(shown.Sprite);
        Assert.False(Resources.PlaceholderSprite.Texture.IsReleased, "the placeholder is shared: never freed");
        set.Release();
        // Released pictures are forgotten: loading again reads a live copy.
        set.LoadAll();
        Assert.False(shown.Sprite!.Texture.IsReleased);
        Assert.Equal(a, set.PathOf(shown));
    }
}
