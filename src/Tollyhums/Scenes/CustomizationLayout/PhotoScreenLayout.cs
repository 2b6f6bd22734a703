using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Customization.Photo;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;

namespace Tollyhums.Scenes.CustomizationLayout;

/// <summary>
/// The customization screen's photo screen: a frame left of the middle that shows the bear in its car before the chosen
/// background, a soft mat round it, the background buttons (each a small copy of its picture) down the right, the close
/// and save buttons, the confirmation and the error picture; the flash over all of it; and the permission popup, which
/// shows while the photo screen stays closed. The panel is built switched off, and its big pictures (the backgrounds,
/// the buttons' small copies, the cards) are only named: the screenshot's <see cref="PictureSet"/> loads them when the
/// photo screen is about to open and frees them when it closes. The permission popup's card is loaded while it shows.
/// </summary>
public static class PhotoScreenLayout
{
    public const string Folder = "Sprites/Customisation/Screenshot/";
    /// <summary>The backgrounds, in the order of their buttons; each is "KZ_PhotoLayout_" + the name.</summary>
    public static readonly string[] Backgrounds = { "Beach", "Meadow", "StarryNight", "Castle", "Rainbow" };
    /// <summary>The background buttons' own small copies of the backgrounds, by the same names.</summary>
    public const string ThumbnailFolder = "Sprites/Customisation/PhotoThumbnails/";
    /// <summary>The photo's frame on the 1920x1080 canvas: its size and where its centre is.</summary>
    public static readonly Vector2 FrameSize = new(1180f, 800f), FramePlace = new(-250f, 30f);
    /// <summary>Above the screen's own canvas, below the curtain.</summary>
    public const int CanvasOrder = 12;
    /// <summary>The background's world picture: over the landscape and floor, under the car.</summary>
    public const int BackdropOrder = -10;

    private static readonly Color Mat = new(0.97f, 0.92f, 1f, 1f);

