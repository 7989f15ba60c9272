using System.Collections.Generic;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics2D;

namespace TamsorGames;

/// <summary>A drawn shape: a polyline that shows the stroke, one small circle collider per point, and the
/// 2D body that carries both. Pooled; a copy placed in a level with <see cref="isStaticParent"/> is the
/// level's oldest shape and absorbs whatever is drawn onto it.
///
/// Life in a level: drawing (hangs, no colliders), checking (trigger colliders collect the shapes it
/// overlaps for four physics steps, then everything merges into the oldest), resting (solid, still
/// hanging), falling (after the level's end begins), and back to its pool at unload.</summary>
public class DrawingParent : TamsorBehaviour, IPoolable, ITriggerStay2DHandler, IDataValidation
{
    const int CheckSteps = 4;   // physics steps during which overlaps are collected
    const int SettleSteps = 2;  // physics steps after the merge before the colliders turn solid

    [Data] public string poolID = "";
    [Data] public bool isStaticParent;
    [Data, Required] public Transform polylineParent = null!; // the loader refuses data without it
    [Data, Required] public Transform collidersParent = null!; // the loader refuses data without it
    [Data, Required("the shape has nothing to draw its stroke with")] public PolylineRenderer polyline = null!; // the loader refuses data without it
    [Data, Required("the shape has no 2D body")] public Rigidbody2D rb = null!; // the loader refuses data without it
    [Data] public ColliderObject? colliderObjectTemplate;

    DrawingManager? drawingManager;
    int parentIndex;
    PoolSystem? poolSystem;
    int pointCount;
    readonly List<Transform> additionalPolylineParents = new();
    readonly List<Transform> additionalCollidersParents = new();
    bool checkTrigger;
    readonly List<DrawingParent> triggeredParents = new();
    readonly List<ColliderObject> despawnScratch = new();

    public string PoolID => poolID;

    internal int PointCount => pointCount;
    internal bool CheckTrigger => checkTrigger;
    internal IReadOnlyList<DrawingParent> TriggeredParents => triggeredParents;

    protected internal override void OnEnable()
    {
        // A placed shape keeps the pose, points and body the level data gave it.
        if (isStaticParent) return;
        rb.Simulated = true;
        poolSystem = Tamsor.SystemContainer?.PoolSystem;
        polyline.PointCount = 0;
    }

    public void InitParent(int index, DrawingManager manager)
    {
        parentIndex = index;
        drawingManager = manager;
    }

    /// <summary>Appends a world point to the polyline, stored in the shape's frame without its translation:
    /// a shape spawned at the origin plane with identity rotation keeps the world x and y as they are.</summary>
    public void AddDrawingPoint(Vector2 point)
    {
        var local = Transform.InverseTransformVector(new Vector3(point.X, point.Y, 0f));
        pointCount++;
        polyline.PointCount = pointCount;
        polyline.SetPoint(pointCount - 1, local);
    }

    /// <summary>Closes the stroke: one trigger collider object per point, then the merge check. Where two
    /// points lie further apart than the circles can bridge (a fast stroke, or a slow frame that samples
    /// the pointer seldom), circles are added between them, so the outline has no hole a figure could
    /// slip through.</summary>
    public void SetColliders()
    {
        checkTrigger = true;
        int n = polyline.PointCount;
        if (poolSystem != null && colliderObjectTemplate != null)
        {
            float spacing = MaxCircleSpacing();
            for (int i = 0; i < n; i++)
            {
                var p = polyline.GetPoint(i);
                if (i > 0)
                {
                    var previous = polyline.GetPoint(i - 1);
                    int gaps = (int)MathF.Ceiling(Vector3.Distance(previous, p) / spacing);
                    for (int k = 1; k < gaps; k++)
                        poolSystem.Spawn(colliderObjectTemplate, Vector3.Lerp(previous, p, k / (float)gaps), Quaternion.Identity, collidersParent);
                }
                poolSystem.Spawn(colliderObjectTemplate, p, Quaternion.Identity, collidersParent);
            }
        }
        rb.WakeUp();
        rb.Continuous = true;
        StartRoutine(HandleTriggerCor());
    }

    /// <summary>Neighbouring circles at most this far apart still overlap (by a tenth of their diameter).</summary>
    internal float MaxCircleSpacing()
    {
        float radius = colliderObjectTemplate?.col != null ? colliderObjectTemplate.col.Radius : 0.12f;
        return MathF.Max(radius * 1.8f, 0.01f);
    }

