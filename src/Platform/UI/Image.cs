namespace TamsorGames.Platform.UI;

/// <summary>Procedural icons an image can carry, drawn flat in <see cref="Image.IconColor"/>.</summary>
public enum ImageIcon { None, Check, Gear, Close, Play, Retry, Next, Link, VibrationOn, VibrationOff, SoundOn, SoundOff, Finger, RopeLine, RopeV }

/// <summary>A flat rectangle with rounded corners in its material's colour, with an optional icon on top.
/// Each copy owns its material, so the UI fades one image by tweening <c>Material.Alpha</c>.</summary>
public sealed class Image : Graphic
{
    [Data] public Material Material = new();
    /// <summary>Reference pixels; anything of half the shorter side or more gives a pill or a circle.</summary>
    [Data, NonNegative] public float CornerRadius;
    [Data] public ImageIcon Icon;
    /// <summary>The icon's own colour: an icon on a transparent background stays visible.</summary>
    [Data] public Color IconColor = Color.White;
    /// <summary>Multiplies the material's alpha when drawn: a dimming backdrop faded to alpha 1 stays
    /// see-through.</summary>
    [Data, Range(0, 1)] public float Opacity = 1f;
}
