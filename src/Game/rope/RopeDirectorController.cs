using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The rope head the player steers. Drags on the screen become moves of the head's kinematic body
/// inside the play area. Input mode 1 pushes the head once per drag step along the plane the drag's
/// direction picks, seen through a reference turned 45 degrees like the camera, and keeps it in a box;
/// mode 2 follows the drag in x and y and, while the finger is down, drifts the head back and forth in z.</summary>
public class RopeDirectorController : TamsorBehaviour
{
    const float DRAG_THRESHOLD_PER_SCREEN_WIDTH = 0.0075f;
    const float DRAG_SCALE = 0.00007f;
    const float DRAG_DISTANCE_CAP = 150f;
    const float DRIFT_STEP = 0.06f;
    const float DRIFT_TURN_LOW = -4.5f, DRIFT_TURN_HIGH = 3.5f;
    const float MIN_X = -4.5f, MAX_X = 4.5f, MIN_Y = 0.5f, MAX_Y_MODE1 = 14.5f, MAX_Y_MODE2 = 14f, MIN_Z = -4.5f, MAX_Z = 4.5f;
    const float REFERENCE_YAW = 45f;

    internal Vector2 referencePoint;
    internal GameplayAreaController? areaController;
    internal Rigidbody3D? rb;
    [Data, Positive] public float force;
    internal bool canHandleInput = true;
    EventSystem? eventSystem;
    internal Transform? refTr;
    [Data, OneOf(1, 2)] public int inputType = 2;
    internal bool isFİngerOnScreen;
    internal int currentDirection = 2;
    internal Vector3 additionalPos;
    internal bool isTutorial;
    internal InputDirections tutDir = InputDirections.left;

    Action<PointerEventData>? onBeginDrag, onDrag, onPointerDown, onPointerUp;
    Action? onLevelEndBegin;

    public void SetTutorial(InputDirections dir)
    {
        tutDir = dir;
        isTutorial = true;
    }

    protected internal override void OnEnable()
    {
        refTr = Engine.CreateObject("RopeDirectorReference").Transform;
        refTr.Rotation = MathEx.Euler(0, REFERENCE_YAW, 0);
        var level = Engine.FindFirst<LevelController>();
        if (level != null) refTr.SetParent(level.Transform, worldPositionStays: true);
        rb = SceneObject.GetComponent<Rigidbody3D>();
        var ownCollider = SceneObject.GetComponent<Collider3D>();
        if (ownCollider != null) ownCollider.Enabled = false;
        eventSystem = Tamsor.SystemContainer?.EventSystem;
        if (eventSystem != null)
        {
            eventSystem.OnBeginDrag.Register(onBeginDrag ??= OnBeginDrag);
            eventSystem.OnDrag.Register(onDrag ??= OnDrag);
            eventSystem.OnPointerDown.Register(onPointerDown ??= OnPointerDown);
            eventSystem.OnPointerUp.Register(onPointerUp ??= OnPointerUp);
            eventSystem.OnLevelEndBegin.Register(onLevelEndBegin ??= OnLevelEndBegin);
        }
        areaController = Engine.FindFirst<GameplayAreaController>();
    }

    protected internal override void OnDisable()
    {
        if (eventSystem == null) return;
        eventSystem.OnBeginDrag.UnRegister(onBeginDrag);
        eventSystem.OnDrag.UnRegister(onDrag);
        eventSystem.OnPointerDown.UnRegister(onPointerDown);
        eventSystem.OnPointerUp.UnRegister(onPointerUp);
        eventSystem.OnLevelEndBegin.UnRegister(onLevelEndBegin);
        eventSystem = null;
    }

    protected internal override void Start() => Tamsor.SystemContainer?.UISystem?.ShowCheckIcon();

    void OnPointerDown(PointerEventData eventData) => isFİngerOnScreen = true;

    void OnPointerUp(PointerEventData eventData)
    {
        isFİngerOnScreen = false;
        // The move of the frame the finger lifted in comes with the lift, not with a drag step.
        if (inputType == 2 && canHandleInput && eventData.Dragging) DragTo(eventData.Position, holdBackSmallMoves: false);
    }

    void OnBeginDrag(PointerEventData eventData)
    {
        if (!canHandleInput) return;
        GameServices.PlaySound(GameSound.RopeSwipe);
        if (inputType != 2)
        {
            referencePoint = eventData.Position;
            return;
        }
        // The head follows the finger from where it was pressed: the way to the drag threshold is as long as a
        // frame's move, so it is part of the path too, at any frame rate.
        referencePoint = eventData.PressPosition;
        DragTo(eventData.Position, holdBackSmallMoves: true);
    }

    void OnDrag(PointerEventData eventData)
    {
        if (canHandleInput) DragTo(eventData.Position, holdBackSmallMoves: true);
    }

