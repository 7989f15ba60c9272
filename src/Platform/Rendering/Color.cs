using System.Globalization;

namespace TamsorGames.Platform;

/// <summary>Linear RGBA colour, each channel 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        c = default;
        if (string.IsNullOrEmpty(s) || s[0] != '#' || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex() =>
        $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}{B8(A):X2}";

    static int B8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => ToHex();
}

/// <summary>A render material: colour with alpha, opaque or transparent. Each copy of a renderer owns its
/// own instance, so tweening one copy's alpha leaves the template and other copies alone.</summary>
public sealed class Material : ICloneOnCopy
{
    public string Name = "";
    public Color Color = Color.White;
    /// <summary>Transparent materials are drawn after opaque ones, back to front, without depth writes.</summary>
    public bool Transparent;

    public float Alpha { get => Color.A; set => Color.A = value; }

    public Material Clone() => new() { Name = Name, Color = Color, Transparent = Transparent };
    object ICloneOnCopy.CloneForCopy() => Clone();
}
