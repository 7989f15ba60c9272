using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Turns the strokes of one level into drawn shapes and manages them: spawns a shape at a stroke's
/// first point, feeds it world points, closes it at the stroke's end, merges overlapping shapes into the
/// oldest, lets every shape fall when the level's end begins, and hands them back at unload.
///
/// A shape's parent index is its position in <see cref="drawingParents"/>: the list is only appended to
/// while the level lives. A shape placed in the level template must come before this manager in the
/// hierarchy, so that it is enabled (and found) first and becomes index 0.</summary>
public class DrawingManager : TamsorBehaviour
{
    /// <summary>Shapes stand just in front of the level so strokes draw over its geometry.</summary>
    static readonly Vector3 SpawnPosition = Vector3.UnitZ * -0.2f;

    [Data, Required("strokes cannot become shapes")] public DrawingParent drawingParentTemplate = null!; // the loader refuses data without it
    /// <summary>The level's ink: the most its strokes may measure together, in world units. A stroke that
    /// reaches it stops there, and no new one starts; 0 leaves the ink unlimited.</summary>
    [Data, NonNegative] public float inkLimit;

    float inkUsed;
    readonly Dictionary<DrawingParent, float> inkOf = new();
    Vector2 lastInkPoint;

    readonly List<DrawingParent> drawingParents = new();
    readonly List<DrawingParent> owners = new(); // scratch of HandleTriggeredParents
    DrawingParent? currentParent;
    PoolSystem? poolSystem;
    Vector2 firstInputPos;
    Transform? levelController;
    LevelManager? levelManager;
    int hapticCount;

    EventSystem? eventSystem;
    Action? onLevelEndBegin, onLevelUnload;
    bool dropped;

    /// <summary>One merge, kept so the stroke whose check brought it about can be taken back: the shapes
    /// the survivor absorbed, each with the geometry it handed over.</summary>
    readonly record struct Merge(DrawingParent Trigger, DrawingParent Survivor, List<(DrawingParent Shape, List<Transform> Polylines, List<Transform> Colliders)> Absorbed);
    readonly List<Merge> merges = new();

    internal IReadOnlyList<DrawingParent> DrawingParents => drawingParents;

    public bool HasInkLimit => inkLimit > 0;

    /// <summary>The share of the ink still to draw with, from 1 down to 0; always 1 without a limit.</summary>
    public float InkLeftFraction => HasInkLimit ? Math.Clamp(1f - inkUsed / inkLimit, 0f, 1f) : 1f;

    float InkLeft => inkLimit - inkUsed;
    internal DrawingParent? CurrentParent => currentParent;

    protected internal override void OnEnable()
    {
        var registry = Tamsor.SystemContainer;
        poolSystem = registry?.PoolSystem;
        eventSystem = registry?.EventSystem;
        if (eventSystem != null)
        {
            eventSystem.OnLevelEndBegin.Register(onLevelEndBegin ??= OnLevelEndBegin);
            eventSystem.OnLevelUnload.Register(onLevelUnload ??= OnLevelUnload);
        }
        levelController = SceneObject.GetComponentInParent<LevelController>()?.Transform;
        var searchRoot = Transform.Parent ?? Transform;
        levelManager = searchRoot.SceneObject.GetComponentInChildren<LevelManager>();

        var placed = Engine.FindFirst<DrawingParent>();
        if (placed != null) Register(placed);
    }

    protected internal override void OnDisable()
    {
        if (eventSystem == null) return;
        eventSystem.OnLevelEndBegin.UnRegister(onLevelEndBegin);
        eventSystem.OnLevelUnload.UnRegister(onLevelUnload);
    }

    public void OnBeginDrag(Vector2 screenPoint) => firstInputPos = screenPoint;

    public void OnDrag(Vector2 screenPoint)
    {
        if (currentParent == null)
        {
            if (HasInkLimit && InkLeft <= 0) return;
            CreateNewParent();
            if (currentParent == null) return; // no pool system: reported by the registry
            AddDrawingPoint(firstInputPos);
        }
        AddDrawingPoint(screenPoint);
    }

    public void OnEndDrag()
    {
        if (currentParent == null) return;
        currentParent.SetColliders();
        currentParent = null;
        Tamsor.SystemContainer?.UISystem?.ShowCheckIcon();
    }

    void CreateNewParent()
    {
        if (poolSystem == null || drawingParentTemplate == null) return;
        var spawned = poolSystem.Spawn(drawingParentTemplate, SpawnPosition, Quaternion.Identity, levelController);
        var shape = spawned?.SceneObject.GetComponent<DrawingParent>();
        if (shape == null) return;
        Register(shape);
        currentParent = shape;
    }

    void Register(DrawingParent shape)
    {
        shape.InitParent(drawingParents.Count, this);
        drawingParents.Add(shape);
        levelManager?.RegisterDrawingParent(shape);
    }

