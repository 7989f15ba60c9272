#nullable enable
using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>The view a level asks of the main camera: its projection, its field of view and, from this
/// object's own world pose, where the camera stands and where it looks. It takes the camera over when it is
/// enabled (a level copy is made, so at level load) and gives back what it found when it is disabled (the
/// level is unloaded), so levels without a view see the scene's own camera. How much an orthographic view
/// shows is not the level's to say: the camera fits that to the window.</summary>
public sealed class CameraView : Component
{
    [Data] public bool Orthographic;
    /// <summary>Full vertical angle in degrees, perspective only.</summary>
    /// <summary>Degrees; an orthographic view ignores it.</summary>
    [Data, Range(0, 180, MinExclusive = true, MaxExclusive = true)] public float FieldOfView = 60f;

    Camera? camera;
    Settings previous;

    protected internal override void OnEnable()
    {
        camera = Camera.Main(Engine);
        if (camera == null)
        {
            Log.Warning($"The camera view '{Name}' found no camera to apply to.");
            return;
        }
        previous = Settings.Of(camera);
        new Settings(Orthographic, FieldOfView, Transform.Position, Transform.Rotation).ApplyTo(camera);
    }

    protected internal override void OnDisable()
    {
        if (camera != null && camera.IsAlive) previous.ApplyTo(camera);
        camera = null;
    }

    readonly record struct Settings(bool Orthographic, float FieldOfView, Vector3 Position, Quaternion Rotation)
    {
        public static Settings Of(Camera c) => new(c.Orthographic, c.FieldOfView, c.Transform.Position, c.Transform.Rotation);

        public void ApplyTo(Camera c)
        {
            c.Orthographic = Orthographic;
            if (FieldOfView > 0f && FieldOfView < 180f) c.FieldOfView = FieldOfView;
            c.Transform.SetPositionAndRotation(Position, Rotation);
        }
    }
}
