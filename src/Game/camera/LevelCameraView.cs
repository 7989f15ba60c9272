namespace TamsorGames;

/// <summary>The view a level is seen through, applied to the main camera when the level comes up. The
/// level camera's reset runs before a new level is made, so this view is the last word; a level without
/// one is seen from the scene's own front view, which the reset restores.</summary>
public class LevelCameraView : TamsorBehaviour
{
    [Data] public bool orthographic;
    [Data] public float fieldOfView = 40f;
    [Data] public float orthographicSize = 9.6f;
    [Data] public Vector3 position;
    [Data] public Vector3 rotation;

    protected internal override void OnEnable()
    {
        var camera = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (camera == null || !camera.IsAlive) return;
        camera.Orthographic = orthographic;
        camera.FieldOfView = fieldOfView;
        camera.OrthographicSize = orthographicSize;
        camera.Transform.SetPositionAndRotation(position, MathEx.Euler(rotation));
    }

    protected internal override void OnDisable() { }
}
