namespace TamsorGames;

/// <summary>Hands out the scene's main and user-interface cameras and converts points between the
/// screen and the world through the main camera. It never changes either camera.</summary>
public class CameraSystem : TamsorBehaviour
{
    [Data, Required] public Camera mainCamera = null!; // the loader refuses data without it
    [Data] public Camera? uICamera;

    public Camera MainCamera => mainCamera;
    public Camera? UICamera => uICamera;

    /// <summary>Screen point (pixels from the bottom-left; z the distance in front of the camera) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => Main.ScreenToWorldPoint(screenPoint);

    /// <summary>World point to screen point (pixels from the bottom-left; z the distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPosition) => Main.WorldToScreenPoint(worldPosition);

    Camera Main => mainCamera != null && mainCamera.IsAlive
        ? mainCamera
        : throw new InvalidOperationException("The camera system has no main camera: set mainCamera in the scene data.");
}