    void AddDrawingPoint(Vector2 screenPoint)
    {
        // Read on every point: the registry caches it, and a level may swap cameras.
        var cam = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (cam == null) return;
        // Depth 0 is the camera's own plane; the drawing levels' orthographic camera maps it to distinct points.
        var world3 = cam.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0f));
        var world = new Vector2(world3.X, world3.Y);
        if (HasInkLimit && !SpendInk(ref world)) return;
        currentParent?.AddDrawingPoint(world);
        if (hapticCount % 2 == 0) GameServices.HapticLight();
        hapticCount++;
    }

    /// <summary>Charges the segment up to <paramref name="point"/> to the ink, shortened to the ink left; false
    /// when there is none left for it. A stroke's first point costs nothing.</summary>
    bool SpendInk(ref Vector2 point)
    {
        if (currentParent == null) return false; // no stroke to charge
        inkOf.TryGetValue(currentParent, out var spent);
        if (inkOf.ContainsKey(currentParent))
        {
            float length = Vector2.Distance(lastInkPoint, point);
            if (InkLeft <= 0 || length <= 0) return false;
            if (length > InkLeft)
            {
                point = lastInkPoint + (point - lastInkPoint) * (InkLeft / length);
                length = InkLeft;
            }
            inkUsed += length;
            spent += length;
        }
        inkOf[currentParent] = spent;
        lastInkPoint = point;
        return true;
    }

    /// <summary>Merges every shape of <paramref name="parents"/> into the oldest of them. The survivor takes
    /// over each other shape's polyline and colliders parents, and whatever that shape had taken over before;
    /// the absorbed shapes stop simulating and stay registered, empty.
    ///
    /// An entry that an earlier merge has already absorbed stands for the shape that now holds its geometry:
    /// two checks that saw each other can end in one physics step, and the later one must not hand the
    /// geometry back to an empty, frozen shape. So merging an absorbed shape again changes nothing.</summary>
    public void HandleTriggeredParents(List<DrawingParent> parents)
    {
        if (parents == null || parents.Count == 0) return;
        owners.Clear();
        for (int i = 0; i < parents.Count; i++)
        {
            var owner = CurrentOwner(parents[i]);
            if (!owners.Contains(owner)) owners.Add(owner);
        }
        var survivor = FindOldestParent(owners);
        // The shape whose check found the others comes last.
        var merge = new Merge(parents[^1], survivor, new());
        for (int i = 0; i < owners.Count; i++)
        {
            var shape = owners[i];
            if (shape == survivor) continue;
            shape.CloseBody();
            var handedPolylines = new List<Transform> { shape.GetPolylineParent() };
            var handedColliders = new List<Transform> { shape.GetCollidersParent() };
            handedPolylines.AddRange(shape.GetAdditionalPolylineParent());
            handedColliders.AddRange(shape.GetAdditionalCollidersParent());
            foreach (var t in handedPolylines) survivor.AddPolylineParent(t);
            foreach (var t in handedColliders) survivor.AddCollidersParent(t);
            merge.Absorbed.Add((shape, handedPolylines, handedColliders));
        }
        merges.Add(merge);
        owners.Clear();
    }

    /// <summary>Whether <see cref="TakeBackLastStroke"/> has a stroke to take back: one has been drawn and
    /// closed, and the shapes have not been dropped.</summary>
    public bool CanTakeBack =>
        !dropped && currentParent == null && drawingParents.Count > 0 && !drawingParents[^1].IsStaticParent() && !drawingParents[^1].CheckTrigger;

    /// <summary>Takes back the last stroke before the drop: the shapes it merged come apart again as they
    /// were, and its own shape goes back to its pool. The check icon goes when no stroke is left.</summary>
    public bool TakeBackLastStroke()
    {
        if (!CanTakeBack || poolSystem == null) return false;
        var shape = drawingParents[^1];
        for (int m = merges.Count - 1; m >= 0; m--)
        {
            var merge = merges[m];
            if (merge.Trigger != shape) continue;
            // Undone newest first, each shape taking back what it handed over, so every earlier merge stands.
            for (int i = merge.Absorbed.Count - 1; i >= 0; i--)
            {
                var (absorbed, polylines, colliders) = merge.Absorbed[i];
                foreach (var t in polylines) merge.Survivor.GiveBack(t, absorbed);
                foreach (var t in colliders) merge.Survivor.GiveBack(t, absorbed);
                absorbed.ReopenBody();
            }
            merges.RemoveAt(m);
        }
        drawingParents.RemoveAt(drawingParents.Count - 1);
        if (inkOf.Remove(shape, out var ink)) inkUsed -= ink;
        levelManager?.UnregisterDrawingParent(shape);
        poolSystem.Despawn(shape);
        if (drawingParents.Count == 0 || drawingParents.TrueForAll(p => p.IsStaticParent()))
            Tamsor.SystemContainer?.UISystem?.HideCheckIcon();
        return true;
    }

    /// <summary>The shape whose body carries <paramref name="shape"/>'s stroke: itself, or the survivor that
    /// took its polyline parent (every taken-over parent hangs directly below its survivor).</summary>
    static DrawingParent CurrentOwner(DrawingParent shape)
    {
        var holder = shape.GetPolylineParent()?.Parent;
        return holder?.SceneObject.GetComponent<DrawingParent>() ?? shape;
    }

    /// <summary>The shape registered first among <paramref name="parents"/>; indices are unique.</summary>
    DrawingParent FindOldestParent(List<DrawingParent> parents)
    {
        int m = parents[0].GetParentIndex();
        for (int i = 0; i < parents.Count; i++)
        {
            int index = parents[i].GetParentIndex();
            if (index < m) m = index;
        }
        return drawingParents[m];
    }

    public void OnLevelEndBegin()
    {
        dropped = true;
        // Solid first, shapes still checking included, so nothing falls through what it lands on.
        eventSystem?.CollidersIsntTriggerEvent.Invoke();
        for (int i = 0; i < drawingParents.Count; i++) drawingParents[i].OpenBody();
    }

    /// <summary>Hands every drawn shape back before the level copy goes; placed shapes go with the copy.</summary>
    public void OnLevelUnload()
    {
        if (poolSystem == null) return;
        for (int i = 0; i < drawingParents.Count; i++)
        {
            var shape = drawingParents[i];
            if (!shape.IsStaticParent()) poolSystem.Despawn(shape);
        }
    }
}
