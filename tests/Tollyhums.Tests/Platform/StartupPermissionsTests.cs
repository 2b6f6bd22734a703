using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Platform;
using Tollyhums.Tests.Menus;
using static Tollyhums.Platform.AndroidPermissionsController;

namespace Tollyhums.Tests.Platform;

/// <summary>A plug-in that answers as a test tells it to, registered under the plug-in's class name in place of the desktop's.</summary>
internal static class ScriptedPermissionPlugin
{
    public static readonly List<string> Calls = new();
    public static string PhoneCheck = PERMISSION_GRANTED, PhoneRequest = PERMISSION_GRANTED, StorageRequest = PERMISSION_GRANTED;

    public static void checkPermission(object? activity, int permission)
    {
        Calls.Add($"check {permission}");
        if (permission == 0) PlatformMessages.Send(PERMISSION_GRANTER, "permissionPhoneStateCheckCallbackInternal", PhoneCheck);
    }

    public static void grantPermission(object? activity, int permission)
    {
        Calls.Add($"grant {permission}");
        PlatformMessages.Send(PERMISSION_GRANTER, "permissionRequestCallbackInternal", permission == 0 ? PhoneRequest : StorageRequest);
    }
}

/// <summary>The first scene's permission sequence, with the desktop's own plug-in and with a scripted one for the answers a
/// desktop never gives.</summary>
public sealed class StartupPermissionsTests : IDisposable
{
    private readonly TempFolder _pictures = new("permissions-pictures");
    private readonly PhotoGallery? _galleryBefore = PhotoGallery.Current;
    private Type? _pluginBefore;
    private bool _scripted;

    public StartupPermissionsTests()
    {
        FlowTest.ClearSlots();
        PhotoGallery.Current = new PhotoGallery(_pictures);
    }

    public void Dispose()
    {
        if (_scripted) PlatformClass.Register(Tollyhums.Platform.Plugin.AndroidPermissionsController.ClassName, _pluginBefore);
        PhotoGallery.Current = _galleryBefore;
        FlowTest.ClearSlots();
        _pictures.Dispose();
    }

    private void Script(string phoneCheck, string phoneRequest, string storageRequest)
    {
        _pluginBefore = PlatformClass.Register(Tollyhums.Platform.Plugin.AndroidPermissionsController.ClassName, typeof(ScriptedPermissionPlugin));
        _scripted = true;
        ScriptedPermissionPlugin.Calls.Clear();
        (ScriptedPermissionPlugin.PhoneCheck, ScriptedPermissionPlugin.PhoneRequest, ScriptedPermissionPlugin.StorageRequest) = (phoneCheck, phoneRequest, storageRequest);
    }

    private static void RunStartup(HeadlessHost host)
    {
        SceneManager.LoadScene(SceneNames.Startup);
        host.RunUntil(() => SceneManager.ActiveSceneName != SceneNames.Startup, 2f);
    }

