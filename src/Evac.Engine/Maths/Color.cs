using System.Globalization;
using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// A linear RGBA colour, each channel a float normally in [0, 1] (values outside are kept, for over-bright effects).
/// Public fields so that templates and data files carry colours as <c>{"r":1,"g":0.5,"b":0,"a":1}</c>.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Transparent black (all channels 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>This colour with alpha replaced by <paramref name="alpha"/>.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channel-wise linear interpolation, t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Mathx.Clamp01(t));

    /// <summary>Channel-wise linear interpolation, t not clamped.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>
    /// Parses "#RRGGBB" (alpha 1) or "#RRGGBBAA", hex digits in either case. Returns false, with <paramref name="color"/>
    /// left at <see cref="Clear"/>, for anything else: null, no leading '#', another length or a non-hex digit.
    /// </summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        return hex is not null && TryFromHex(hex.AsSpan(), out color);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" from characters (see <see cref="TryFromHex(string?, out Color)"/>).</summary>
    public static bool TryFromHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if ((hex.Length != 7 && hex.Length != 9) || hex[0] != '#')
            return false;
        uint packed = 0;
        for (var i = 1; i < hex.Length; i++)
        {
            var c = hex[i];
            if (!char.IsAsciiHexDigit(c))
                return false;
            packed = (packed << 4) | (uint)(c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);
        }
        if (hex.Length == 7)
            packed = (packed << 8) | 0xFF;
        color = new Color((packed >> 24) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (see <see cref="TryFromHex(string?, out Color)"/>).</summary>
    /// <exception cref="FormatException">The text is not one of the two forms; the message quotes it.</exception>
    public static Color FromHex(string? hex) =>
        TryFromHex(hex, out var color)
            ? color
            : throw new FormatException($"Colour \"{hex}\" is not in the form \"#RRGGBB\" or \"#RRGGBBAA\" (hex digits).");

    /// <summary>"#RRGGBBAA" in upper case, each channel clamped to [0, 1] and rounded to 8 bits.</summary>
    public readonly string ToHex() => $"#{ToByte(r):X2}{ToByte(g):X2}{ToByte(b):X2}{ToByte(a):X2}";

    static int ToByte(float channel) => (int)MathF.Round(Mathx.Clamp01(channel) * 255f);

    /// <summary>The colour as (r, g, b, a) for hosts and shaders.</summary>
    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(float k, Color x) => x * k;
    public static Color operator /(Color x, float k) => new(x.r / k, x.g / k, x.b / k, x.a / k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Exact channel-wise equality.</summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>"RGBA(1.000, 0.500, 0.000, 1.000)", invariant culture.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