    /// <summary>The merge check. Contacts of the first frame after the stroke's end are dropped (the new
    /// colliders have not been through a step of their own yet); those of the next four physics steps count.</summary>
    IEnumerator<Wait> HandleTriggerCor()
    {
        yield return Wait.NextFrame;
        triggeredParents.Clear();
        for (int i = 0; i < CheckSteps; i++) yield return Wait.PhysicsStep;
        checkTrigger = false;
        if (triggeredParents.Count > 0)
        {
            triggeredParents.Add(this);
            drawingManager?.HandleTriggeredParents(triggeredParents);
        }
        for (int i = 0; i < SettleSteps; i++) yield return Wait.PhysicsStep;
        rb.Continuous = false;
        Tamsor.SystemContainer?.EventSystem?.CollidersIsntTriggerEvent.Invoke();
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (!checkTrigger || other == null || !other.IsAlive) return;
        // Absorbed geometry hangs below its survivor, so the nearest shape above is the owner that counts.
        var shape = other.SceneObject.GetComponentInParent<DrawingParent>();
        if (shape != null && !triggeredParents.Contains(shape)) triggeredParents.Add(shape);
    }

    public int GetParentIndex() => parentIndex;
    public Transform GetPolylineParent() => polylineParent;
    public Transform GetCollidersParent() => collidersParent;
    public List<Transform> GetAdditionalPolylineParent() => additionalPolylineParents;
    public List<Transform> GetAdditionalCollidersParent() => additionalCollidersParents;
    public bool IsStaticParent() => isStaticParent;

    /// <summary>Takes over an absorbed shape's polyline parent; one already taken over is left alone, so
    /// merging the same shape twice changes nothing.</summary>
    public void AddPolylineParent(Transform t) => TakeOver(t, additionalPolylineParents);

    /// <summary>Takes over an absorbed shape's colliders parent, whose collider objects then act as
    /// colliders of this shape's body.</summary>
    public void AddCollidersParent(Transform t) => TakeOver(t, additionalCollidersParents);

    void TakeOver(Transform t, List<Transform> taken)
    {
        if (t == null || taken.Contains(t)) return;
        t.SetParent(Transform, true);
        taken.Add(t);
    }

    /// <summary>Hands a taken-over parent back to the shape it came from (a stroke taken back undoes the merge).</summary>
    public void GiveBack(Transform t, DrawingParent owner)
    {
        if (t == null || !(additionalPolylineParents.Remove(t) | additionalCollidersParents.Remove(t))) return;
        t.SetParent(owner.Transform, true);
    }

    public void CloseBody() => rb.Simulated = false;
    public void ReopenBody() => rb.Simulated = true;
    public void OpenBody() => rb.GravityScale = 1f;

    /// <summary>At rest for the level's judge. An absorbed shape has handed over both its children and has
    /// nothing left to move; a static body (a placed shape) never moves, though the physics never puts
    /// it to sleep.</summary>
    public bool IsRbSleeping() => Transform.ChildCount == 0 || rb.BodyType == RigidbodyType2D.Static || rb.IsSleeping;

    public void OnSpawn()
    {
        polyline.PointCount = 0;
        checkTrigger = false;
        rb.GravityScale = 0f;
    }

    public void OnDespawn()
    {
        collidersParent.SetParent(Transform, true);
        collidersParent.LocalPosition = Vector3.Zero;
        collidersParent.LocalRotation = Quaternion.Identity;
        polylineParent.SetParent(Transform, true);
        polylineParent.LocalPosition = Vector3.Zero;
        polylineParent.LocalRotation = Quaternion.Identity;
        polyline.PointCount = 0;
        pointCount = 0;
        additionalCollidersParents.Clear();
        additionalPolylineParents.Clear();
        checkTrigger = false;
        rb.Simulated = true;
        StopAllRoutines(); // a merge check in progress ends without merging
        triggeredParents.Clear();
        rb.GravityScale = 0f;
        despawnScratch.Clear();
        collidersParent.SceneObject.GetComponentsInChildren(false, despawnScratch);
        if (poolSystem != null)
            for (int i = 0; i < despawnScratch.Count; i++) poolSystem.Despawn(despawnScratch[i]);
        despawnScratch.Clear();
    }

    public IEnumerable<string> Validate()
    {
        if (!isStaticParent)
        {
            if (string.IsNullOrEmpty(poolID)) yield return "poolID is empty: a drawn shape must be pooled";
            if (colliderObjectTemplate == null) yield return "colliderObjectTemplate is not set: the shape cannot get colliders";
        }
    }
}
