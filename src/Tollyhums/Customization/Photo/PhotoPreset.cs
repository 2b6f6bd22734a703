using Tollyhums.Engine.Core;
using Tollyhums.Platform;

namespace Tollyhums.Customization.Photo;

/// <summary>
/// Development (<c>--photo NAME</c>, <c>--photo-save</c>): presses the camera button as the screen opens, picks the
/// background once the photo screen is open, and with saving takes the photo and quits when the gallery has answered.
/// </summary>
public sealed class PhotoPreset : Behaviour
{
    public CustomizationView? view;
    public CustomizedScreenshot? screenshot;
    public string background = "";
    public bool save;

    private PhotoGallery? _gallery;

    protected override void Start()
    {
        view?.ShowScreenshotCanvas();
        StartRoutine(Pose());
    }

    private System.Collections.IEnumerator Pose()
    {
        // The camera button opens the screen a second after its storage check.
        yield return new WaitForSeconds(1.1f);
        if (view == null || screenshot == null || !(view.screenshotCanvasTransform?.SceneObject.ActiveSelf ?? false))
        {
            Log.Warning("--photo: the photo screen did not open");
            if (save) Application.Quit();
            yield break;
        }
        SceneObject? button = FindButton(screenshot.SceneObject, background);
        if (button == null) Log.Warning($"--photo: no background named {background}");
        else screenshot.ChangeBackgroundImagePressed(button);
        if (!save) yield break;
        // Let the bear finish its pose before the flash.
        yield return new WaitForSeconds(1f);
        _gallery = PhotoGallery.Current;
        if (_gallery != null)
        {
            _gallery.ScreenshotSaved += Saved;
            _gallery.ScreenshotFailed += Failed;
        }
        screenshot.SavePressed();
        if (_gallery == null) Application.Quit();
    }

    private static SceneObject? FindButton(SceneObject panel, string name)
    {
        for (int i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).SceneObject is { } o && o.Name == name && o.GetComponent<Engine.UI.Button>() != null) return o;
        return null;
    }

    private void Saved(string path) => Done();

    private void Failed(PhotoSaveFailure why) => Done();

    private void Done()
    {
        Unsubscribe();
        Application.Quit();
    }

    private void Unsubscribe()
    {
        if (_gallery == null) return;
        _gallery.ScreenshotSaved -= Saved;
        _gallery.ScreenshotFailed -= Failed;
        _gallery = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
