/*
 * Checks how the --bear argument becomes a bear, from the bare parser up to the car that stands in
 * a scene. ParseBear gives null for anything that is not a playable bear, LaunchBear turns that
 * null into the default and logs a warning, and PlayerCarIn loads a scene and returns the name of
 * the car tagged "Player". LaunchOptions.Current is static, so it has to be set before the scene
 * loads and cleared between runs.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.State;

/// <summary>--bear is read one way everywhere: by the app state's parser, with one default.</summary>
public sealed class BearChoiceTests : IDisposable
{
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("zolbin", Bear_Type.zolbin)]
    [InlineData("ZOLBIN", Bear_Type.zolbin)]
    [InlineData("jibbetbear", Bear_Type.jibbetbear)]
    [InlineData("jibbetBear", Bear_Type.jibbetbear)] // its key word
    [InlineData("JibbetBear", Bear_Type.jibbetbear)]
    [InlineData("Tovarine", Bear_Type.tovarine)]
    [InlineData("mopwick", Bear_Type.mopwick)]
    [InlineData("PembleBear", Bear_Type.pemblebear)]
    [InlineData("snorvel", Bear_Type.snorvel)]
    [InlineData("grimble", null)] // the villain is not a bear to play
    [InlineData("grimbel", null)] // nor is its key word
    [InlineData("6", null)]
    [InlineData("", null)]
    [InlineData(" zolbin", null)]
    [InlineData("zolbin_car", null)]
    public void ABearIsReadByItsNameOrKeyWordInAnyCase(string argument, Bear_Type? expected) =>
        Assert.Equal(expected, SettingsBehaviour.ParseBear(argument));

    [Theory]
    [InlineData(null, SettingsBehaviour.DefaultBear, false)]
    [InlineData("SNORVEL", Bear_Type.snorvel, false)]
    [InlineData("grimble", SettingsBehaviour.DefaultBear, true)]
    [InlineData("nobody", SettingsBehaviour.DefaultBear, true)]
    public void AScenesBearIsTheParsedOneOrTheDefaultWithAWarning(string? argument, Bear_Type expected, bool warned)
    {
        using HeadlessHost host = TestSupport.GameHost();
        // Null stands for a launch without --bear: the default is used then too, but without a
        // warning.
        LaunchOptions.Current = argument == null ? new LaunchOptions() : LaunchOptions.Parse(new[] { "--bear", argument }, out _)!;
        Assert.Equal(expected, SettingsBehaviour.LaunchBear("SomeScene"));
        Assert.Equal(warned, host.Log.Contains($"SomeScene: --bear '{argument}' is not a playable bear"));
    }

    [Theory]
    [InlineData("JibbetBear")]
    [InlineData("SNORVEL")]
    [InlineData("grimble")]
    [InlineData(null)]
    public void TheTestTrackAndTheRaceDriveTheSameBearsCar(string? argument)
    {
        // Each call makes and disposes its own host, so the second scene cannot inherit the first
        // one's bear.
        string testTrackCar = PlayerCarIn(TestTrackScene.Name, argument);
        string raceCar = PlayerCarIn(SceneNames.RaceScene, argument);
        Assert.Equal(raceCar, testTrackCar);
        // For "grimble" ParseBear gives null and the default is expected; for "SNORVEL" it gives
        // snorvel, so the car's name must start with "snorvel_car". A null argument skips the
        // parser.
        Bear_Type expected = (argument == null ? null : SettingsBehaviour.ParseBear(argument)) ?? SettingsBehaviour.DefaultBear;
        // Only the start is compared, as the name may go on after "_car", like that of the
        // template.
        Assert.StartsWith(expected + "_car", raceCar);
    }

    private static string PlayerCarIn(string scene, string? argument)
    {
        // Removes the choice left by the preceding call, so that a null argument really means no
        // choice.
        FlowTest.ClearSlots();
        if (argument != null) LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", argument }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(scene);
        host.Step();
        SceneObject car = SceneObject.FindWithTag("Player") ?? throw new Xunit.Sdk.XunitException($"{scene} has no player car");
        return car.Name;
    }
}