    /// <summary>Builds the photo screen for <paramref name="view"/>, whose car sits under <paramref name="carSeat"/>;
    /// <paramref name="screenCanvas"/> is hidden while the photo screen is open.</summary>
    public static CustomizedScreenshot Build(CustomizationView view, Canvas screenCanvas, Transform carSeat, float carScale)
    {
        var photoSeat = new SceneObject("CarScreenshotTransform");
        photoSeat.Transform.Position = carSeat.Position;
        photoSeat.Transform.LocalScale = new Vector3(carScale, carScale, 1f);
        view.carOriginalTransform = carSeat;
        // The shipped rigs draw the car at 20 and its seated bear just above it; the photo's orders keep that layering
        // (the background is a world picture far below both).
        view.photoZOrders = new[] { 23, 22, 24 };
        view.carScreenshotTransform = photoSeat.Transform;

        var backdropObj = new SceneObject("PhotoBackdrop");
        backdropObj.Transform.Position = new Vector3(0f, 0f, 4f);
        SpriteRenderer backdrop = backdropObj.AddComponent<SpriteRenderer>();
        backdrop.SortingOrder = BackdropOrder;
        backdropObj.SetActive(false);

        Canvas canvas = Ui.CreateCanvas("PhotoCanvas", null, CanvasOrder);
        canvas.ReferenceResolution = screenCanvas.ReferenceResolution;
        canvas.MatchWidthOrHeight = screenCanvas.MatchWidthOrHeight;

        RectTransform panel = Ui.CreateStretched("ScreenshotCanvas", canvas);
        CustomizedScreenshot shot = panel.SceneObject.AddComponent<CustomizedScreenshot>();
        PhotoStage stage = panel.SceneObject.AddComponent<PhotoStage>();
        shot.customizationView = view;
        view.screenshotCanvasTransform = panel;

        // The frame: its rectangle is the photo. Its own image is not drawn (the world backdrop shows the picture).
        RectTransform frame = Ui.Create("BackgroundImage", panel, new Vector2(0.5f, 0.5f), FramePlace, FrameSize);
        frame.Pivot = new Vector2(0.5f, 0.5f);
        PictureSet pictures = shot.pictures;
        Image background = pictures.Add(Ui.AddImage(frame, null, Color.White), CustomizedScreenshot.BackgroundPrefix + Backgrounds[0]);
        background.Enabled = false;
        shot.BackgroundImage = background;
        // Every background is loaded with the screen, so a button swaps the picture without a pause.
        foreach (string name in Backgrounds) pictures.Add(CustomizedScreenshot.BackgroundPrefix + name);
        MatAround(frame);
        RectTransform border = Ui.Create("Frame", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, FrameSize + new Vector2(56f, 56f));
        border.Pivot = new Vector2(0.5f, 0.5f);
        Ui.AddImage(border, Pic("photo_frame"), Color.White, ImageType.Sliced).RaycastTarget = false;

        Decorations(panel);

        stage.frame = background;
        stage.backdrop = backdrop;
        stage.seat = photoSeat.Transform;
        stage.seatScale = carScale;
        stage.referenceFrameHeight = FrameSize.Y * 2f / 3f; // the frame's height in world units at 1280x720
        stage.hiddenWhileOpen = new[] { screenCanvas.SceneObject };

        shot.borders = BackgroundButtons(panel, shot, pictures);
        shot.saveButtonObj = RoundButton("SaveButton", panel, new Vector2(815f, -330f), 210f, "button_save", shot.SavePressed).SceneObject;
        RectTransform close = RoundButton("CloseButton", panel, new Vector2(850f, 445f), 130f, "button_close", shot.ClosePressed);
        // The back key closes the photo screen as its close button does, rather than leaving the dressing screen.
        BackKeyTarget back = panel.SceneObject.AddComponent<BackKeyTarget>();
        back.button = close.GetComponent<Button>();
        back.order = CanvasOrder;

        view.screenshotConfirmationTransform = Card("ScreenshotConfirmation", panel, "photo_saved", view.HideScreenshotConfirmation, pictures);
        RectTransform failed = Card("PhotoFailed", panel, "photo_failed", null, pictures);
        shot.errorPicture = failed.SceneObject;

        // The flash lies over everything and lets taps through, so a second tap on save restarts it.
        RectTransform flash = Ui.CreateStretched("Flash", panel);
        Image flashImage = Ui.AddImage(flash, null, Color.White);
        flashImage.RaycastTarget = false;
        flash.SceneObject.SetActive(false);
        shot.flashImage = flashImage;

        // The popup shows while the photo screen stays closed: its card comes and goes with it.
        RectTransform popup = Card("PermissionsPopup", canvas.RectTransform, "photo_permission", null, null);
        view.permissionsPopup = popup.SceneObject;
        panel.SceneObject.SetActive(false);

        if (LaunchOptions.Current.Photo is { } preset)
        {
            PhotoPreset p = canvas.SceneObject.AddComponent<PhotoPreset>();
            (p.view, p.screenshot, p.background, p.save) = (view, shot, preset, LaunchOptions.Current.PhotoSave);
        }
        return shot;
    }

    private static Sprite Pic(string name) => Image.LoadSprite(Folder + name);

