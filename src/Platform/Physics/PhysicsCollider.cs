#nullable enable
namespace TamsorGames.Platform.Physics;

/// <summary>What the 2D and 3D colliders share. A live collider is registered with its world and belongs to
/// the nearest live body on its object or its parents; without one it is static, on a static body of its
/// own at its object's pose. Every change is queued and applied at the world's next sync.</summary>
public abstract class PhysicsCollider<TWorld, TCollider, TBody> : Component
    where TWorld : PhysicsWorld<TWorld, TCollider, TBody>
    where TCollider : PhysicsCollider<TWorld, TCollider, TBody>
    where TBody : PhysicsBody<TWorld, TCollider, TBody>
{
    internal TWorld world = null!; // set when enabled; used only while registered
    internal TBody? attached;
    internal int id;
    internal int worldIndex = -1; // place among the world's colliders; -1 while not registered
    internal bool queued;
    private protected bool rebuild;
    bool warned;
    Action<Transform>? poseChanged; // made once: subscribing again on every enable would allocate

    private protected PhysicsCollider() { }

    /// <summary>"2D" or "3D", for messages.</summary>
    private protected abstract string Dimension { get; }

    /// <summary>The body this collider belongs to, or null while static (as of the last sync).</summary>
    public TBody? AttachedRigidbody => attached;

    internal bool IsRegistered => worldIndex >= 0;

    TCollider Self => (TCollider)this;

    /// <summary>Shape data changed: the shape is rebuilt at the next sync.</summary>
    protected void MarkShapeChanged()
    {
        if (!IsRegistered) return;
        rebuild = true;
        world.Queue(Self);
    }

    /// <summary>Logs a data problem once per collider, so a broken shape does not flood the log.</summary>
    protected void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"{GetType().Name} on '{Name}': {message}");
    }

    protected internal override void OnEnable()
    {
        var w = PhysicsWorld<TWorld, TCollider, TBody>.Of(Engine);
        if (w == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' needs a {Dimension} physics world in the engine; it will not collide.");
            return;
        }
        world = w;
        if (id == 0) id = world.NextColliderId();
        world.AddCollider(Self);
        Transform.PoseChanged += poseChanged ??= OnPoseChanged;
        rebuild = true;
        world.Queue(Self);
    }

    protected internal override void OnDisable()
    {
        if (!IsRegistered) return;
        owner.Transform.PoseChanged -= poseChanged;
        world.RemoveCollider(Self);
        RemoveShapes(livesOn: false);
        Detach();
        DropOwnStatic();
        world.Unqueue(Self);
    }

    void OnPoseChanged(Transform t)
    {
        // A collider moved by a write-back sits below its body with no other body between: it moves with
        // its body and keeps its shape.
        if (attached != null && world.WritingBack) return;
        world.Queue(Self);
    }

    /// <summary>Brings the shapes up to date with the body, the pose chain and the shape data.</summary>
    internal void Refresh()
    {
        queued = false;
        if (!IsRegistered || dead) return;
        var rb = FindBody();
        if (rb != attached)
        {
            // Moving between bodies: the transforms already hold the world geometry, so rebuilding
            // relative to the new body keeps it.
            RemoveShapes(livesOn: true);
            Detach();
            attached = rb;
            rb?.colliders.Add(Self);
        }
        UpdateShapes(rb);
    }

    TBody? FindBody()
    {
        for (var t = owner.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is TBody rb && rb.HasBody && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    void Detach()
    {
        attached?.colliders.Remove(Self);
        attached = null;
    }

    /// <summary>Builds or moves the shapes on <paramref name="body"/>, or on the collider's own static body
    /// when it is null, unless they are already up to date.</summary>
    private protected abstract void UpdateShapes(TBody? body);

    /// <summary>Takes the shapes off their body. <paramref name="livesOn"/>: the collider stays in the world
    /// (on another body), so what it touches now is no news.</summary>
    private protected abstract void RemoveShapes(bool livesOn);

    private protected abstract void DropOwnStatic();

    /// <summary>The collider's body left the world, taking the shapes with it.</summary>
    internal abstract void OnBodyRemoved();
}
