using Tollyhums.Engine.Core;

namespace Tollyhums.Platform;

/// <summary>
/// The bridge to the permission plug-in: wraps its two static calls and turns its three answer messages, which arrive on
/// the object named <see cref="PERMISSION_GRANTER"/>, into events. One bridge lives for the whole run; it is made on the
/// first call when no scene placed one.
/// </summary>
public sealed class AndroidPermissionsController : Behaviour
{
    /// <summary>The number is what the plug-in receives.</summary>
    public enum AndroidPermission
    {
        READ_PHONE_STATE = 0,
        WRITE_EXTERNAL_STORAGE = 1,
    }

    public const string PERMISSION_GRANTED = "PERMISSION_GRANTED";
    public const string PERMISSION_DENIED = "PERMISSION_DENIED";
    /// <summary>The name of the object that receives the plug-in's messages.</summary>
    public const string PERMISSION_GRANTER = "AndroidPermissionsController";

    /// <summary>A request dialog was answered: granted or not.</summary>
    public static event Action<bool>? PermissionRequestCallback;
    /// <summary>A phone-state check was answered with <see cref="PERMISSION_GRANTED"/> or <see cref="PERMISSION_DENIED"/>.</summary>
    public static event Action<string>? PermissionPhoneStateCheckCallback;
    /// <summary>A storage check was answered with <see cref="PERMISSION_GRANTED"/> or <see cref="PERMISSION_DENIED"/>.</summary>
    public static event Action<string>? PermissionStorageCheckCallback;

    private static AndroidPermissionsController? s_instance;

    /// <summary>The one bridge, or null before there is one (and after its runtime ended).</summary>
    public static AndroidPermissionsController? instance
    {
        get
        {
            if (s_instance != null && (s_instance.IsDestroyed || s_instance.SceneObject.IsDestroyed)) s_instance = null;
            return s_instance;
        }
    }

    /// <summary>The plug-in handles have been obtained (for the current bridge).</summary>
    public static bool initialized { get; private set; }
    /// <summary>The plug-in class.</summary>
    public static PlatformClass? permissionGranterClass { get; private set; }
    /// <summary>The app's activity handed to the plug-in; the desktop has none.</summary>
    public static object? activity { get; private set; }

    protected override void Awake()
    {
        if (instance != null) return;
        s_instance = this;
        // The handles belong to the bridge of this run: a new bridge obtains them again.
        initialized = false;
        SceneObject.KeepAcrossLoads(SceneObject);
        if (SceneObject.Name != PERMISSION_GRANTER) SceneObject.Name = PERMISSION_GRANTER;
    }

    /// <summary>Asks the plug-in for the permission's current state; the answer arrives later as a check event.</summary>
    public static void CheckPermission(AndroidPermission permission)
    {
        Initialize();
        permissionGranterClass?.CallStatic("checkPermission", activity, (int)permission);
    }

    /// <summary>Asks the plug-in to request the permission from the user; the answer arrives later as
    /// <see cref="PermissionRequestCallback"/>.</summary>
    public static void GrantPermission(AndroidPermission permission)
    {
        Initialize();
        permissionGranterClass?.CallStatic("grantPermission", activity, (int)permission);
    }

    private static void Initialize()
    {
        if (instance == null) new SceneObject(PERMISSION_GRANTER).AddComponent<AndroidPermissionsController>();
        if (initialized) return;
        permissionGranterClass = PlatformClass.Find(Plugin.AndroidPermissionsController.ClassName);
        activity = null;
        initialized = true;
    }

    // ---------------- the plug-in's messages ----------------

    public void permissionRequestCallbackInternal(string message) => PermissionRequestCallback?.Invoke(message == PERMISSION_GRANTED);

    public void permissionPhoneStateCheckCallbackInternal(string message) => PermissionPhoneStateCheckCallback?.Invoke(message);

    public void permissionStorageCheckCallbackInternal(string message) => PermissionStorageCheckCallback?.Invoke(message);
}