    /// <summary>Four bands from the frame's edges far past the screen's: the mat covers everything but the photo at any window shape.</summary>
    private static void MatAround(RectTransform frame)
    {
        const float far = 4000f;
        (string name, Vector2 anchor, Vector2 pivot, Vector2 size)[] bands =
        {
            ("MatLeft", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(far, FrameSize.Y + 2f * far)),
            ("MatRight", new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(far, FrameSize.Y + 2f * far)),
            ("MatTop", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(FrameSize.X, far)),
            ("MatBottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(FrameSize.X, far)),
        };
        foreach (var b in bands)
        {
            RectTransform rt = Ui.Create(b.name, frame, b.anchor, Vector2.Zero, b.size);
            rt.Pivot = b.pivot;
            Ui.AddImage(rt, null, Mat);
        }
    }

    /// <summary>A few hearts and twinkles on the mat, all outside the frame (so never in a photo).</summary>
    private static void Decorations(RectTransform panel)
    {
        (string picture, float x, float y, float size)[] bits =
        {
            ("mat_heart", -905f, 470f, 56f), ("mat_twinkle", -380f, 490f, 44f), ("mat_heart", 380f, -470f, 48f),
            ("mat_twinkle", -905f, -420f, 52f), ("mat_twinkle", 400f, 470f, 40f), ("mat_heart", -120f, -490f, 40f),
        };
        foreach (var (picture, x, y, size) in bits)
        {
            RectTransform rt = Ui.Create("Decoration", panel, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            Ui.AddImage(rt, Pic(picture), Color.White).RaycastTarget = false;
        }
    }

    /// <summary>A button per background, showing a small copy of its picture; its first child is its highlight frame.</summary>
    private static SceneObject[] BackgroundButtons(RectTransform panel, CustomizedScreenshot shot, PictureSet pictures)
    {
        var borders = new SceneObject[Backgrounds.Length];
        Vector2 size = new(210f, 142f);
        for (int i = 0; i < Backgrounds.Length; i++)
        {
            RectTransform rt = Ui.Create(Backgrounds[i], panel, new Vector2(0.5f, 0.5f), new Vector2(530f, 380f - i * 165f), size);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            RectTransform glow = Ui.Create("Highlight", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(60f, 60f));
            glow.Pivot = new Vector2(0.5f, 0.5f);
            Ui.AddImage(glow, Pic("thumb_highlight"), Color.White, ImageType.Sliced).RaycastTarget = false;
            glow.SceneObject.SetActive(i == 0);
            borders[i] = glow.SceneObject;
            RectTransform thumb = Ui.CreateStretched("Picture", rt, 6f);
            pictures.Add(Ui.AddImage(thumb, null, Color.White), ThumbnailFolder + Backgrounds[i]).RaycastTarget = false;
            RectTransform edge = Ui.CreateStretched("Edge", rt, -4f);
            Ui.AddImage(edge, Pic("thumb_frame"), Color.White, ImageType.Sliced).RaycastTarget = false;
            Image hit = Ui.AddImage(rt, null, new Color(1f, 1f, 1f, 0.01f));
            Button b = rt.SceneObject.AddComponent<Button>();
            b.TargetGraphic = hit;
            b.PressedScale = 0.92f;
            SceneObject self = rt.SceneObject;
            b.OnClick.AddListener(() => shot.ChangeBackgroundImagePressed(self));
        }
        return borders;
    }

    private static RectTransform RoundButton(string name, RectTransform parent, Vector2 pos, float size, string picture, Action onClick) =>
        RectTransform.Of(CustomizationScene.RoundButton(name, parent, new Vector2(0.5f, 0.5f), pos, size, Pic(picture), onClick).SceneObject);

    /// <summary>A picture card in the middle with an OK button that closes it (and does <paramref name="onOk"/> instead when
    /// given). Its picture is one of <paramref name="pictures"/>, or without a set its own, loaded while the card shows.</summary>
    private static RectTransform Card(string name, RectTransform parent, string picture, Action? onOk, PictureSet? pictures)
    {
        RectTransform card = Ui.CreateStretched(name, parent);
        // A veil over the screen keeps taps from what lies behind the card.
        Ui.AddImage(card, null, new Color(0.25f, 0.12f, 0.35f, 0.35f));
        RectTransform art = Ui.Create("Picture", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(620f, 500f));
        art.Pivot = new Vector2(0.5f, 0.5f);
        Image img = Ui.AddImage(art, null, Color.White);
        if (pictures != null) pictures.Add(img, Folder + picture);
        else card.SceneObject.AddComponent<ShownPictures>().pictures.Add(img, Folder + picture);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        art.SceneObject.AddComponent<Scenery.Motion.HudPop>();
        SceneObject self = card.SceneObject;
        RoundButton("OkButton", card, new Vector2(0f, -300f), 150f, "button_ok", onOk ?? (() => self.SetActive(false)));
        card.SceneObject.SetActive(false);
        return card;
    }
}
