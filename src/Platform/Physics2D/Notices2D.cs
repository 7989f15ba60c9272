using System.Numerics;

namespace TamsorGames.Platform.Physics2D;

/// <summary>A solid contact that began touching during the last physics step, as seen from one collider.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D own, Collider2D other, SceneObject otherObject, Rigidbody2D otherBody, Vector2[] contacts, Vector2 normal)
    {
        OwnCollider = own;
        Collider = other;
        OtherObject = otherObject;
        Rigidbody = otherBody;
        Contacts = contacts;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }
    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject { get; }
    /// <summary>The body the other collider belonged to at the contact, or null for a static one.</summary>
    public Rigidbody2D Rigidbody { get; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider2D OwnCollider { get; }
    /// <summary>World contact points; a solid contact has at least one.</summary>
    public Vector2[] Contacts { get; }
    /// <summary>Contact normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; }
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
