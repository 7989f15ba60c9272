using System.Numerics;

namespace TamsorGames.Platform;

/// <summary>Pose of a scene object and its place in the hierarchy. World values are derived from the parent
/// chain when first read after a change of this transform or of one above it, and kept until the next one.</summary>
public sealed class Transform
{
    Transform? parent;
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world pose as of the last read. Dirty whenever anything above or here changed since; a transform
    // is only ever clean below clean parents, so a dirty one has dirty descendants.
    bool worldDirty = true, inverseDirty = true, invertible;
    Vector3 worldPosition, lossyScale;
    Quaternion worldRotation;
    Matrix4x4 worldMatrix, inverseMatrix;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public string Name => SceneObject.Name;

    /// <summary>Raised after a pose change of this transform or of any of its parents; physics adapters
    /// use it to move bodies when code moves an object.</summary>
    public event Action<Transform>? PoseChanged;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; OnPoseChanged(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); OnPoseChanged(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; OnPoseChanged(); } }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        // Reverses the derivation in UpdateWorld: under an unrotated parent at x = 10 with scale
        // 2, a world x of 12 is stored as (12 - 10) / 2 = 1. If the parent's matrix cannot be
        // inverted, the local position becomes zero.
        set { localPosition = parent == null ? value : parent.InverseTransformPoint(value); OnPoseChanged(); }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse must stand on the left to
            // recover the local part.
            localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value);
            OnPoseChanged();
        }
    }

    public Vector3 EulerAngles { get => MathEx.ToEuler(Rotation); set => Rotation = MathEx.Euler(value); }

    /// <summary>Scale in world space, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Sets both values before the single notification, so listeners never see the new position
    /// with the old rotation.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        localRotation = Quaternion.Normalize(parent == null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        OnPoseChanged();
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// Another order would scale or rotate the offset itself.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
            worldMatrix = LocalMatrix;
        }
        else
        {
            // The parent must be refreshed first because the lines below read its cached fields
            // directly. This also keeps the rule that a clean transform has only clean ancestors,
            // on which MarkWorldDirty relies.
            parent.UpdateWorld();
            worldPosition = Vector3.Transform(localPosition, parent.worldMatrix);
            worldRotation = parent.worldRotation * localRotation;
            lossyScale = parent.lossyScale * localScale;
            worldMatrix = LocalMatrix * parent.worldMatrix;
        }
        worldDirty = false;
        // Only flags the inverse as stale, so a pose that is read but never inverted does not pay
        // for the inversion.
        inverseDirty = true;
    }

    void UpdateInverse()
    {
        UpdateWorld();
        if (!inverseDirty) return;
        // Inversion fails when, for example, one axis has scale 0. The failure is cached too, and
        // the inverse methods then return zero.
        invertible = Matrix4x4.Invert(worldMatrix, out inverseMatrix);
        inverseDirty = false;
    }

    // Stops at a dirty transform: everything below it is dirty already.
    void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        UpdateInverse();
        return invertible ? Vector3.Transform(p, inverseMatrix) : Vector3.Zero;
    }

    /// <summary>Undoes rotation and scale, not translation.</summary>
    public Vector3 InverseTransformVector(Vector3 v)
    {
        UpdateInverse();
        return invertible ? Vector3.TransformNormal(v, inverseMatrix) : Vector3.Zero;
    }


    /// <summary>
    /// Counts the transform itself as its own child, which is how SetParent also rejects parenting
    /// an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: the scene root) as its last
    /// child. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        SceneObject.CheckAlive();
        if (newParent == parent) { MoveToLast(); return; }
        if (newParent != null)
        {
            newParent.SceneObject.CheckAlive();
            if (newParent.IsChildOf(this)) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
            if (newParent.SceneObject.InScene != SceneObject.InScene)
                throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}': one is a template, the other is in the scene.");
        }
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasActive = SceneObject.ActiveInHierarchy;
        var engine = SceneObject.Engine;
        if (parent != null) parent.children.Remove(this); else engine?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this); else engine?.AddRoot(SceneObject);
        MarkWorldDirty();
        if (worldPositionStays)
        {
            localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            localRotation = Quaternion.Normalize(parent == null ? wr : Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnPoseChanged();
        engine?.OnHierarchyChanged(this, wasActive);
    }

    /// <summary>
    /// A divisor of almost zero returns the dividend unchanged, which avoids an infinite or NaN
    /// scale under a flattened parent.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void MoveToLast()
    {
        // Roots keep their place, as their order is not held here.
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    internal void AttachInitial(Transform? newParent)
    {
        parent = newParent;
        parent?.children.Add(this);
        MarkWorldDirty();
    }

    /// <summary>
    /// Cuts only the link upwards: the children stay attached, and the engine's root list is not
    /// updated.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        parent = null;
        MarkWorldDirty();
    }

    /// <summary>
    /// Stores the rotation as given, without the normalising done by the public setters, and raises
    /// no event.
    /// </summary>
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p; localRotation = r; localScale = s;
        MarkWorldDirty();
    }

    void OnPoseChanged()
    {
        // Must come before the event, so that a handler reading Position gets the new pose.
        MarkWorldDirty();
        PoseChanged?.Invoke(this);
        if (children.Count > 0) NotifyChildren(this);
    }

    /// <summary>
    /// Unlike MarkWorldDirty, this does not stop at dirty transforms, so descendants are notified
    /// of each change even if nobody read their pose in between. Handlers must not alter the child
    /// list being walked, because the enumerator would throw.
    /// </summary>
    static void NotifyChildren(Transform t)
    {
        foreach (var c in t.children)
        {
            c.PoseChanged?.Invoke(c);
            NotifyChildren(c);
        }
    }

    public override string ToString() => $"Transform({Name})";
}
