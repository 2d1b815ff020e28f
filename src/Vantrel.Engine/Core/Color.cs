using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>A colour with float channels, usually 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red, usually 0 to 1.</summary>
    public float R;
    /// <summary>Green, usually 0 to 1.</summary>
    public float G;
    /// <summary>Blue, usually 0 to 1.</summary>
    public float B;
    /// <summary>Opacity: 0 clear, 1 opaque.</summary>
    public float A;

    /// <summary>A colour of the given channels (opaque unless <paramref name="a"/> says otherwise).</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>A colour of 8-bit channels (0 to 255 each).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        c = default;
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Opaque white (1, 1, 1).</summary>
    public static Color White => new(1, 1, 1, 1);
    /// <summary>Opaque black (0, 0, 0).</summary>
    public static Color Black => new(0, 0, 0, 1);
    /// <summary>Opaque red (1, 0, 0).</summary>
    public static Color Red => new(1, 0, 0, 1);
    /// <summary>Opaque green (0, 1, 0).</summary>
    public static Color Green => new(0, 1, 0, 1);
    /// <summary>Opaque blue (0, 0, 1).</summary>
    public static Color Blue => new(0, 0, 1, 1);
    /// <summary>The engine's yellow (1, 0.922, 0.016).</summary>
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    /// <summary>Opaque cyan (0, 1, 1).</summary>
    public static Color Cyan => new(0, 1, 1, 1);
    /// <summary>Opaque magenta (1, 0, 1).</summary>
    public static Color Magenta => new(1, 0, 1, 1);
    /// <summary>Opaque middle grey (0.5, 0.5, 0.5).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>Fully clear black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>The blend of <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>The blend of <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/>, not clamped.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The same colour with opacity <paramref name="a"/>.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The channels as 8-bit values (clamped to 0..1 and rounded).</summary>
    public (byte r, byte g, byte b, byte a) ToBytes()
        => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The channels as (x, y, z, w) = (R, G, B, A).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel by channel product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>Every channel (opacity too) times <paramref name="s"/>.</summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    /// <summary>Channel by channel sum.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>Channel by channel difference.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    /// <summary>All four channels are equal.</summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    /// <summary>Some channel differs.</summary>
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>All four channels are exactly equal.</summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    /// <summary><paramref name="obj"/> is a colour with exactly the same channels.</summary>
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <summary>A hash of the four channels.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>"RGBA(r, g, b, a)" with three decimals at most.</summary>
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>Something whose colour the tween packages and the game can read and set (renderers, sprites, UI images, texts).</summary>
public interface IColorTarget
{
    /// <summary>The target's colour (a renderer's material colour, a sprite's tint, a text's colour).</summary>
    Color Color { get; set; }
}
