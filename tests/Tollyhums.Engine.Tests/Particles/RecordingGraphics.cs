/*
 * Collects the draws made after BeginFrame and publishes them as LastFrame in EndFrame, so a test
 * that has stepped the host reads a finished frame. Views, text and captures leave no record.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Tests.Particles;

/// <summary>A back end that keeps a copy of every draw of the last frame, so tests can look at the geometry.</summary>
internal sealed class RecordingGraphics : IGraphicsBackend
{
    public sealed record DrawCall(Texture? Texture, Vertex[] Vertices, int[] Indices, DrawState State);

    private readonly List<DrawCall> _current = new();
    public List<DrawCall> LastFrame { get; private set; } = new();

    public bool IsNull => true;
    public int SubmittedDraws => LastFrame.Count;
    public int SubmittedTriangles { get; private set; }
    public void BeginFrame(int width, int height) => _current.Clear();
    public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear) { }
    /// <summary>
    /// The spans are valid only during the call, so their contents are copied into arrays that the
    /// test can keep.
    /// </summary>
    public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state) =>
        _current.Add(new DrawCall(texture, vertices.ToArray(), indices.ToArray(), state));
    public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) { }
    public void RequestCapture(FrameCapture capture) { }
    public void EndFrame()
    {
        // A new list is needed because the next BeginFrame empties _current, which would empty a
        // shared LastFrame too.
        LastFrame = new List<DrawCall>(_current);
        SubmittedTriangles = 0;
        foreach (DrawCall d in LastFrame) SubmittedTriangles += d.Indices.Length / 3;
    }
}
