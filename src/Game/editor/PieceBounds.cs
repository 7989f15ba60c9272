/*
 * Projects the corners of a piece's non-trigger colliders to the screen and returns the rectangle
 * enclosing them. Box turns a collider into corners, and Add projects each one and widens the
 * shared min and max. With no finite corner, even if colliders exist, a square around the origin
 * is used.
 */
using TamsorGames.Platform.Physics2D;
using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Where a piece of the live level shows on the screen: the screen rectangle around its solid
/// parts (2D and 3D colliders, triggers left out), or a small square around its origin when it has none.</summary>
public static class PieceBounds
{
    const float BareHalfSize = 24;

    public static PixelRect? OnScreen(SceneObject piece, Camera camera)
    {
        // Starts inverted, so the first finite point sets both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        void Add(Transform t, Vector3 local)
        {
            var s = camera.WorldToScreenPoint(t.TransformPoint(local));
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
            any = true;
        }
        void Box(Transform t, Vector3 centre, Vector3 half)
        {
            // Bits 0, 1 and 2 of c pick the signs of X, Y and Z: c = 5 gives +X, -Y, +Z.
            for (int c = 0; c < 8; c++)
                Add(t, centre + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z));
        }
        foreach (var b in piece.GetComponentsInChildren<BoxCollider2D>())
            if (!b.IsTrigger) Box(b.Transform, new Vector3(b.Offset, 0), new Vector3(b.Size / 2, 0));
        foreach (var b in piece.GetComponentsInChildren<BoxCollider3D>())
            if (!b.IsTrigger) Box(b.Transform, b.Center, b.Size / 2);
        // A sphere is measured by its enclosing cube, so the rectangle can exceed its visible
        // outline.
        foreach (var s in piece.GetComponentsInChildren<SphereCollider3D>())
            if (!s.IsTrigger) Box(s.Transform, s.Center, new Vector3(s.Radius));
        if (!any)
        {
            var o = camera.WorldToScreenPoint(piece.Transform.Position);
            // Callers get null when even the origin has no finite screen position.
            if (!float.IsFinite(o.X) || !float.IsFinite(o.Y)) return null;
            return PixelRect.FromCorners(new Vector2(o.X, o.Y) - new Vector2(BareHalfSize), new Vector2(o.X, o.Y) + new Vector2(BareHalfSize));
        }
        return PixelRect.FromCorners(min, max);
    }
}
