/*
 * Tests switching between two registered scenes, whose layouts are delegates that create objects,
 * and finding objects within them. A load asked for outside a frame takes effect at once, while
 * one asked for during a frame, or an asynchronous one, takes effect at the end of a frame. Keeper
 * survives loads and removes its own duplicates, which shows what happens when a scene is entered
 * twice. The last tests cover unknown scene names and how inactive objects affect searches.
 */
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Tests.Core;

/// <summary>The singleton rule the game's persistent objects follow.</summary>
internal sealed class Keeper : Behaviour
{
    public static Keeper? sharedInstance;
    public static int created;
    protected internal override void Awake()
    {
        // Counted before the duplicate check, so instances that go on to destroy themselves are
        // included.
        created++;
        if (sharedInstance != null && sharedInstance != this && !sharedInstance.IsDestroyed)
        {
            // Destroys the whole object, not just this component, and returns before the shared
            // reference is overwritten, so the first keeper stays in charge.
            SceneObject.Destroy(SceneObject);
            return;
        }
        sharedInstance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}

public sealed class SceneTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = TestSupport.Host();

    public SceneTests()
    {
        // Static fields outlive the test object, so a keeper left from an earlier test would make
        // the new one destroy itself.
        Keeper.sharedInstance = null;
        Keeper.created = 0;
        SceneManager.Register("A", () => { new SceneObject("inA"); new SceneObject("keeper").AddComponent<Keeper>(); });
        SceneManager.Register("B", () => new SceneObject("inB"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SyncLoadDuringAFrameReplacesTheSceneAtItsEnd_KeptObjectsSurvive_SecondSingletonDestroysItself()
    {
        SceneManager.LoadScene("A");
        Assert.Equal("A", SceneManager.ActiveSceneName);
        var loader = new SceneObject("loader").AddComponent<LoadIn>();
        loader.target = "B";
        _host.Step();
        // Read right after LoadScene within the same Update: still A, so code running later in
        // that frame sees the old scene.
        Assert.True(loader.sceneDuringFrame == "A");
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.NotNull(SceneObject.Find("keeper"));

        SceneManager.LoadScene("A"); // the layout holds another keeper
        _host.Step();
        // Both visits to A ran Awake on a new keeper, so two were created, yet only the first is
        // left after the step.
        Assert.Equal(2, Keeper.created);
        Assert.Single(SceneObject.FindObjectsOfType<Keeper>());
        Assert.False(Keeper.sharedInstance!.IsDestroyed);
    }

    private sealed class LoadIn : Behaviour
    {
        public string target = "";
        public string? sceneDuringFrame;
        protected internal override void Update()
        {
            // Makes the request once only; the field is filled below on the first update.
            if (sceneDuringFrame != null) return;
            SceneManager.LoadScene(target);
            sceneDuringFrame = SceneManager.ActiveSceneName;
        }
    }

    [Fact]
    public void AsyncLoadCompletesAtTheEndOfAFrame()
    {
        SceneManager.LoadScene("A");
        SceneLoadOperation? op = SceneManager.LoadSceneAsync("B");
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        // Holds the finished load back: three frames pass without a switch, and one frame after
        // the hold is lifted the scene changes.
        op.AllowSceneActivation = false;
        _host.Step(3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void UnregisteredSceneLogsAnErrorAndChangesNothing()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("Nowhere");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        _host.Step();
        Assert.Equal("A", SceneManager.ActiveSceneName);
        // One error from the synchronous call and one from the asynchronous call.
        Assert.Equal(2, _host.Log.Count("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void FindByNameTagAndPath_IgnoresInactive()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm") { Tag = "Limb" };
        arm.SetParent(root);
        var hand = new SceneObject("hand") { Tag = "Limb" };
        hand.SetParent(arm);
        Probe probe = hand.AddComponent<Probe>();
        Assert.Same(hand, SceneObject.Find("root/arm/hand"));
        Assert.Same(hand, SceneObject.Find("hand"));
        Assert.Equal(2, SceneObject.FindAllWithTag("Limb").Count);
        // Switching off the arm hides the hand below it from searches, although the hand's own
        // ActiveSelf flag stays true.
        arm.SetActive(false);
        Assert.Null(SceneObject.Find("hand"));
        Assert.False(hand.ActiveInHierarchy);
        Assert.True(hand.ActiveSelf);
        Assert.Null(SceneObject.FindWithTag("Limb"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        // Inactive components are reachable only when asked for explicitly; the same search
        // without the flag gave null.
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
