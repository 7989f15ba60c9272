using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Turns the hub's drag events into stroke commands for the drawing panel under the finger. A move
/// counts only once the pointer has travelled more than 1.5 % of the play area's width since the last counted
/// position, and only over a panel; leaving the panel closes the stroke. Once the level's end has begun it
/// accepts nothing new (one handler per level template), but still closes an open stroke.</summary>
public class DrawInputHandler : TamsorBehaviour
{
    // 1.5 % of the play area's width, as 3/200: dividing exact integers rounds once, so a move of exactly
    // 1.5 % compares equal (0.015f * 1080 rounds below 16.2 and would let it through). The play area is
    // the reference layout fitted to the window: the screen width on a portrait screen, less in a wide
    // window, where the whole width would space the points of a stroke too far apart for its circles.
    const float MinMoveNumerator = 3f, MinMoveDenominator = 200f;
    const float RayLength = 200f;
    const int PanelLayerMask = 1 << 8;

    Vector2 referencePoint;
    bool canHandleInput = true;
    EventSystem? eventSystem;
    DrawingPanel? currentDrawingPanel;
    Vector2 lastPointOnPanel; // the stroke's last accepted point, where a stroke cut at the edge stopped
    Camera? mainCam;

    Action<PointerEventData>? onBeginDrag, onDrag, onEndDrag;
    Action? onLevelEndBegin;

    internal bool CanHandleInput => canHandleInput;
    internal DrawingPanel? CurrentDrawingPanel => currentDrawingPanel;

    protected internal override void OnEnable()
    {
        var registry = Tamsor.SystemContainer;
        eventSystem = registry?.EventSystem;
        mainCam = registry?.CameraSystem?.MainCamera;
        if (eventSystem == null) return;
        eventSystem.OnBeginDrag.Register(onBeginDrag ??= OnBeginDrag);
        eventSystem.OnDrag.Register(onDrag ??= OnDrag);
        eventSystem.OnEndDrag.Register(onEndDrag ??= OnEndDrag);
        eventSystem.OnLevelEndBegin.Register(onLevelEndBegin ??= OnLevelEndBegin);
    }

    protected internal override void OnDisable()
    {
        if (eventSystem == null) return;
        eventSystem.OnBeginDrag.UnRegister(onBeginDrag);
        eventSystem.OnDrag.UnRegister(onDrag);
        eventSystem.OnEndDrag.UnRegister(onEndDrag);
        eventSystem.OnLevelEndBegin.UnRegister(onLevelEndBegin);
    }

    void OnBeginDrag(PointerEventData eventData)
    {
        if (!canHandleInput) return;
        referencePoint = eventData.Position;
        var panel = TryHitDrawingPanel(eventData);
        if (panel == null || currentDrawingPanel != null) return;
        // The stroke starts where the finger went down, not where the drag was recognised.
        panel.OnBeginDrag(eventData.PressPosition);
        lastPointOnPanel = eventData.Position;
        currentDrawingPanel = panel;
    }

    void OnDrag(PointerEventData eventData)
    {
        if (!canHandleInput) return;
        // Before any ray: small jitters cost nothing and add no points, on or off the panel.
        float moved = (eventData.Position - referencePoint).Length();
        if (moved <= Canvas.ReferenceArea(Engine).Width * MinMoveNumerator / MinMoveDenominator) return;
        referencePoint = eventData.Position;
        var panel = TryHitDrawingPanel(eventData);
        if (panel != null)
        {
            lastPointOnPanel = eventData.Position;
            if (panel == currentDrawingPanel) panel.OnDrag(eventData.Position);
            else
            {
                // Sliding onto a panel starts a stroke at the entry point.
                panel.OnBeginDrag(eventData.Position);
                currentDrawingPanel = panel;
            }
        }
        else if (currentDrawingPanel != null)
        {
            currentDrawingPanel.OnEndDrag();
            // The player should see that the line ended at the edge, not wonder why it stopped.
            currentDrawingPanel.ShowStrokeStop(lastPointOnPanel);
            currentDrawingPanel = null;
        }
    }

    void OnEndDrag(PointerEventData eventData)
    {
        if (currentDrawingPanel == null) return;
        currentDrawingPanel.OnEndDrag();
        currentDrawingPanel = null;
    }

    void OnLevelEndBegin() => canHandleInput = false;

    /// <summary>The panel under the pointer: the nearest layer-8 collider along the camera ray, if its object
    /// carries a panel (parents are not searched).</summary>
    DrawingPanel? TryHitDrawingPanel(PointerEventData eventData)
    {
        if (mainCam == null || !mainCam.IsAlive) return null;
        var world = Physics3DWorld.Of(Engine);
        if (world == null) return null;
        var ray = mainCam.ScreenPointToRay(eventData.Position);
        if (!world.Raycast(ray, RayLength, PanelLayerMask, out var hit)) return null;
        return hit.SceneObject?.GetComponent<DrawingPanel>();
    }
}
