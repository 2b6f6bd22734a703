using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race;

/// <summary>
/// A picture's first draw without an upload ahead is an upload in the middle of play, a frame that may hitch. A whole
/// race to its hand-over is drawn into a back end that uploads only what it is handed to prepare, as the window's does
/// behind the scene's first frame: nothing the race draws, up to the special object at the finish, may go up later.
/// </summary>
public sealed class RaceUploadTests : IDisposable
{
    private readonly UploadWatch _watch = new();

    public void Dispose()
    {
        _watch.Forget();
        FlowTest.ClearSlots();
    }

    [Theory]
    [InlineData("zolbin", "easy")]
    [InlineData("snorvel", "hard")]
    public void EveryPictureARaceDrawsIsUploadedBehindItsFirstFrame(string bear, string mode)
    {
        const float dt = 1f / 30f;
        FlowTest.ClearSlots();
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear, "--mode", mode }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(frameTime: dt);
        host.Runtime.Graphics = _watch;
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step();
        _watch.SceneShown = true;
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        bool staged = false;
        for (int frame = 0; frame < (int)(140f / dt) && SceneManager.ActiveSceneName == SceneNames.RaceScene; frame++)
        {
            staged |= gc.currentGameState >= GameController.GameState.RaceEnd;
            host.Step();
        }
        Assert.True(staged, $"{bear} {mode}: the race never reached its end");
        Assert.True(_watch.Drawn > 100, "the race drew almost nothing");
        Assert.True(_watch.Late.Count == 0, $"{bear} {mode}: uploaded at their first draw, mid-race: {string.Join(", ", _watch.Late)}");
    }

    /// <summary>Marks what it is handed to prepare as uploaded; a picture drawn unmarked after the scene's first frame is late.</summary>
    private sealed class UploadWatch : IGraphicsBackend
    {
        private static readonly object Uploaded = new();
        private readonly List<Texture> _marked = new();
        public readonly SortedSet<string> Late = new(StringComparer.Ordinal);
        public bool SceneShown;
        public int Drawn;

        public bool IsNull => false;
        public int SubmittedDraws => 0;
        public int SubmittedTriangles => 0;
        public void BeginFrame(int width, int height) { }
        public void BeginView(in System.Numerics.Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }
        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
        {
            if (texture == null || texture.IsPlaceholder) return;
            Drawn++;
            if (texture.GpuHandle != null) return;
            if (SceneShown && SceneManager.ActiveSceneName == SceneNames.RaceScene) Late.Add(texture.Name);
            Mark(texture);
        }

        public void DrawText(FontHandle font, float pixelSize, string text, in System.Numerics.Matrix4x4 transform, uint color, in DrawState state) { }
        public void Prepare(Texture texture) => Mark(texture);
        public void RequestCapture(FrameCapture capture) => capture.Done(1, 1, new byte[4]);
        public void EndFrame() { }

        private void Mark(Texture t)
        {
            if (t.GpuHandle != null) return;
            t.GpuHandle = Uploaded;
            _marked.Add(t);
        }

        /// <summary>Painted pictures are cached for the process: they must not look uploaded to the next test's back end.</summary>
        public void Forget()
        {
            foreach (Texture t in _marked)
                if (ReferenceEquals(t.GpuHandle, Uploaded)) t.GpuHandle = null;
            _marked.Clear();
        }
    }
}
