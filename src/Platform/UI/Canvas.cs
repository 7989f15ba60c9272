using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>Root of a screen layout authored for the 1080 x 1920 reference screen.
///
/// Scaling is "fit": one reference pixel is <see cref="ScaleFor"/> screen pixels, the smaller of the two
/// ratios, so the whole reference layout is always visible and never distorted. The canvas itself covers
/// the whole window; the reference layout sits centred in it. Elements anchored to the centre therefore
/// keep their reference places around the window's centre, elements stretched over the canvas still
/// cover the whole window (a fade leaves no uncovered bars), and elements anchored to an edge follow the
/// window's edge on the side that has room to spare.
///
/// Canvases are drawn and hit-tested by <see cref="SortOrder"/>, higher on top; equal orders go by
/// creation, later on top. A canvas is shown while its object is active in the hierarchy.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    [Data] public int SortOrder;

    /// <summary>Screen pixels per reference pixel for a screen of this size ("fit"); 0 for an empty screen.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 0f;
        return MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
    }

    /// <summary>Screen pixels per reference pixel for the engine's current screen.</summary>
    public static float ScaleFor(Engine engine) => ScaleFor(engine.ScreenWidth, engine.ScreenHeight);

    public float ScaleFactor => ScaleFor(Engine);

    /// <summary>The whole window, which is what the canvas covers.</summary>
    public static PixelRect ScreenArea(Engine engine) => new(0, 0, Math.Max(0, engine.ScreenWidth), Math.Max(0, engine.ScreenHeight));

    /// <summary>Where the 1080 x 1920 reference layout lands: scaled to fit and centred in the window.</summary>
    public static PixelRect ReferenceArea(Engine engine)
    {
        float s = ScaleFor(engine);
        float w = ReferenceWidth * s, h = ReferenceHeight * s;
        return new PixelRect((engine.ScreenWidth - w) * 0.5f, (engine.ScreenHeight - h) * 0.5f, w, h);
    }

    /// <summary>The screen point of a point of the reference layout (reference pixels, origin bottom-left).</summary>
    public static Vector2 ReferenceToScreen(Engine engine, Vector2 reference)
    {
        var area = ReferenceArea(engine);
        float s = ScaleFor(engine);
        return new Vector2(area.X + reference.X * s, area.Y + reference.Y * s);
    }

    protected internal override void OnEnable() => CanvasRegistry.Of(Engine).Add(this);
    protected internal override void OnDisable() => CanvasRegistry.Of(Engine).Remove(this);
    internal long CreationOrder => createOrder;
}
