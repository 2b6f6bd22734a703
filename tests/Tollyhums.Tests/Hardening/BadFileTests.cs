using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Scenes.Dev;
using Tollyhums.Tests.Menus;
using Xunit.Abstractions;

namespace Tollyhums.Tests.Hardening;

/// <summary>
/// Each shipped or saved file the game reads, missing, cut short or of the wrong kind: the game says so once, plays on,
/// and loses nothing it could still read. The table in docs/data-and-logs.md lists these cases.
/// </summary>
public sealed class BadFileTests : IDisposable
{
    private readonly ITestOutputHelper _output;

    public BadFileTests(ITestOutputHelper output)
    {
        _output = output;
        FlowTest.ClearSlots();
    }

    public void Dispose() => FlowTest.ClearSlots();

    public enum Damage { Missing, Truncated, WrongKind }

    /// <summary>A file, where it is read (the default bear's, jibbetbear's, where it is a bear's), what names it in the
    /// log, and what a file of the wrong kind looks like. A saved file is read again at each visit (it may have been
    /// mended meanwhile), so it is logged once a visit; a shipped one once a run. <paramref name="Tab"/> opens a tab of
    /// the dressing screen, where a mini-game reads its data.</summary>
    public sealed record Case(string File, string Scene, string Other, string Mention, string WrongKind, bool Saved = false, string? Tab = null)
    {
        public override string ToString() => Path.GetFileName(File);
    }

    private const string NotOgg = "png";

    private static readonly Case[] Files =
    {
        new("Audio/Music/raceSceneMusic.ogg", SceneNames.RaceScene, SceneNames.MainScreen, "raceSceneMusic", NotOgg),
        new("Audio/Music/mainScreenMusic.ogg", SceneNames.MainScreen, SceneNames.Customization, "mainScreenMusic", NotOgg),
        new("Audio/Voices/shared/enterMainScreen_1.ogg", SceneNames.MainScreen, SceneNames.Customization, "enterMainScreen_1", NotOgg),
        new("Audio/VoiceOvers.json", SceneNames.MainScreen, SceneNames.Customization, "VoiceOvers", "[\"lines\"]"),
        new("Data/Items/jibbetbear_items.json", SceneNames.Customization, SceneNames.MainScreen, "jibbetbear_items", "{\"items\": 3}"),
        new("Data/BearSelectionList.json", SceneNames.MainScreen, SceneNames.Customization, "Bear catalogue", "[1, 2, 3]"),
        new("Rigs/jibbetbear_car/jibbetbear_car.rig.json", SceneNames.RaceScene, SceneNames.MainScreen, "jibbetbear_car", "[\"bones\"]"),
        new("Data/Washing/jibbetbear_washing.json", SceneNames.Customization, SceneNames.MainScreen, "jibbetbear_washing", "[\"colliders\"]", Tab: "washing"),
        new("Data/FoodFuel/FoodnFuelItemsList.json", SceneNames.Customization, SceneNames.MainScreen, "FoodnFuelItemsList", "{\"FoodnFuelItems\": 3}", Tab: "food"),
        new("Data/FoodFuel/FuelPumpPositions.json", SceneNames.Customization, SceneNames.MainScreen, "FuelPumpPositions", "{\"positions\": {}}", Tab: "food"),
        new("Data/FoodFuel/NitroEffectPositions.json", SceneNames.Customization, SceneNames.MainScreen, "NitroEffectPositions", "[\"positions\"]", Tab: "food"),
        new("tracks/zolbin_track.json", TrackEditorScene.Name, SceneNames.MainScreen, "zolbin_track", "[\"curves\"]", Saved: true),
    };

    public static TheoryData<Case, Damage> Sweep()
    {
        var data = new TheoryData<Case, Damage>();
        foreach (Case c in Files)
            foreach (Damage d in Enum.GetValues<Damage>())
                if (!(c.Saved && d == Damage.Missing)) data.Add(c, d); // no saved track is the usual case, tested with the editor
        return data;
    }

