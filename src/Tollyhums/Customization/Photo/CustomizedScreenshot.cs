using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Platform;
using Tollyhums.Race.State;

namespace Tollyhums.Customization.Photo;

/// <summary>
/// The photo screen's panel: the choice of background, the flash of the save button and the capture of the photo
/// rectangle (the background picture's frame) into the gallery's album. A photo that cannot be stored shows the
/// permission popup (the album cannot be written) or the error picture, never the confirmation.
/// </summary>
public sealed class CustomizedScreenshot : Behaviour
{
    /// <summary>Where the background pictures are; a background button's name is the picture's suffix.</summary>
    public const string BackgroundPrefix = "Sprites/Customisation/Screenshot/KZ_PhotoLayout_";
    public const string FileName = "Screenshot";
    public const string FileType = "jpg";

    /// <summary>The background picture; its rectangle is the photo's frame.</summary>
    public Image? BackgroundImage;
    /// <summary>Full-screen flash overlay.</summary>
    public Image? flashImage;
    /// <summary>Hidden while a photo is being taken.</summary>
    public SceneObject? saveButtonObj;
    public CustomizationView? customizationView;
    /// <summary>The highlight frames of the background buttons.</summary>
    public SceneObject[] borders = Array.Empty<SceneObject>();
    /// <summary>The flash's colour while it fades.</summary>
    public Color flashColor;
    /// <summary>The flash is fading.</summary>
    public bool showFlash;
    /// <summary>Shown when a photo could not be written although the album could (a full disk).</summary>
    public SceneObject? errorPicture;

    /// <summary>The photo screen's big pictures: loaded as it opens (the camera button starts them during its storage
    /// check), freed when it closes.</summary>
    public readonly PictureSet pictures = new();

    private PhotoGallery? _subscribed;

    private static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;

    /// <summary>A background button passes itself: its picture goes into the frame and only its highlight shows.</summary>
    public void ChangeBackgroundImagePressed(SceneObject pressedButton)
    {
        if (BackgroundImage != null) pictures.Show(BackgroundImage, BackgroundPrefix + pressedButton.Name);
        foreach (SceneObject b in borders) b.SetActive(false);
        if (pressedButton.Transform.ChildCount > 0) pressedButton.Transform.GetChild(0).SceneObject.SetActive(true);
        (SharedServices.Audio as KZAudioController)?.PlayBackgroundSelectedInScreenshotScreenVO(Bear);
    }

    /// <summary>The save button: the flash starts (again) at full strength; the photo is taken when it has faded.</summary>
    public void SavePressed()
    {
        if (flashImage == null) return;
        Color c = flashImage.Color;
        flashColor = new Color(c.R, c.G, c.B, 1f);
        flashImage.Color = flashColor;
        flashImage.SceneObject.SetActive(true);
        showFlash = true;
    }

    protected override void Update()
    {
        if (!showFlash || flashImage == null) return;
        flashColor.A -= Time.DeltaTime;
        flashImage.Color = flashColor;
        if (flashImage.Color.A >= 0f) return;
        showFlash = false;
        flashImage.SceneObject.SetActive(false);
        Capture();
    }

    /// <summary>The close button.</summary>
    public void ClosePressed() => customizationView?.HideScreenshotCanvas();

    public void ShowConfirmationPopup() => customizationView?.ShowScreenshotConfirmation();

    /// <summary>The gallery stored the photo (its path is not needed here).</summary>
    public void ScreenshotSaved(string path)
    {
        Unsubscribe();
        ShowConfirmationPopup();
        saveButtonObj?.SetActive(true);
    }

    /// <summary>The photo rectangle in screen pixels (origin bottom-left): the background picture's frame as the camera
    /// that draws its canvas sees it (an overlay canvas is in screen pixels already).</summary>
    public Rect PhotoRect()
    {
        if (BackgroundImage == null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        BackgroundImage.RectTransform.GetWorldCorners(corners);
        Camera? cam = BackgroundImage.Canvas?.EventCamera;
        for (int i = 0; i < 4; i++) corners[i] = cam != null ? cam.WorldToScreenPoint(corners[i]) : corners[i];
        // Bottom-left, top-left, top-right, bottom-right.
        return new Rect(corners[0].X, corners[0].Y, corners[3].X - corners[0].X, corners[1].Y - corners[0].Y);
    }

    private void Capture()
    {
        saveButtonObj?.SetActive(false);
        PhotoGallery? gallery = PhotoGallery.Current;
        if (gallery == null)
        {
            Log.Warning("Photo not taken: there is no pictures folder to keep it in");
            ScreenshotFailed(PhotoSaveFailure.AlbumNotWritable);
            return;
        }
        Unsubscribe();
        gallery.ScreenshotSaved += ScreenshotSaved;
        gallery.ScreenshotFailed += ScreenshotFailed;
        _subscribed = gallery;
        gallery.SaveScreenshot(FileName, PhotoGallery.GameAlbum, FileType, PhotoRect());
    }

    private void ScreenshotFailed(PhotoSaveFailure why)
    {
        Unsubscribe();
        saveButtonObj?.SetActive(true);
        if (why == PhotoSaveFailure.AlbumNotWritable)
        {
            if (AndroidPermissions.instance is { } p) p.haveWriteExternalStoragePermission = false;
            customizationView?.permissionsPopup?.SetActive(true);
        }
        else errorPicture?.SetActive(true);
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.ScreenshotSaved -= ScreenshotSaved;
        _subscribed.ScreenshotFailed -= ScreenshotFailed;
        _subscribed = null;
    }

    /// <summary>Opening: whatever the camera button's wait did not load yet is loaded before the first frame shows.</summary>
    protected override void OnEnable() => pictures.LoadAll();

    /// <summary>Closed while the flash fades: no photo is taken later by itself, when the screen opens again. Closed,
    /// the screen's pictures go.</summary>
    protected override void OnDisable()
    {
        pictures.Release();
        if (!showFlash) return;
        showFlash = false;
        flashImage?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Unsubscribe();
}
