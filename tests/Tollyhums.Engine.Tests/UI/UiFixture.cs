using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

/// <summary>Small UI scenes for the UI tests: a host of a given screen size and a canvas on it.</summary>
internal static class UiFixture
{
    /// <summary>The game's shipped content folder (for the real font), found from the test assembly upwards.</summary>
    public static string GameContent
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string c = Path.Combine(d.FullName, "src", "Tollyhums", "Content");
                if (Directory.Exists(Path.Combine(c, "Fonts"))) return c;
            }
            throw new DirectoryNotFoundException("src/Tollyhums/Content not found above the test assembly");
        }
    }

    public static HeadlessHost Host(int width = 1280, int height = 720, string? content = null)
    {
        HeadlessHost host = TestSupport.Host(content);
        host.Runtime.SetScreenSize(width, height);
        return host;
    }

    /// <summary>An overlay canvas where one canvas unit is one screen pixel, so positions read as screen points.</summary>
    public static Canvas PixelCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        Canvas c = Ui.CreateCanvas(name, null, sortingOrder);
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return c;
    }

    /// <summary>A plain image at a bottom-left anchored position (pixels on a pixel canvas).</summary>
    public static Image Box(string name, Component parent, float x, float y, float w, float h)
    {
        RectTransform rt = Ui.Create(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return Ui.AddImage(rt, null, Color.White);
    }

    public static Vector2 Center(Component c)
    {
        Span<Vector3> k = stackalloc Vector3[4];
        RectTransform.Of(c.SceneObject).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) / 2f, (k[0].Y + k[2].Y) / 2f);
    }
}

/// <summary>Writes every pointer event it receives into a shared journal as "Name:Event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Journal = new();
    public bool RecordDrag = true;
    private void Add(string e) => Journal.Add($"{Name}:{e}");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    public void OnPointerClick(PointerEventData d) => Add("click");
    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnInitializePotentialDrag(PointerEventData d) { if (RecordDrag) Add("init"); }
    public void OnBeginDrag(PointerEventData d) { if (RecordDrag) Add("begin"); }
    public void OnDrag(PointerEventData d) { if (RecordDrag) Add("drag"); }
    public void OnEndDrag(PointerEventData d) { if (RecordDrag) Add("end"); }
    public void OnDrop(PointerEventData d) => Add("drop");
}

/// <summary>Handles presses only (no drag): for tests of handler lookup.</summary>
internal sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData d) => Clicks++;
}

/// <summary>A back end that records what was drawn and hands back a known picture for captures.</summary>
internal sealed class RecordingGraphics : IGraphicsBackend
{
    private readonly List<FrameCapture> _captures = new();
    public readonly List<(Texture? tex, StencilMode stencil, int tris)> Draws = new();
    public readonly List<string> Texts = new();
    public Func<int, int, byte[]>? Picture;
    private int _w, _h;

    public bool IsNull => false;
    public int SubmittedDraws => Draws.Count;
    public int SubmittedTriangles { get; private set; }
    public void BeginFrame(int width, int height) { _w = width; _h = height; Draws.Clear(); Texts.Clear(); TextSizes.Clear(); }
    public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }
    public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        Draws.Add((texture, state.Stencil, indices.Length / 3));
        SubmittedTriangles += indices.Length / 3;
    }
    public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state)
    {
        Texts.Add(text);
        TextSizes.Add(pixelSize);
        Draws.Add((null, state.Stencil, 0));
    }
    public readonly List<float> TextSizes = new();
    /// <summary>Glyphs asked for ahead, by pixel size, over every frame.</summary>
    public readonly List<(float size, string text)> Prepared = new();
    public void PrepareText(FontHandle font, float pixelSize, string text) => Prepared.Add((pixelSize, text));
    public void RequestCapture(FrameCapture capture) => _captures.Add(capture);
    public void EndFrame()
    {
        foreach (FrameCapture c in _captures.ToArray())
        {
            Rect r = c.PixelRect ?? new Rect(0, 0, _w, _h);
            int w = (int)r.Width, h = (int)r.Height;
            c.Done(w, h, Picture?.Invoke(w, h) ?? new byte[w * h * 4]);
        }
        _captures.Clear();
    }
}
