#nullable enable
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>Base of the 3D colliders. A collider belongs to the nearest live <see cref="Rigidbody3D"/> on
/// its object or its parents; without one it is static, on a static body of its own at its object's pose.
/// Its shape sits where its object is relative to the body (offset, rotated and scaled by the objects in
/// between) plus <see cref="Center"/>. Shape, trigger and enabled changes apply before the next step or
/// ray cast; a layer change drops the body's contacts so the next step filters them anew.</summary>
public abstract class Collider3D : PhysicsCollider<Physics3DWorld, Collider3D, Rigidbody3D>
{
    [Data] Vector3 center;
    [Data] bool isTrigger;
    [Data] PhysicsMaterial? material;

    RigidBody? ownStatic;
    ColliderShape? shape;
    RigidBody? builtOn;
    Vector3 builtPosition, builtScale, builtCentreOfMass;
    Quaternion builtRotation;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps and has no contact response; it adds no mass to its body.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeChanged(); }
    }

    /// <summary>Shared surface asset; null uses <see cref="PhysicsMaterial.DefaultFriction"/> and no bounce.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { material = value; MarkShapeChanged(); }
    }

    private protected override string Dimension => "3D";

    internal float Friction => material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;
    internal float Restitution => material?.Restitution ?? 0f;

    /// <summary>The engine's shape while built.</summary>
    internal ColliderShape? Shape => shape;

    /// <summary>Static, or on a body that is asleep.</summary>
    internal bool IsResting => attached?.body == null || !attached.body.IsActive;

    /// <summary>The shape at the origin of the object's space, scaled by <paramref name="scale"/>; null when
    /// the data gives no shape.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (IsRegistered) SceneObject.LayerChanged += OnLayerChanged;
    }

    protected internal override void OnDisable()
    {
        if (IsRegistered)
        {
            owner.LayerChanged -= OnLayerChanged;
            world.EndOverlaps(this);
        }
        base.OnDisable();
    }

    void OnLayerChanged(SceneObject o)
    {
        if (shape?.RigidBody is { } b) world.RenewContacts(b);
    }

    internal void ForgetEngineShape()
    {
        shape = null;
        ownStatic = null;
        builtOn = null;
    }

    internal override void OnBodyRemoved()
    {
        shape?.Release();
        shape = null;
        attached = null;
        if (IsRegistered) world.Queue(this);
    }

    /// <summary>The body's centre of mass moved: the shape is placed anew relative to it.</summary>
    internal void Replace()
    {
        rebuild = true;
        UpdateShapes(attached);
    }

    private protected override void UpdateShapes(Rigidbody3D? rb)
    {
        var t = owner.Transform;
        RigidBody target;
        Vector3 position, centreOfMass = Vector3.Zero;
        Quaternion rotation;
        if (rb?.body != null)
        {
            DropOwnStatic();
            target = rb.body;
            var bt = rb.owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            position = Vector3.Transform(t.Position - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * t.Rotation);
            centreOfMass = rb.centreOfMassOffset;
        }
        else
        {
            target = SyncOwnStatic(t);
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        var scale = t.LossyScale;
        if (shape != null && !rebuild && builtOn == target && scale == builtScale && centreOfMass == builtCentreOfMass
            && Vector3.DistanceSquared(position, builtPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, builtRotation)) > 1f - 1e-7f)
            return;
        RemoveShapes(livesOn: true);
        rebuild = false;
        var baseShape = CreateShape(scale);
        if (baseShape == null) return;
        // The engine's body sits at the centre of mass; the offset and rotation go into the shape.
        var offset = position + Vector3.Transform(center * scale, rotation) - centreOfMass;
        var orientation = JMatrix.CreateFromQuaternion(Physics3DWorld.ToJitter(rotation));
        shape = new ColliderShape(this, isTrigger, baseShape, Physics3DWorld.ToJitter(offset), orientation);
        target.AddShape(shape, MassInertiaUpdateMode.Preserve);
        builtOn = target;
        builtPosition = position;
        builtRotation = rotation;
        builtScale = scale;
        builtCentreOfMass = centreOfMass;
        if (rb != null) { rb.UpdateMaterial(); world.QueueMass(rb); }
        else { target.Friction = Friction; target.Restitution = Restitution; }
        if (target.MotionType != MotionType.Static) target.SetActivationState(true);
    }

    internal void SyncStaticMaterial()
    {
        if (ownStatic == null) return;
        float f = Friction, r = Restitution;
        if (ownStatic.Friction == f && ownStatic.Restitution == r) return;
        ownStatic.Friction = f;
        ownStatic.Restitution = r;
        world.RenewContacts(ownStatic);
    }

    RigidBody SyncOwnStatic(Transform t)
    {
        var p = Physics3DWorld.ToJitter(t.Position);
        var q = Physics3DWorld.ToJitter(t.Rotation);
        if (ownStatic == null)
        {
            ownStatic = world.CreateBody();
            ownStatic.Tag = this;
            ownStatic.Position = p;
            ownStatic.Orientation = q;
            ownStatic.MotionType = MotionType.Static;
        }
        else if (ownStatic.Position != p || ownStatic.Orientation != q)
        {
            ownStatic.Position = p;
            ownStatic.Orientation = q;
        }
        return ownStatic;
    }

    // Trigger overlaps are tracked by collider, so whether the collider lives on makes no difference here.
    private protected override void RemoveShapes(bool livesOn)
    {
        if (shape == null) return;
        var b = shape.RigidBody;
        if (b != null)
        {
            Physics3DWorld.WakeTouching(b); // what rests on the shape must notice that it is gone
            b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (attached != null && attached.body == b) { attached.UpdateMaterial(); world.QueueMass(attached); }
        }
        shape.Release();
        shape = null;
    }

    private protected override void DropOwnStatic()
    {
        if (ownStatic == null) return;
        world.RemoveBody(ownStatic);
        ownStatic = null;
    }
}

/// <summary>A collider's shape in the engine, placed relative to its body's centre of mass.</summary>
sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider3D collider, bool isTrigger, RigidBodyShape shape, in JVector translation, in JMatrix orientation)
        : base(shape, translation, orientation)
    {
        Collider = collider;
        IsTrigger = isTrigger;
    }

    public Collider3D Collider { get; private set; }
    public bool IsTrigger { get; }

    /// <summary>The shape has left its body: the engine may still hold it for a while (its broad phase keeps
    /// freed slots), and it must not keep the collider, and the scene around it, alive.</summary>
    public void Release() => Collider = null!;
}
