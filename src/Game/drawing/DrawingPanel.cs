namespace TamsorGames;

/// <summary>Marks where the player may draw: its scene object carries a 3D collider on layer 8, which the
/// draw input's ray finds. It forwards stroke commands to the level's drawing manager; several panels
/// all feed the first manager found.</summary>
public class DrawingPanel : TamsorBehaviour
{
    DrawingManager drawingManager;


    protected internal override void OnEnable() => drawingManager = Engine.FindFirst<DrawingManager>();

    public void OnBeginDrag(Vector2 screenPoint) => Manager()?.OnBeginDrag(screenPoint);
    public void OnDrag(Vector2 screenPoint) => Manager()?.OnDrag(screenPoint);
    public void OnEndDrag() => Manager()?.OnEndDrag();

    DrawingManager Manager()
    {
        if (!IsActiveAndEnabled) return null;
        // A panel enabled before its level's manager looks again; a found manager is kept.
        if (drawingManager == null || !drawingManager.IsAlive) drawingManager = Engine.FindFirst<DrawingManager>();
        return drawingManager;
    }
}
