using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The box a stick figure takes on screen, from what it draws (its lines with their width and its
/// round parts), standing or knocked over, so screens can keep clear of it.</summary>
public static class StickFigureBounds
{
    /// <summary>The figure's drawn extent in screen pixels through <paramref name="camera"/>; false when
    /// nothing of it is drawn.</summary>
    public static bool TryScreenRect(StickmanController figure, Camera camera, out PixelRect rect)
    {
        rect = default;
        if (figure == null || !figure.IsAlive || camera == null) return false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var line in figure.SceneObject.GetComponentsInChildren<PolylineRenderer>())
        {
            var pad = new Vector3(line.Width * 0.5f);
            for (int i = 0; i < line.PointCount; i++)
            {
                var p = line.Transform.TransformPoint(line.GetPoint(i));
                min = Vector3.Min(min, p - pad);
                max = Vector3.Max(max, p + pad);
            }
        }
        foreach (var mesh in figure.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Primitive meshes span one unit: half the scale on each side of the centre.
            var half = Vector3.Abs(mesh.Transform.LossyScale) * 0.5f;
            min = Vector3.Min(min, mesh.Transform.Position - half);
            max = Vector3.Max(max, mesh.Transform.Position + half);
        }
        if (min.X > max.X) return false;
        var a = camera.WorldToScreenPoint(new Vector3(min.X, min.Y, (min.Z + max.Z) * 0.5f));
        var b = camera.WorldToScreenPoint(new Vector3(max.X, max.Y, (min.Z + max.Z) * 0.5f));
        rect = PixelRect.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return true;
    }
}