    void DragTo(Vector2 position, bool holdBackSmallMoves)
    {
        var delta = position - referencePoint;
        float distance = delta.Length();
        if (distance == 0) return;
        // Small moves are held back, not lost: they add up until one step crosses the threshold.
        if (holdBackSmallMoves && distance <= DRAG_THRESHOLD_PER_SCREEN_WIDTH * Engine.ScreenWidth) return;
        // Moves count in pixels of the 1080 x 1920 layout, so a swipe across a small or wide window moves the
        // head as far as the same swipe across the full-size screen.
        float scale = Canvas.ScaleFor(Engine);
        if (scale > 0) { delta /= scale; distance /= scale; }
        HandleInput(delta, distance);
        referencePoint = position;
    }

    void OnLevelEndBegin() => canHandleInput = false;

    void HandleInput(Vector2 dragVector, float dragDistance) =>
        ForceInput(DirectionOf(DragAngle(dragVector)), dragDistance, dragVector);

    /// <summary>Degrees from the drag's direction to screen up, counter-clockwise positive, in (-180, 180]:
    /// right is +90, left -90, up 0, down 180.</summary>
    internal static float DragAngle(Vector2 dragVector)
    {
        float a = MathEx.SignedAngle(Vector2.Normalize(dragVector), Vector2.UnitY);
        return a <= -180f ? 180f : a;
    }

    /// <summary>The direction of a drag angle; every interval is closed on the right.</summary>
    internal static InputDirections DirectionOf(float a)
    {
        if (a > -20f && a <= 20f) return InputDirections.up;
        if (a > 20f && a <= 90f) return InputDirections.right;
        if (a > 90f && a <= 150f) return InputDirections.back;
        if (a > 150f || a <= -150f) return InputDirections.down;
        if (a <= -90f) return InputDirections.left;
        return InputDirections.forward;
    }

    void ForceInput(InputDirections inputDirection, float dragDistance, Vector2 dragVector)
    {
        if (inputType == 2)
        {
            // Added, not set: every drag step since the last physics step counts, so the same finger path moves
            // the head as far at any frame rate (a fast frame rate brings several drag steps to one physics step).
            float scale = force * DRAG_SCALE;
            additionalPos += Vector3.UnitX * (dragVector.X * scale) + Vector3.UnitY * (dragVector.Y * scale);
        }
        else if (inputType == 1)
        {
            if (isTutorial)
            {
                if (inputDirection != tutDir) return;
                if (InputDirectionsAxes.TryGetAxis(inputDirection, out var axis)) GiveForceAtDirection(axis, dragDistance);
                return;
            }
            // The direction only picks the plane: vertical for up and down drags, horizontal for the rest.
            if (refTr == null) return;
            var second = inputDirection is InputDirections.up or InputDirections.down ? refTr.Up : refTr.Forward;
            var v = dragVector.X * refTr.Right + dragVector.Y * second;
            GiveForceAtDirection(Vector3.Normalize(v), dragDistance);
        }
    }

    void GiveForceAtDirection(Vector3 dir, float dragDistance)
    {
        if (rb == null) return;
        float d = Math.Clamp(dragDistance, 0f, DRAG_DISTANCE_CAP);
        rb.MovePosition(rb.Position + dir * (force * d * DRAG_SCALE));
    }

    protected internal override void FixedUpdate()
    {
        if (rb == null) return;
        if (inputType == 2)
        {
            if (!canHandleInput) { additionalPos = Vector3.Zero; return; }
            if (isFİngerOnScreen)
            {
                float z = rb.Position.Z;
                float step;
                if (z < DRIFT_TURN_LOW) { currentDirection = 1; step = DRIFT_STEP; }
                else if (z > DRIFT_TURN_HIGH) { currentDirection = -1; step = -DRIFT_STEP; }
                else step = currentDirection * DRIFT_STEP;
                additionalPos += Vector3.UnitZ * step;
            }
            // The drag of the frame the finger lifted in still counts, now, not as a jump at the next press.
            else if (additionalPos == Vector3.Zero) return;
            rb.MovePosition(rb.Position + additionalPos);
            additionalPos = Vector3.Zero;
            var p = rb.Position;
            KeepAt(new Vector3(Math.Clamp(p.X, MIN_X, MAX_X), Math.Clamp(p.Y, MIN_Y, MAX_Y_MODE2), p.Z));
        }
        else if (inputType == 1)
        {
            var p = rb.Position;
            KeepAt(new Vector3(Math.Clamp(p.X, MIN_X, MAX_X), Math.Clamp(p.Y, MIN_Y, MAX_Y_MODE1), Math.Clamp(p.Z, MIN_Z, MAX_Z)));
        }
    }

    // A move to where the head already is would only wake it: a still head may rest.
    void KeepAt(Vector3 inside)
    {
        if (rb != null && inside != rb.Position) rb.MovePosition(inside);
    }
}
