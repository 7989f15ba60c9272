using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TamsorGames.Platform.Physics3D;

/// <summary>Base of the 3D colliders. A collider belongs to the nearest live <see cref="Rigidbody3D"/> on
/// its object or its parents; without one it is static, on a static body of its own at its object's pose.
/// Changes are applied before the next step or ray cast.</summary>
public abstract class Collider3D : Component
{
    [Data] Vector3 center;
    [Data] bool isTrigger;
    [Data] PhysicsMaterial material;

    internal Physics3DWorld world;
    internal Rigidbody3D attached;
    internal int id;
    internal bool queued, registered;
    internal int worldIndex = -1;
    RigidBody ownStatic;
    RigidBodyShape shape;
    RigidBody builtOn;
    Vector3 builtPosition, builtScale;
    Quaternion builtRotation;
    bool rebuild;
    bool warned;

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

    public Rigidbody3D AttachedRigidbody => attached;

    internal float Friction => material?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;

    /// <summary>Static, or on a body that is asleep.</summary>
    internal bool IsResting => attached?.body == null || !attached.body.IsActive;

    /// <summary>The shape at the origin of the object's space, scaled by <paramref name="scale"/>; null when
    /// the data gives no shape.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected void MarkShapeChanged()
    {
        if (!registered) return;
        rebuild = true;
        world.Queue(this);
    }

    protected void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"{GetType().Name} on '{Name}': {message}");
    }

    protected internal override void OnEnable()
    {
        world = Physics3DWorld.Of(Engine);
        if (world == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' needs a 3D physics world in the engine; it will not collide.");
            return;
        }
        if (id == 0) id = world.NextColliderId();
        registered = true;
        world.AddCollider(this);
        Transform.PoseChanged += OnPoseChanged;
        rebuild = true;
        world.Queue(this);
    }

    protected internal override void OnDisable()
    {
        if (!registered) return;
        registered = false;
        world.RemoveCollider(this);
        owner.Transform.PoseChanged -= OnPoseChanged;
        RemoveShape();
        Detach();
        DropOwnStatic();
    }

    void OnPoseChanged(Transform t)
    {
        if (attached != null && attached.writingBack) return;
        world.Queue(this);
    }

    /// <summary>The collider's body left the world with its shapes.</summary>
    internal void OnBodyRemoved()
    {
        if (shape != null) Forget(shape);
        shape = null;
        attached = null;
        if (registered) world.Queue(this);
    }

    internal void Refresh()
    {
        queued = false;
        if (!registered || dead) return;
        var rb = FindBody();
        if (rb != attached)
        {
            RemoveShape();
            Detach();
            attached = rb;
            rb?.colliders.Add(this);
        }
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
        RemoveShape();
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

    Rigidbody3D FindBody()
    {
        for (var t = owner.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody3D rb && rb.body != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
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

    void RemoveShape()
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

    void Detach()
    {
        attached?.colliders.Remove(this);
        attached = null;
    }

    void DropOwnStatic()
    {
        if (ownStatic == null) return;
        world.RemoveBody(ownStatic);
        ownStatic = null;
    }
}