    [Theory]
    [MemberData(nameof(Sweep))]
    public void A_bad_file_is_logged_once_and_the_game_plays_on(Case c, Damage damage)
    {
        using var temp = new TempFolder("badfile");
        byte[] whole = c.Saved ? System.Text.Encoding.UTF8.GetBytes(SavedTrack) : File.ReadAllBytes(Path.Combine(TestSupport.ContentRoot, c.File));
        byte[]? bytes = damage switch
        {
            Damage.Missing => null,
            Damage.Truncated => whole[..(whole.Length / 2)],
            _ => c.WrongKind == NotOgg ? File.ReadAllBytes(Directory.GetFiles(Path.Combine(TestSupport.ContentRoot, "Pictures"), "*.png", SearchOption.AllDirectories)[0])
                                       : System.Text.Encoding.UTF8.GetBytes(c.WrongKind),
        };
        string content = c.Saved ? TestSupport.ContentRoot : DamagedContent.Make(temp.Combine("content"), c.File, bytes);
        string data = temp.Combine("data");
        string savedPath = Path.Combine(data, c.File);
        if (c.Saved)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(savedPath)!);
            File.WriteAllBytes(savedPath, bytes!);
            LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "zolbin" }, out _)!;
        }
        if (c.Tab != null) LaunchOptions.Current = LaunchOptions.Parse(new[] { "--tab", c.Tab }, out _)!;

        using HeadlessHost host = FlowTest.HostWithContent(content, data);
        host.FrameTime = 1f / 30f;
        foreach (string scene in new[] { c.Scene, c.Other, c.Scene })
        {
            SceneManager.LoadScene(scene);
            host.RunSeconds(3f);
            Assert.Equal(scene, SceneManager.ActiveSceneName);
        }
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        List<LogLine> said = host.Log.Lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(c.Mention, StringComparison.Ordinal)).ToList();
        foreach (LogLine l in said) _output.WriteLine(l.ToString());
        int expected = c.Saved ? 2 : 1;
        Assert.True(said.Count == expected, $"{c} {damage}: logged {said.Count} times, not {expected}:\n{string.Join("\n", host.Log.Lines.Where(l => l.Level >= LogLevel.Warning))}");
        if (c.Saved) Assert.Equal(bytes, File.ReadAllBytes(savedPath)); // what the child saved is kept for a look
    }

    [Fact]
    public void An_item_with_fields_of_the_wrong_type_costs_none_of_the_others()
    {
        const string file = "Data/Items/jibbetbear_items.json";
        var shipped = (System.Text.Json.Nodes.JsonArray)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(TestSupport.ContentRoot, file)))!;
        var broken = (System.Text.Json.Nodes.JsonArray)shipped.DeepClone();
        broken[1]!["id"] = "two";
        broken[1]!["assets"] = 5;
        broken[2] = 7;
        using var temp = new TempFolder("badfile");
        string content = DamagedContent.Make(temp.Combine("content"), file, System.Text.Encoding.UTF8.GetBytes(broken.ToJsonString()));
        using HeadlessHost host = FlowTest.HostWithContent(content, temp.Combine("data"));
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(3);
        List<global::Tollyhums.Race.State.ItemDataModel> items = global::Tollyhums.Customization.CustomizationModel.sharedInstance!.AllItems!;
        Assert.Equal(shipped.Count, items.Count);
        for (int i = 0; i < shipped.Count; i++)
            if (i is not (1 or 2)) Assert.Equal(((int)shipped[i]!["id"]!, (string)shipped[i]!["icon"]!), (items[i].Item_Id, items[i].icon_name));
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    /// <summary>A whole track as the editor saves it (one curve).</summary>
    private const string SavedTrack =
        "{\"version\": 1, \"segmentsLength\": 3, \"controlPoints\": [[0,0,0],[100,0,0],[200,0,0],[300,0,0]], \"modes\": [\"Free\", \"Free\"], \"prefabs\": []}";
}

/// <summary>The shipped content with one file changed or removed: every other entry is a link to the shipped one.</summary>
internal static class DamagedContent
{
    /// <summary>Builds the copy at <paramref name="root"/> with <paramref name="file"/> (a path inside the content) holding
    /// <paramref name="bytes"/>, or missing when null; returns <paramref name="root"/>.</summary>
    public static string Make(string root, string file, byte[]? bytes)
    {
        Mirror(TestSupport.ContentRoot, root, file.Split('/'), 0, bytes);
        return root;
    }

    private static void Mirror(string from, string to, string[] path, int depth, byte[]? bytes)
    {
        Directory.CreateDirectory(to);
        foreach (string entry in Directory.EnumerateFileSystemEntries(from))
        {
            string name = Path.GetFileName(entry), target = Path.Combine(to, name);
            if (name != path[depth]) File.CreateSymbolicLink(target, entry);
            else if (depth + 1 < path.Length) Mirror(entry, target, path, depth + 1, bytes);
            else if (bytes != null) File.WriteAllBytes(target, bytes);
        }
    }
}
