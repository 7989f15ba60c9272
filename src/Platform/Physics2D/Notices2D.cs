using System.Numerics;

namespace TamsorGames.Platform.Physics2D;

/// <summary>A solid contact that began touching during the last physics step, as seen from one collider.
/// The world reuses one record for all its notices: it is valid during the handler's call only, so a
/// handler that keeps it takes a <see cref="Copy"/>.</summary>
public sealed class Collision2D
{
    readonly Vector2[] points = new Vector2[2];
    int count;

    internal Collision2D() { }

    internal void Set(Collider2D own, Collider2D other, Rigidbody2D? otherBody, Vector2 p0, Vector2 p1, int pointCount, Vector2 normal)
    {
        OwnCollider = own;
        Collider = other;
        OtherObject = other.owner;
        Rigidbody = otherBody;
        points[0] = p0;
        points[1] = p1;
        count = Math.Clamp(pointCount, 0, 2);
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!; // set before any handler sees the record
    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject { get; private set; } = null!;
    /// <summary>The body the other collider belonged to at the contact, or null for a static one.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider2D OwnCollider { get; private set; } = null!;
    /// <summary>World contact points; a solid contact has one or two.</summary>
    public ReadOnlySpan<Vector2> Contacts => new(points, 0, count);
    /// <summary>Contact normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>A record of its own with the same contents, to keep after the handler returns.</summary>
    public Collision2D Copy()
    {
        var c = new Collision2D();
        c.Set(OwnCollider, Collider, Rigidbody, points[0], points[1], count, Normal);
        c.OtherObject = OtherObject;
        return c;
    }
}

/// <summary>Receives the start of a solid contact, on the collider's object and on its body's object.</summary>
public interface ICollisionBegin2DHandler
{
    void OnCollisionBegin2D(Collision2D collision);
}

/// <summary>Receives, every physics step, each trigger contact that persists, on the collider's object and
/// on its body's object.</summary>
public interface ITriggerStay2DHandler
{
    void OnTriggerStay2D(Collider2D other);
}