    [Fact]
    public void WithTheDesktopsPluginBothAreGrantedAndTheSplashOpensAfterOneStorageRequest()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        RunStartup(host);
        Assert.Equal(SceneNames.Splash, SceneManager.ActiveSceneName);
        Assert.True(AndroidPermissions.instance!.haveWriteExternalStoragePermission);
        Assert.Equal(AndroidPermission.WRITE_EXTERNAL_STORAGE, AndroidPermissions.instance.currentRequest);
        Assert.Equal(1, host.Log.Count("Start-up permissions: storage granted"));
        // Checked for real: the album exists, and the check left nothing in it.
        Assert.Empty(Directory.GetFileSystemEntries(_pictures.Combine(PhotoGallery.GameAlbum)));
        // Both objects live on, the bridge under the name the plug-in sends to.
        Assert.Equal(PERMISSION_GRANTER, instance!.SceneObject.Name);
        Assert.Null(instance.SceneObject.Scene);
        Assert.Null(AndroidPermissions.instance.SceneObject.Scene);
        Assert.Single(SceneObject.FindObjectsOfType<AndroidPermissions>());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(false)] // a file where the album should be
    [InlineData(true)]  // no pictures folder given at all
    public void StorageThatCannotBeWrittenIsRefusedAndTheGameGoesOnToTheSplash(bool noGallery)
    {
        if (noGallery) PhotoGallery.Current = null;
        else File.WriteAllText(_pictures.Combine(PhotoGallery.GameAlbum), "in the way");
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        RunStartup(host);
        Assert.Equal(SceneNames.Splash, SceneManager.ActiveSceneName);
        Assert.False(AndroidPermissions.instance!.haveWriteExternalStoragePermission);
        Assert.True(host.Log.Contains("Start-up permissions: storage refused"));
    }

    public static TheoryData<string, string, string, string, bool> Answers => new()
    {
        // phone check, phone request, storage request, calls the game makes, splash opens
        { PERMISSION_GRANTED, "-", PERMISSION_GRANTED, "check 0, grant 1", true },
        { PERMISSION_GRANTED, "-", PERMISSION_DENIED, "check 0, grant 1", true },
        { PERMISSION_DENIED, PERMISSION_GRANTED, PERMISSION_DENIED, "check 0, grant 0, grant 1", true },
        { PERMISSION_DENIED, PERMISSION_DENIED, "-", "check 0, grant 0", false },
        { PERMISSION_DENIED, "yes please", "-", "check 0, grant 0", false },       // any other text is a refusal
        { "UNKNOWN", PERMISSION_GRANTED, PERMISSION_GRANTED, "check 0, grant 0, grant 1", true }, // the current request is made
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ThePhoneStateIsInsistedOnAndStorageIsAskedForOnce(string phoneCheck, string phoneRequest, string storageRequest, string calls, bool splash)
    {
        Script(phoneCheck, phoneRequest, storageRequest);
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        RunStartup(host);
        Assert.Equal(calls, string.Join(", ", ScriptedPermissionPlugin.Calls));
        if (splash)
        {
            Assert.Equal(SceneNames.Splash, SceneManager.ActiveSceneName);
            Assert.Equal(storageRequest == PERMISSION_GRANTED, AndroidPermissions.instance!.haveWriteExternalStoragePermission);
            Assert.False(host.Runtime.QuitRequested);
        }
        else
        {
            // Refused: the app ends in the first scene, before the splash.
            Assert.True(host.Runtime.QuitRequested);
            Assert.Equal(SceneNames.Startup, SceneManager.ActiveSceneName);
            Assert.False(host.Log.Contains($"-> {SceneNames.Splash}"));
        }
    }

    [Fact]
    public void AStorageCheckAfterStartUpFollowsTheAlbumAsItIsNow()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        RunStartup(host);
        AndroidPermissions p = AndroidPermissions.instance!;
        Assert.True(p.haveWriteExternalStoragePermission);

        // The album is taken away and a file put in its place: the next check denies storage.
        Directory.Delete(_pictures.Combine(PhotoGallery.GameAlbum));
        File.WriteAllText(_pictures.Combine(PhotoGallery.GameAlbum), "in the way");
        CheckPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
        host.Step(2);
        Assert.False(p.haveWriteExternalStoragePermission);

        // Writable again: granted again, and the splash was not opened a second time.
        File.Delete(_pictures.Combine(PhotoGallery.GameAlbum));
        CheckPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
        host.Step(2);
        Assert.True(p.haveWriteExternalStoragePermission);
        Assert.Equal(1, host.Log.Count($"-> {SceneNames.Splash}"));
    }

    [Fact]
    public void ACallWithNoBridgeInTheSceneMakesOneThatReceivesTheAnswer()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        Assert.Null(instance);
        string? answer = null;
        void Heard(string a) => answer = a;
        PermissionStorageCheckCallback += Heard;
        try
        {
            CheckPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE);
            Assert.Equal(PERMISSION_GRANTER, instance!.SceneObject.Name);
            Assert.True(initialized);
            Assert.Null(answer); // answers arrive on a later frame, as a plug-in's do
            host.Step();
            Assert.Equal(PERMISSION_GRANTED, answer);
        }
        finally { PermissionStorageCheckCallback -= Heard; }
    }
}
