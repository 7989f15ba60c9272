using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>Receives the graphics of the live canvases in drawing order, each with its screen rectangle.</summary>
internal interface IGraphicVisitor
{
    /// <param name="unit">Screen pixels per reference pixel at this element (canvas scale times local scales).</param>
    void Visit(Graphic graphic, in PixelRect rect, Vector2 unit);
}

/// <summary>Lays out every live canvas top-down in one pass. Drawing order is canvas sort order, then
/// depth first through the hierarchy: an object's graphics, in component order, before its children, so
/// later siblings and deeper children are on top. Painting and hit-testing share this walk, so what is
/// hit is exactly what is seen. Allocation-free: the visitor is a struct passed by reference.</summary>
internal static class CanvasLayout
{
    /// <param name="withPressFeedback">Apply the drawing-only shrink of held controls (painting, not hits).</param>
    public static void Walk<T>(Engine engine, ref T visitor, bool withPressFeedback) where T : struct, IGraphicVisitor
    {
        var canvases = CanvasRegistry.Of(engine).InDrawOrder();
        if (canvases.Count == 0) return;
        var screen = Canvas.ScreenArea(engine);
        var unit = new Vector2(Canvas.ScaleFor(engine));
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            WalkObject(canvas.SceneObject, screen, unit, true, ref visitor, withPressFeedback);
        }
    }

    static void WalkObject<T>(SceneObject o, PixelRect parentRect, Vector2 parentUnit, bool isCanvasRoot,
        ref T visitor, bool withPressFeedback) where T : struct, IGraphicVisitor
    {
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        var rect = parentRect;
        var unit = parentUnit;
        if (!isCanvasRoot)
        {
            ScreenRect? screenRect = null;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Canvas) return; // a nested canvas is walked as a root of its own
                if (screenRect == null && c is ScreenRect r) screenRect = r;
            }
            if (screenRect != null)
            {
                rect = screenRect.Place(parentRect, parentUnit, out unit);
                float press = screenRect.pressScale;
                if (withPressFeedback && press != 1f)
                {
                    rect = rect.ScaledAbout(screenRect.Pivot, press);
                    unit *= press;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) visitor.Visit(g, rect, unit);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            WalkObject(children[i].SceneObject, rect, unit, false, ref visitor, withPressFeedback);
    }
}
