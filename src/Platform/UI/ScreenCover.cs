using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>Whether a screen element hides the whole world: an opaque image with square corners over the whole
/// screen (a loading or opening panel). The world is drawn under the canvases, so while one is up the renderer
/// can leave the world out and the picture is the same.</summary>
internal static class ScreenCover
{
    public static bool IsCovered(Engine engine)
    {
        var finder = new Finder(Canvas.ScreenArea(engine));
        CanvasLayout.Walk(engine, ref finder, withPressFeedback: true);
        return finder.Covered;
    }

    struct Finder : IGraphicVisitor
    {
        readonly PixelRect screen;
        public bool Covered;

        public Finder(PixelRect screen)
        {
            this.screen = screen;
            Covered = false;
        }

        public void Visit(Graphic graphic, in PixelRect rect, Vector2 unit)
        {
            if (Covered || graphic is not Image image) return;
            float alpha = (image.Material?.Color.A ?? 1f) * image.Opacity;
            // A corner rounded by half a pixel or more lets the world show through.
            bool square = image.CornerRadius * MathF.Min(unit.X, unit.Y) < 0.5f;
            Covered = alpha >= 1f && square && rect.X <= screen.X && rect.Y <= screen.Y
                && rect.X + rect.Width >= screen.X + screen.Width && rect.Y + rect.Height >= screen.Y + screen.Height;
        }
    }
}
