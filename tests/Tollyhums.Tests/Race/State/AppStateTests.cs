/*
 * Starts the game headless in one scene and checks the single app state,
 * SettingsBehaviour.sharedInstance: its initial values, that a second one cannot replace it, its
 * customization slots and the effect of launch choices. Each test builds a host and passes it to
 * StartIn, which loads the scene, steps once and returns the instance; the test then looks at that
 * instance, the host or its log. The instance and LaunchOptions.Current are static and so shared
 * between tests, which is why the slots are cleared around each one.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.State;

public sealed class AppStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for every test case, so the slots are cleared before and after
    /// each; otherwise a launch choice made by one case could pick the bear in the next.
    /// </summary>
    public AppStateTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static SettingsBehaviour StartIn(HeadlessHost host, string scene)
    {
        SceneManager.LoadScene(scene);
        // The app state is looked up only after this step, which gives the loaded scene a frame to
        // create it.
        host.Step();
        return SettingsBehaviour.sharedInstance ?? throw new Xunit.Sdk.XunitException("no app state");
    }

    [Fact]
    public void FreshStartSelectsTheJibbetBearOnEasyWithEveryFieldAtItsInitialValue()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SettingsBehaviour s = StartIn(host, SceneNames.Startup);
        Assert.Equal(Bear_Type.jibbetbear, s.selectedBear?.bearType);
        // The selection has to be the catalogue's own record, not an equal copy of it.
        Assert.Same(s.bearPrefabsList!.jibbetBearPrefab, s.selectedBear);
        Assert.Equal(SettingsBehaviour.RaceMode.rm_EasyMode, s.SelectedRaceMode);
        Assert.Equal("", s.nextSceneName);
        Assert.Equal("", s.videoName);
        Assert.Equal("NitroGreen", s.currentFuelUsed);
        Assert.True(s.isAppLaunch);
        Assert.False(s.HasCustomizedData());
        Assert.Equal(Vector3.Zero, s.bearPosition);
        Assert.Equal(Quaternion.Identity, s.bearRotation);
        Assert.Null(s.SceneObject.Scene); // kept across loads
    }

    [Fact]
    public void ASecondAppStateDestroysItselfAtOnceAndTheFirstKeepsItsState()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SettingsBehaviour first = StartIn(host, SceneNames.MainScreen);
        first.nextSceneName = "kept";
        SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(FlowScenes.SettingsTemplatePath)!);
        // Checked before any step: the copy must be gone by the time Instantiate returns, so it
        // never gets a frame beside the first.
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, SettingsBehaviour.sharedInstance);
        host.Step();
        Assert.Single(SceneObject.FindObjectsOfType<SettingsBehaviour>(true));
        Assert.Equal("kept", first.nextSceneName);
    }

    public static TheoryData<string> ItemSlots => new() { "BodyData", "TyresData", "HeadwearData", "DecorationData", "DressData", "eyeWearData", "neckWearData" };

    [Theory]
    [MemberData(nameof(ItemSlots))]
    public void AnySingleDressedItemCountsAsCustomizedAndChoosingABearClearsIt(string slot)
    {
        using HeadlessHost host = TestSupport.GameHost();
        SettingsBehaviour s = StartIn(host, SceneNames.Startup);
        // The slot is set by name through reflection, so renaming a field still compiles but makes
        // GetField return null and this line throw.
        typeof(SettingsBehaviour).GetField(slot)!.SetValue(s, new ItemDataModel());
        Assert.True(s.HasCustomizedData());
        s.ClearCustomizationItemsOnBearChange();
        Assert.False(s.HasCustomizedData());
        Assert.True(host.Log.Contains("Clearing Customization"));
    }

    [Theory]
    [InlineData(SceneNames.MainScreen)]
    [InlineData(SceneNames.RaceScene)]
    [InlineData(SceneNames.LoadingScene)]
    public void TheBackKeyNeverQuitsAtOnce(string scene)
    {
        using HeadlessHost host = TestSupport.GameHost();
        StartIn(host, scene);
        host.PressKey(Key.Escape);
        // Three frames, so that a quit requested a little after the key press would also be seen.
        host.Step(3);
        Assert.False(host.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(new[] { "--bear", "snorvel", "--mode", "hard" }, Bear_Type.snorvel, SettingsBehaviour.RaceMode.rm_HardMode, false)]
    [InlineData(new[] { "--bear", "JibbetBear" }, Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_EasyMode, false)]
    [InlineData(new[] { "--mode", "medium" }, Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_MediumMode, false)]
    [InlineData(new[] { "--bear", "grimble" }, Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_EasyMode, true)]
    [InlineData(new[] { "--bear", "nobody" }, Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_EasyMode, true)]
    public void LaunchChoicesApplyRightAfterTheAppStateIsCreated(string[] args, Bear_Type bear, SettingsBehaviour.RaceMode mode, bool warned)
    {
        // The options must be in place before the scene creates the app state, which reads them
        // then. A name such as "nobody" passes Parse; it is turned down later, with a warning and
        // the default bear.
        LaunchOptions.Current = LaunchOptions.Parse(args, out string? error) ?? throw new Xunit.Sdk.XunitException(error);
        using HeadlessHost host = TestSupport.GameHost();
        SettingsBehaviour s = StartIn(host, SceneNames.Customization);
        Assert.Equal(bear, s.selectedBear?.bearType);
        Assert.Equal(mode, s.SelectedRaceMode);
        Assert.Equal(warned, host.Log.Contains("--bear", LogLevel.Warning));
    }

    [Fact]
    public void TheAppStateIsGoneWithItsRuntime()
    {
        // The host is disposed when this statement ends, so the next line sees what remains once
        // the runtime has gone.
        using (HeadlessHost host = TestSupport.GameHost()) StartIn(host, SceneNames.Startup);
        Assert.Null(SettingsBehaviour.sharedInstance);
    }
}
