using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Marks where the player may draw: its scene object carries a 3D collider on layer 8, which the
/// draw input's ray finds. It forwards stroke commands to the level's drawing manager; several panels
/// all feed the first manager found.</summary>
public class DrawingPanel : TamsorBehaviour, IDataValidation
{
    /// <summary>Flashes where a stroke stopped at the panel's edge; optional.</summary>
    [Data] public StrokeEdgeCue? edgeCue;

    DrawingManager? drawingManager;

    protected internal override void OnEnable() => drawingManager = Engine.FindFirst<DrawingManager>();

    public void OnBeginDrag(Vector2 screenPoint) => Manager()?.OnBeginDrag(screenPoint);
    public void OnDrag(Vector2 screenPoint) => Manager()?.OnDrag(screenPoint);
    public void OnEndDrag() => Manager()?.OnEndDrag();

    /// <summary>The stroke was cut because the finger left the panel: shows where it stopped (a screen point).</summary>
    public void ShowStrokeStop(Vector2 screenPoint)
    {
        var camera = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (edgeCue == null || !edgeCue.IsAlive || camera == null) return;
        edgeCue.Show(camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0f)));
    }

    /// <summary>Reported by the data loader: a panel that no ray can hit leaves its level undrawable, and
    /// the game would wait for a stroke for ever.</summary>
    public IEnumerable<string> Validate()
    {
        var box = SceneObject.GetComponent<BoxCollider3D>();
        if (box == null)
        {
            yield return "the drawing panel has no BoxCollider3D on its object, so the draw input can never find it";
            yield break;
        }
        var scale = Transform.LossyScale;
        if (scale.X < 0 || scale.Y < 0 || scale.Z < 0) yield return $"the drawing panel's scale {Show(scale)} is negative";
        var size = box.Size * Vector3.Abs(scale);
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) yield return $"the drawing panel has zero size ({Show(size)} world units), so nothing can be drawn on it";
    }

    static string Show(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    DrawingManager? Manager()
    {
        if (!IsActiveAndEnabled) return null;
        // A panel enabled before its level's manager looks again; a found manager is kept.
        if (drawingManager == null || !drawingManager.IsAlive) drawingManager = Engine.FindFirst<DrawingManager>();
        return drawingManager;
    }
}
