using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using TamsorGames.Platform.Physics;
using Vector2 = System.Numerics.Vector2;

namespace TamsorGames.Platform.Physics2D;

/// <summary>Base of the 2D colliders. A collider belongs to the nearest live <see cref="Rigidbody2D"/> on
/// its object or its parents; without one it is static, on a static body of its own at its object's pose.
/// Its fixtures hold its geometry relative to that body, including the offsets, rotations and scales of
/// the objects in between. Every change (enabled, trigger flag, shape data, pose, parent) is applied at
/// the next step; the layer is applied at once.</summary>
public abstract class Collider2D : PhysicsCollider<Physics2DWorld, Collider2D, Rigidbody2D>
{
    [Data] bool isTrigger;
    [Data] Vector2 offset;
    [Data, NonNegative] float friction = 0.4f;
    [Data, NonNegative] float restitution;

    internal bool multiContact; // several fixtures or a chain: a pair may touch through several contacts
    Body? ownStatic;          // the body of a collider without a rigidbody
    readonly List<Fixture> fixtures = new(1);
    Fixture? spare;           // a fixture off every body, kept so that a pooled collider's next build reuses it
    Action<SceneObject>? layerChanged;
    Body? builtOn;
    Matrix4x4 builtMatrix;
    bool built;
    int layerApplied = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeChanged(); }
    }

    /// <summary>Shape offset in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset == value) return; offset = value; MarkShapeChanged(); }
    }

    public float Friction
    {
        get => friction;
        set { if (friction == value) return; friction = value; MarkShapeChanged(); }
    }

    public float Restitution
    {
        get => restitution;
        set { if (restitution == value) return; restitution = value; MarkShapeChanged(); }
    }

    private protected override string Dimension => "2D";

    /// <summary>Adds the shapes of this collider, in body space: <paramref name="toBody"/> maps the object's
    /// local space to the body's. Density 1; the body spreads its mass later.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes);

    /// <summary>Gives a kept shape of this collider's kind the geometry of <paramref name="toBody"/> (density
    /// 1), so that its fixture can be used again; false when the kind or the data does not allow it.</summary>
    internal virtual bool Reshape(Shape shape, in Matrix4x4 toBody) => false;

    // The layer is applied at once, not at the next sync.
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (IsRegistered) SceneObject.LayerChanged += layerChanged ??= OnLayerChanged;
    }

    protected internal override void OnDisable()
    {
        if (IsRegistered) owner.LayerChanged -= layerChanged;
        base.OnDisable();
    }

    void OnLayerChanged(SceneObject o) => ApplyFilter();

    internal void ApplyFilter()
    {
        if (fixtures.Count == 0) return;
        int layer = owner.Layer;
        var category = Physics2DWorld.CategoryOf(layer);
        var mask = world.MaskOf(layer);
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
        layerApplied = layer;
        WakeOwnerAndTouching();
    }

    /// <summary>Whether a component on this collider's object or its body's object implements T.</summary>
    internal bool HasHandler<T>() where T : class
    {
        var comps = owner.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) return true;
        var b = attached?.owner;
        if (b == null || b == owner) return false;
        comps = b.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) return true;
        return false;
    }

    internal override void OnBodyRemoved()
    {
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            // The collider lives on (static, or on a body above): what it touches is no news.
            world.CarryTouchingPairs(f);
            if (f.IsSensor) world.sensorFixtures--;
            // Off the body while it is still in the world, so that both can be used again.
            if (f.Body != null && f.Body.World != null) f.Body.Remove(f);
            Keep(f);
        }
        fixtures.Clear();
        built = false;
        attached = null;
        if (IsRegistered) world.Queue(this);
    }

    private protected override void UpdateShapes(Rigidbody2D? rb)
    {
        Body target;
        Transform frame;
        if (rb != null)
        {
            DropOwnStatic();
            target = rb.body ?? throw new InvalidOperationException($"{rb} has no body in the world.");
            frame = rb.owner.Transform;
        }
        else
        {
            target = SyncOwnStatic();
            frame = owner.Transform;
        }
        var m = ToBody(owner.Transform, frame);
        if (built && !rebuild && builtOn == target && m == builtMatrix)
        {
            if (layerApplied != owner.Layer) ApplyFilter();
            return;
        }
        RemoveShapes(livesOn: true);
        Build(target, m);
    }

    /// <summary>Object-local to body space, from the local matrices between them, so that moving the body
    /// (or anything above it) gives bit-identical geometry and no rebuild. The body's world scale applies;
    /// its rotation and position are the body's own.</summary>
    static Matrix4x4 ToBody(Transform t, Transform frame)
    {
        var m = Matrix4x4.Identity;
        for (Transform? at = t; at != frame && at != null; at = at.Parent) m *= at.LocalMatrix;
        return m * Matrix4x4.CreateScale(frame.LossyScale);
    }

    void Build(Body target, in Matrix4x4 m)
    {
        if (spare != null && Reshape(spare.Shape, m))
        {
            var f = spare;
            spare = null;
            Attach(f, target);
            multiContact = f.Shape.ChildCount > 1;
            Built(target, m);
            return;
        }
        var shapes = world.scratchShapes;
        shapes.Clear();
        BuildShapes(m, shapes);
        for (int i = 0; i < shapes.Count; i++) Attach(new Fixture(shapes[i]), target);
        multiContact = shapes.Count > 1 || (shapes.Count == 1 && shapes[0].ChildCount > 1);
        shapes.Clear();
        Built(target, m);
    }

    void Attach(Fixture f, Body target)
    {
        f.IsSensor = isTrigger;
        f.Friction = friction;
        f.Restitution = restitution;
        f.Tag = this;
        target.Add(f);
        // Filters only once attached: Aether refilters through the body.
        int layer = owner.Layer;
        f.CollisionCategories = Physics2DWorld.CategoryOf(layer);
        f.CollidesWith = world.MaskOf(layer);
        fixtures.Add(f);
        if (isTrigger) world.sensorFixtures++;
    }

    void Built(Body target, in Matrix4x4 m)
    {
        built = true;
        rebuild = false;
        builtOn = target;
        builtMatrix = m;
        layerApplied = owner.Layer;
        if (attached != null) world.QueueMass(attached);
        WakeOwnerAndTouching();
    }

    private protected override void RemoveShapes(bool livesOn)
    {
        built = false;
        if (fixtures.Count == 0) return;
        var b = fixtures[0].Body;
        if (b?.World == null) b = null; // off the world: nothing to wake, nothing to take the fixtures from
        if (b != null)
        {
            if (b.BodyType != BodyType.Static) b.Awake = true;
            Physics2DWorld.WakeTouching(b);
        }
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.IsSensor) world.sensorFixtures--;
            if (b != null && f.Body == b)
            {
                if (livesOn) world.CarryTouchingPairs(f);
                b.Remove(f);
            }
            Keep(f);
        }
        fixtures.Clear();
        if (b?.Tag is Rigidbody2D rb && rb.body == b) world.QueueMass(rb);
    }

    // Only a fixture that is off every body can be added again; a collider keeps one.
    void Keep(Fixture f)
    {
        f.Tag = null;
        if (f.Body == null) spare = f;
    }

    Body SyncOwnStatic()
    {
        var t = owner.Transform;
        var wp = t.Position;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var p = new nkast.Aether.Physics2D.Common.Vector2(wp.X, wp.Y);
        float angle = MathF.Atan2(right.Y, right.X);
        if (ownStatic == null)
        {
            ownStatic = world.CreateBody(new Vector2(wp.X, wp.Y), angle, BodyType.Static);
            ownStatic.Tag = this;
        }
        else if (ownStatic.Position != p || ownStatic.Rotation != angle)
        {
            ownStatic.SetTransform(p, angle);
            Physics2DWorld.WakeTouching(ownStatic);
        }
        return ownStatic;
    }

    private protected override void DropOwnStatic()
    {
        if (ownStatic == null) return;
        world.RemoveBody(ownStatic);
        ownStatic = null;
    }

    void WakeOwnerAndTouching()
    {
        if (fixtures.Count == 0) return;
        var b = fixtures[0].Body;
        if (b == null || b.World == null) return;
        if (b.BodyType != BodyType.Static) b.Awake = true;
        Physics2DWorld.WakeTouching(b);
    }

    /// <summary>Maps a local point through a body-space matrix.</summary>
    internal static nkast.Aether.Physics2D.Common.Vector2 Map(in Matrix4x4 m, Vector2 p)
    {
        var q = Vector3.Transform(new Vector3(p, 0f), m);
        return new nkast.Aether.Physics2D.Common.Vector2(q.X, q.Y);
    }

    /// <summary>Largest scale of a body-space matrix in the plane, for radii.</summary>
    internal static float PlanarScale(in Matrix4x4 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>True when the matrix mirrors the plane, which reverses polygon winding.</summary>
    internal static bool Mirrors(in Matrix4x4 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;
}
