using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using static Tollyhums.Platform.AndroidPermissionsController;

namespace Tollyhums.Platform;

/// <summary>
/// The first scene's start-up sequence: checks the phone-state permission and asks for it when it is missing (refused,
/// the app quits), then asks for storage once and opens the splash after its answer, whatever it is. Later storage
/// checks (the photo screen's) keep <see cref="haveWriteExternalStoragePermission"/> up to date. Lives for the whole run.
/// </summary>
public sealed class AndroidPermissions : Behaviour
{
    private static AndroidPermissions? s_instance;

    public static AndroidPermissions? instance
    {
        get
        {
            if (s_instance != null && (s_instance.IsDestroyed || s_instance.SceneObject.IsDestroyed)) s_instance = null;
            return s_instance;
        }
    }

    /// <summary>The permission being asked for.</summary>
    public AndroidPermission currentRequest;
    /// <summary>Storage may be written (read by the photo screen).</summary>
    public bool haveWriteExternalStoragePermission;
    /// <summary>The scene opened once storage was answered (configuration).</summary>
    public string nextScene = SceneNames.Splash;

    private bool _subscribed;
    private string? _firstScene;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // The first scene entered again: the sequence of this run is the first one's.
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        PermissionRequestCallback += OnRequestAnswered;
        PermissionPhoneStateCheckCallback += OnPhoneStateChecked;
        PermissionStorageCheckCallback += OnStorageChecked;
        _subscribed = true;
        _firstScene = SceneManager.ActiveSceneName;
        currentRequest = AndroidPermission.READ_PHONE_STATE;
        CheckPermission(AndroidPermission.READ_PHONE_STATE);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        PermissionRequestCallback -= OnRequestAnswered;
        PermissionPhoneStateCheckCallback -= OnPhoneStateChecked;
        PermissionStorageCheckCallback -= OnStorageChecked;
        _subscribed = false;
    }

    private void OnPhoneStateChecked(string answer)
    {
        switch (answer)
        {
            case PERMISSION_GRANTED:
                currentRequest = AndroidPermission.WRITE_EXTERNAL_STORAGE;
                GrantPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
                break;
            case PERMISSION_DENIED:
                currentRequest = AndroidPermission.READ_PHONE_STATE;
                GrantPermission(AndroidPermission.READ_PHONE_STATE);
                break;
            default:
                GrantPermission(currentRequest);
                break;
        }
    }

    private void OnRequestAnswered(bool granted)
    {
        if (currentRequest == AndroidPermission.WRITE_EXTERNAL_STORAGE)
        {
            haveWriteExternalStoragePermission = granted;
            Log.Info($"Start-up permissions: storage {(granted ? "granted" : "refused")}");
            // The hand-over belongs to the first scene: one left meanwhile is not replaced.
            if (SceneManager.ActiveSceneName == _firstScene) SceneFlow.GoDirect(nextScene, "start-up permissions answered");
            else Log.Info($"Start-up permissions: {_firstScene} was left; not opening {nextScene}");
            return;
        }
        if (!granted)
        {
            Log.Info("Start-up permissions: phone state refused; quitting");
            Application.Quit();
            return;
        }
        currentRequest = AndroidPermission.WRITE_EXTERNAL_STORAGE;
        GrantPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
    }

    private void OnStorageChecked(string answer)
    {
        if (answer == PERMISSION_GRANTED) haveWriteExternalStoragePermission = true;
        else if (answer == PERMISSION_DENIED) haveWriteExternalStoragePermission = false;
    }
}
