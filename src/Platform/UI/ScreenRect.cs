using System.Numerics;

namespace TamsorGames.Platform.UI;

/// <summary>The rectangle of a screen element, laid out in reference pixels inside its parent's rectangle.
///
/// The anchors mark two points of the parent rectangle (0..1 of its size); <see cref="Size"/> is added to
/// the span between them, so equal anchors give a fixed size and anchors (0,0)-(1,1) with a zero size fill
/// the parent. The pivot (0..1 of the element) sits at the transform's local x/y, measured in reference
/// pixels from the anchors' point of the same fraction. The transform's local scale scales the element,
/// and everything under it, about the pivot. Rotation and z are ignored.
///
/// The parent rectangle is that of the nearest parent with a screen rectangle, or the whole canvas when
/// the nearest such parent is a canvas (or there is none). A screen rectangle on a canvas's own object is
/// the canvas. An element is shown when its object is active in the hierarchy.</summary>
public sealed class ScreenRect : Component
{
    [Data] public Vector2 AnchorMin = new(0.5f, 0.5f);
    [Data] public Vector2 AnchorMax = new(0.5f, 0.5f);
    [Data] public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Reference pixels added to the anchor span.</summary>
    [Data, NonNegative] public Vector2 Size = new(100, 100);

    /// <summary>Drawing-only shrink of a held control; hit-testing ignores it so a press never slips off.</summary>
    internal float pressScale = 1f;

    /// <summary>The rectangle in screen pixels, origin at the bottom-left.</summary>
    public PixelRect GetScreenRect() => Resolve(out _);

    PixelRect Resolve(out Vector2 childUnit)
    {
        var engine = Engine ?? throw new InvalidOperationException("A screen rectangle needs an engine.");
        if (SceneObject.GetComponent<Canvas>() != null)
        {
            childUnit = new Vector2(Canvas.ScaleFor(engine));
            return Canvas.ScreenArea(engine);
        }
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() != null) break;
            var parent = o.GetComponent<ScreenRect>();
            if (parent != null)
            {
                var parentRect = parent.Resolve(out var unit);
                return Place(parentRect, unit, out childUnit);
            }
        }
        return Place(Canvas.ScreenArea(engine), new Vector2(Canvas.ScaleFor(engine)), out childUnit);
    }

    /// <summary>Lays this element out in <paramref name="parent"/>, where one reference pixel is
    /// <paramref name="unit"/> screen pixels (the canvas scale times the local scales above).
    /// <paramref name="childUnit"/> is that unit for the elements under this one.</summary>
    internal PixelRect Place(in PixelRect parent, Vector2 unit, out Vector2 childUnit)
    {
        var anchorLow = parent.Min + parent.Size * AnchorMin;
        var anchorHigh = parent.Min + parent.Size * AnchorMax;
        var span = anchorHigh - anchorLow;
        var tr = Transform;
        var local = tr.LocalPosition;
        var scale = new Vector2(tr.LocalScale.X, tr.LocalScale.Y);
        var pivotAt = anchorLow + span * Pivot + new Vector2(local.X, local.Y) * unit;
        var size = (span + Size * unit) * scale;
        childUnit = unit * scale;
        var min = pivotAt - size * Pivot;
        return PixelRect.FromCorners(min, min + size);
    }
}
