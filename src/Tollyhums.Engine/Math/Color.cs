/*
 * Holds a colour as four floats and converts it to and from the forms other code needs: packed GPU
 * bytes, hex text and a vector. Constructor and operators store whatever they are given, so
 * components may leave 0..1 during arithmetic; clamping waits until ToPremultipliedPacked or ToHex
 * rounds to bytes. Hex input runs through TryParseHex, which FromHex wraps with a fallback colour.
 */
using System.Globalization;
using System.Numerics;

namespace Tollyhums.Engine.Math;

/// <summary>A straight (not premultiplied) RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Magenta => new(1, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t stops extrapolation beyond either end. Channels blend unweighted by alpha, so
        // Clear to White at 0.5 gives half-transparent grey (0.5 in all four).
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha along with the colour; WithAlpha changes alpha alone.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Packed as premultiplied RGBA8 with red in the lowest byte (the GPU vertex colour layout).</summary>
    public readonly uint ToPremultipliedPacked()
    {
        float a = Mathx.Clamp01(A);
        // Adding 0.5 makes the truncating cast round to nearest: R = 1 with A = 0.5 gives 127.5 +
        // 0.5 = 128.
        uint r = (uint)(Mathx.Clamp01(R) * a * 255f + 0.5f);
        uint g = (uint)(Mathx.Clamp01(G) * a * 255f + 0.5f);
        uint b = (uint)(Mathx.Clamp01(B) * a * 255f + 0.5f);
        uint aa = (uint)(a * 255f + 0.5f);
        return r | g << 8 | b << 16 | aa << 24;
    }

    /// <summary>Parses "RRGGBB" or "RRGGBBAA", with or without a leading '#'. Returns false on malformed text.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Every failed return below leaves White in the out parameter.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan();
        if (s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both lengths unpack alike: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) v = v << 8 | 0xFF;
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Malformed text yields Magenta instead of throwing.
    /// </summary>
    public static Color FromHex(string text) => TryParseHex(text, out Color c) ? c : Magenta;

    public readonly string ToHex()
    {
        static int Byte8(float f) => (int)(Mathx.Clamp01(f) * 255f + 0.5f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte8(R):X2}{Byte8(G):X2}{Byte8(B):X2}{Byte8(A):X2}");
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Exact comparison, with no tolerance: 0.5 written by ToHex is 80, which parses back as
    /// 128/255 and is unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
