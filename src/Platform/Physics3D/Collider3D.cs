using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using TamsorGames.Platform.Physics;

namespace TamsorGames.Platform.Physics3D;

/// <summary>Base of the 3D colliders. A collider belongs to the nearest live <see cref="Rigidbody3D"/> on
/// its object or its parents; without one it is static, on a static body of its own at its object's pose.
/// Changes are applied before the next step or ray cast.</summary>
public abstract class Collider3D : PhysicsCollider<Physics3DWorld, Collider3D, Rigidbody3D>
{
    [Data] Vector3 center;
    [Data] bool isTrigger;
    [Data] PhysicsMaterial material;

    RigidBody ownStatic;
    RigidBodyShape shape;
    RigidBody builtOn;
    Vector3 builtPosition, builtScale;
    Quaternion builtRotation;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkShapeChanged(); }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeChanged(); }
    }

    /// <summary>Shared friction asset; null uses <see cref="PhysicsMaterial.DefaultFriction"/>.</summary>
    public PhysicsMaterial Material
    {
        get => material;
        set { material = value; MarkShapeChanged(); }
    }

    private protected override string Dimension => "3D";

    internal float Friction => material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;

    /// <summary>Static, or on a body that is asleep.</summary>
    internal bool IsResting => attached?.body == null || !attached.body.IsActive;

    /// <summary>The shape at the origin of the object's space, scaled by <paramref name="scale"/>; null when
    /// the data gives no shape.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal override void OnBodyRemoved()
    {
        if (shape != null) Forget(shape);
        shape = null;
        attached = null;
        if (IsRegistered) world.Queue(this);
    }

    private protected override void UpdateShapes(Rigidbody3D rb)
    {
        var t = owner.Transform;
        RigidBody target;
        Vector3 position;
        Quaternion rotation;
        if (rb != null)
        {
            DropOwnStatic();
            target = rb.body;
            var bt = rb.owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            position = Vector3.Transform(t.Position - bt.Position, inv);
            rotation = Quaternion.Normalize(inv * t.Rotation);
        }
        else
        {
            target = SyncOwnStatic(t);
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        var scale = t.LossyScale;
        if (shape != null && !rebuild && builtOn == target && scale == builtScale
            && Vector3.DistanceSquared(position, builtPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, builtRotation)) > 1f - 1e-7f)
            return;
        RemoveShapes(livesOn: true);
        rebuild = false;
        var baseShape = CreateShape(scale);
        if (baseShape == null) return;
        // Jitter places the body at its origin; the offset and rotation go into the shape.
        var offset = position + Vector3.Transform(center * scale, rotation);
        var orientation = JMatrix.CreateFromQuaternion(Physics3DWorld.ToJitter(rotation));
        shape = new TransformedShape(baseShape, Physics3DWorld.ToJitter(offset), orientation);
        target.AddShape(shape, MassInertiaUpdateMode.Preserve);
        world.owners[shape] = this;
        if (isTrigger) world.triggerShapes.Add(shape);
        builtOn = target;
        builtPosition = position;
        builtRotation = rotation;
        builtScale = scale;
        if (rb != null) { rb.UpdateFriction(); world.QueueMass(rb); }
        else target.Friction = Friction;
        if (target.MotionType != MotionType.Static) target.SetActivationState(true);
    }

    internal void SyncStaticFriction()
    {
        if (ownStatic == null) return;
        float f = Friction;
        if (ownStatic.Friction == f) return;
        ownStatic.Friction = f;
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
        Forget(shape);
        if (b != null)
        {
            b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (attached != null && attached.body == b) { attached.UpdateFriction(); world.QueueMass(attached); }
        }
        shape = null;
    }

    void Forget(RigidBodyShape s)
    {
        world.owners.Remove(s);
        world.triggerShapes.Remove(s);
    }

    private protected override void DropOwnStatic()
    {
        if (ownStatic == null) return;
        world.RemoveBody(ownStatic);
        ownStatic = null;
    }
}
