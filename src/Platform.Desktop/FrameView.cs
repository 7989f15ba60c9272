using System.Numerics;

namespace TamsorGames.Platform.Desktop;

/// <summary>The view camera of one frame, read once so every pass converts with the same numbers.
/// View space: x right, y up, z forward (the distance in front of the camera).</summary>
internal readonly struct FrameView
{
    public readonly Vector3 Position, Right, Up, Forward;
    public readonly bool Orthographic;
    public readonly float Near;
    /// <summary>Image-plane units per pixel: world units for orthographic views, units at distance 1 otherwise.</summary>
    public readonly float ImageUnitsPerPixel;

    public FrameView(Camera camera)
    {
        var t = camera.Transform;
        var q = t.Rotation;
        Position = t.Position;
        Right = Vector3.Transform(Vector3.UnitX, q);
        Up = Vector3.Transform(Vector3.UnitY, q);
        Forward = Vector3.Transform(Vector3.UnitZ, q);
        Orthographic = camera.Orthographic;
        Near = camera.Near;
        ImageUnitsPerPixel = 2f * camera.HalfExtent.Y / camera.ScreenHeight;
    }

    public Vector3 ToView(Vector3 world)
    {
        var d = world - Position;
        return new Vector3(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Forward));
    }

    public Vector3 ToWorld(Vector3 view) => Position + Right * view.X + Up * view.Y + Forward * view.Z;

    /// <summary>Pixels covered by a world length at a distance in front of the camera.</summary>
    public float Pixels(float worldLength, float distance) =>
        worldLength / (ImageUnitsPerPixel * (Orthographic ? 1f : MathF.Max(distance, 1e-6f)));
}
