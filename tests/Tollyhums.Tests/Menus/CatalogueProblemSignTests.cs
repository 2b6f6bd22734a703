using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Scenes.Flow;
using Tollyhums.Testing;

namespace Tollyhums.Tests.Menus;

/// <summary>
/// A catalogue that gives no bear must not leave the child on a main screen where every tap does nothing: the real
/// main screen shows the problem sign, with the note for a parent, and logs it; with the shipped catalogue it stays away.
/// </summary>
public sealed class CatalogueProblemSignTests : IDisposable
{
    private readonly TempFolder _temp = new("catalogue-sign");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string?> Unusable => new()
    {
        null,
        "{ this is not json",
        "{\"zolbinPrefab\": {\"bearType\": \"nobody\"}}",
    };

    private HeadlessHost MainScreenWith(string? catalogue)
    {
        string content = _temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        if (catalogue != null) File.WriteAllText(Path.Combine(content, "Data", "BearSelectionList.json"), catalogue);
        // The font comes from the shipped content, so the note is real text.
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        foreach (string f in Directory.GetFiles(Path.Combine(TestSupport.ContentRoot, "Fonts")))
            File.Copy(f, Path.Combine(content, "Fonts", Path.GetFileName(f)));
        HeadlessHost host = FlowTest.HostWithContent(content, _temp.Combine("data"));
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(3);
        return host;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void ACatalogueWithoutABearShowsTheSignAndLogsIt(string? catalogue)
    {
        using HeadlessHost host = MainScreenWith(catalogue);
        CatalogueProblemSign sign = Assert.Single(SceneObject.FindObjectsOfType<CatalogueProblemSign>());
        Assert.True(sign.Showing);
        Assert.True(host.Log.Contains(CatalogueProblemSign.LogLine, LogLevel.Error));
        foreach (string part in new[] { "ProblemPanel", "ProblemBear", "ProblemBadge" })
            Assert.True(SceneObject.Find(part)?.GetComponent<Image>() is { Enabled: true, Sprite: not null }, $"{part} is not drawn");
        Text note = Assert.Single(SceneObject.FindObjectsOfType<Text>(), t => t.Value == CatalogueProblemSign.ParentNote);
        Assert.True(note.SceneObject.ActiveInHierarchy);
        // The bears behind it fade, so nothing looks tappable.
        Assert.True(SceneObject.Find("Bear_zolbin")!.GetComponent<Image>()!.Color.A <= CatalogueProblemSign.FadedAlpha + 1e-3f);
        // The sign is drawn above the cards it fades.
        Assert.True(SceneObject.Find("ProblemSign")!.GetComponent<Canvas>()!.SortingOrder > SceneObject.Find("ForegroundCanvas")!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void TheShippedCatalogueShowsNoSign()
    {
        using HeadlessHost host = TestSupport.GameHost(dataDir: _temp.Combine("data"));
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(3);
        Assert.False(Assert.Single(SceneObject.FindObjectsOfType<CatalogueProblemSign>()).Showing);
        Assert.Null(SceneObject.Find("ProblemPanel"));
        Assert.False(host.Log.Contains(CatalogueProblemSign.LogLine));
        Assert.Equal(1f, SceneObject.Find("Bear_zolbin")!.GetComponent<Image>()!.Color.A, 3);
    }
}
