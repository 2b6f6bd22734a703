using System.Runtime.InteropServices;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// A decoded picture's pixels outside the managed heap. They live only until the upload, and a scene decodes tens of
/// megabytes of them at once: as managed arrays they grew the heap by that much, which stayed committed after the
/// collection that freed them; here they go back to the system the moment they are freed.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    private byte* _data;

    public NativePixels(int length)
    {
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)length);
        GC.AddMemoryPressure(length);
    }

    public int Length { get; }
    public bool IsFreed => _data == null;

    public Span<byte> Span => _data == null ? Span<byte>.Empty : new Span<byte>(_data, Length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // A picture decoded and never uploaded (nothing draws, or its scene went first) is freed with its texture.
    ~NativePixels() => Free();

    private void Free()
    {
        byte* data = _data;
        if (data == null) return;
        _data = null;
        NativeMemory.Free(data);
        GC.RemoveMemoryPressure(Length);
    }
}
