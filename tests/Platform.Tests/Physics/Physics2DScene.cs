/*
 * Builds small 2D physics scenes for tests without a window. The constructor installs the world
 * into a new engine, the helper methods add ground, boxes, bodies and circles at world positions,
 * and Steps then advances the simulation. NoticeRecorder can be added to an object to keep the
 * collision and trigger notices it receives.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;

namespace TamsorGames.Tests.Physics;

/// <summary>A headless engine with a 2D world, stepped one physics step per frame.</summary>
sealed class Physics2DScene
{
    /// <summary>
    /// Seconds per frame, so Steps(50) simulates one second.
    /// </summary>
    public const float Step = 0.02f;
    public readonly Engine Engine = new();
    public readonly Physics2DWorld World;
    public readonly CaptureLogSink LogSink = new();

    public Physics2DScene()
    {
        // Set before the world is installed, so that messages logged during installation are
        // captured too.
        Engine.Log.SetSink(LogSink);
        World = Physics2DWorld.Install(Engine);
    }

    public void Steps(int n) => Engine.RunFrames(n, Step);

    public SceneObject Ground(float y = 0f, float width = 20f, int layer = 0)
    {
        var o = Engine.CreateObject("Ground");
        o.Layer = layer;
        // The box is 1 high and centred half a unit lower, so y is the height of the top surface:
        // y = 0 fills -1 to 0.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return o;
    }

    public Rigidbody2D Body(string name, Vector2 at, float gravityScale = 1f, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        // Sets the world position after parenting, so a moved parent does not shift the body away
        // from the given point.
        o.Transform.Position = new Vector3(at, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravityScale;
        return rb;
    }

    public Rigidbody2D Box(string name, Vector2 at, float size = 1f, float gravityScale = 1f)
    {
        var rb = Body(name, at, gravityScale);
        // Size is the full edge length, so a box of size 1 reaches 0.5 to each side of its centre.
        rb.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return rb;
    }

    public CircleCollider2D Circle(Transform parent, Vector2 worldAt, float radius)
    {
        var o = Engine.CreateObject("Circle", parent);
        o.Transform.Position = new Vector3(worldAt, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }
}

/// <summary>Records the physics notices its object receives.</summary>
sealed class NoticeRecorder : Component, ICollisionBegin2DHandler, ITriggerStay2DHandler
{
    public readonly List<Collision2D> Begins = new();
    /// <summary>
    /// Gets one entry per notice, so the same collider can appear many times.
    /// </summary>
    public readonly List<Collider2D> Stays = new();
    public System.Action<Collision2D>? OnBegin;
    /// <summary>
    /// Stores a copy but hands the callback the object it received. The entry is added first, so
    /// OnBegin already finds it in Begins.
    /// </summary>
    public void OnCollisionBegin2D(Collision2D c) { Begins.Add(c.Copy()); OnBegin?.Invoke(c); }
    public void OnTriggerStay2D(Collider2D other) => Stays.Add(other);
}
