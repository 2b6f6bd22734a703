using Tollyhums.Engine.Core;

namespace Tollyhums.Platform.Plugin;

/// <summary>
/// The permission plug-in as the desktop has it, under the plug-in's class name with its two static calls and its three
/// answers. Reading the phone state is nothing a desktop asks for, so it is always granted; storage is granted when the
/// photo album can really be made and written to. Answers go back through <see cref="PlatformMessages"/> to the object
/// named <see cref="Platform.AndroidPermissionsController.PERMISSION_GRANTER"/>, arriving the next frame.
/// </summary>
public static class AndroidPermissionsController
{
    public const string ClassName = "com.zentorvik.quorblunk.AndroidPermissionsController";

    private const int PhoneState = (int)Platform.AndroidPermissionsController.AndroidPermission.READ_PHONE_STATE;
    private const int Storage = (int)Platform.AndroidPermissionsController.AndroidPermission.WRITE_EXTERNAL_STORAGE;

    /// <summary>Answers with the permission's current state (a check message).</summary>
    public static void checkPermission(object? activity, int permission)
    {
        if (permission == PhoneState) Answer("permissionPhoneStateCheckCallbackInternal", true);
        else if (permission == Storage) Answer("permissionStorageCheckCallbackInternal", StorageWritable());
        else Log.Warning($"Permission plug-in: no check for permission {permission}");
    }

    /// <summary>Asks for the permission; the desktop has no dialog, so the answer is the permission's state (a request message).</summary>
    public static void grantPermission(object? activity, int permission)
    {
        bool granted = permission == PhoneState || (permission == Storage && StorageWritable());
        if (permission != PhoneState && permission != Storage) Log.Warning($"Permission plug-in: no request for permission {permission}");
        Answer("permissionRequestCallbackInternal", granted);
    }

    private static bool StorageWritable() =>
        PhotoGallery.Current is { } g && g.CanWrite(PhotoGallery.GameAlbum);

    private static void Answer(string method, bool granted) =>
        PlatformMessages.Send(Platform.AndroidPermissionsController.PERMISSION_GRANTER, method,
            granted ? Platform.AndroidPermissionsController.PERMISSION_GRANTED : Platform.AndroidPermissionsController.PERMISSION_DENIED);
}
