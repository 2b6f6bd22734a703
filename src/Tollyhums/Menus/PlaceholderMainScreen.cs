using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// Stand-in for the main screen: a tap on a bear makes it the selected bear and, one second later, clears the dressed
/// items and goes through the loading scene to customization. Only the first tap counts. Opening, it asks for the main
/// music and the greeting; a tapped bear says its line.
/// </summary>
public sealed class PlaceholderMainScreen : Behaviour
{
    public float delayBeforeCustomization = 1f;
    private bool _chosen;

    protected override void Start()
    {
        if (SharedServices.Audio is not { } audio) return;
        audio.PlayMainScreenBackgroudMusic();
        StartRoutine(audio.PlayEnterMainScreenVO());
    }

    /// <summary>The bear whose cell was tapped, once one was.</summary>
    public Bear_Type? ChosenBear { get; private set; }

    public void ChooseBear(Bear_Type bear)
    {
        if (_chosen) return;
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        BearSelectionModel? record = s?.bearPrefabsList?.GetBearDataForBearType(bear);
        if (s == null || record == null)
        {
            Log.Warning($"MainScreen: {bear} has no catalogue record; nothing happens");
            return;
        }
        _chosen = true;
        ChosenBear = bear;
        s.selectedBear = record;
        s.isAppLaunch = false;
        Log.Info($"MainScreen: chose {bear}");
        SharedServices.Audio?.PlayBearTappedInMainScreenVO(bear);
        Invoke(nameof(GoToCustomization), delayBeforeCustomization);
    }

    /// <summary>The little road button: off on an endless drive with the selected bear (a bear tapped first wins).</summary>
    public void EndlessDrivePressed()
    {
        if (_chosen) return;
        _chosen = true;
        SceneFlow.GoThroughLoading(SceneNames.EndlessDrive, "endless drive");
    }

    public void GoToCustomization()
    {
        SettingsBehaviour.sharedInstance?.ClearCustomizationItemsOnBearChange();
        SceneFlow.GoThroughLoading(SceneNames.Customization, "bear chosen");
    }
}
