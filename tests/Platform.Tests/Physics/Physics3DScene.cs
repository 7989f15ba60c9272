/*
 * Gives a test an engine with a 3D physics world already installed, plus short builders for the
 * objects it needs. The constructor sets the capture sink before it installs the world, so
 * anything logged during the install is captured too. A test places its boxes and bodies, then
 * calls Steps to advance time; xUnit builds a new instance for each test case and disposes it
 * afterwards.
 */
using System;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames.Tests.Physics;

/// <summary>A headless engine with a 3D world, stepped one physics step per frame; disposed with the test.</summary>
public class Physics3DScene : IDisposable
{
    public const float Step = 0.02f;
    public readonly Engine Engine = new();
    public readonly Physics3DWorld World;
    public readonly CaptureLogSink LogSink = new();

    public Physics3DScene()
    {
        Engine.Log.SetSink(LogSink);
        World = Physics3DWorld.Install(Engine);
    }

    public void Steps(int n) => Engine.RunFrames(n, Step);

    public BoxCollider3D Box(string name, Vector3 at, Vector3 size, int layer = 0, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider3D>();
        c.Size = size;
        return c;
    }

    public Rigidbody3D BoxBody(string name, Vector3 at, float size = 1f, RigidbodyType3D type = RigidbodyType3D.Dynamic, int layer = 0)
    {
        var box = Box(name, at, new Vector3(size), layer);
        var rb = box.SceneObject.AddComponent<Rigidbody3D>();
        rb.BodyType = type;
        return rb;
    }

    /// <summary>
    /// The box is 1 thick and centred at y = -0.5, so its top face lies at y = 0.
    /// </summary>
    public void Ground(int layer = 0) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer);

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
