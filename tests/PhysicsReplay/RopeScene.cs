using System.Numerics;
using System.Security.Cryptography;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames.PhysicsReplay;

/// <summary>A rope level's physics in small: a chain of capsule links on ball sockets behind a kinematic
/// driver that is steered along a path, a box dropped on the floor and the chain, and a trigger zone the
/// chain sweeps through. Used to check reproducibility between processes and to measure the 3D step.</summary>
public sealed class RopeScene : IDisposable
{
    public const int Links = 40;
    public const float LinkLength = 0.25f, LinkRadius = 0.05f, Height = 3f;

    public readonly Engine Engine = new();
    public readonly Physics3DWorld World;
    public readonly Rigidbody3D Driver;
    public readonly List<Rigidbody3D> Bodies = new();
    public readonly TriggerCounter Zone;
    int step;

    public RopeScene()
    {
        Engine.Log.SetSink(null);
        World = Physics3DWorld.Install(Engine);
        var floor = Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider3D>().Size = new Vector3(30, 1, 30);

        Driver = Body("Driver", new Vector3(0, Height, 0), RigidbodyType3D.Kinematic);
        Driver.SceneObject.AddComponent<SphereCollider3D>().Radius = 0.1f;
        var chain = BuildChain(Engine, Driver, null, new Vector3(LinkLength / 2, Height, 0), Vector3.UnitX, Links);
        Bodies.AddRange(chain);

        var box = Body("Box", new Vector3(3, 6, 0.2f), RigidbodyType3D.Dynamic);
        box.SceneObject.AddComponent<BoxCollider3D>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.Mass = 2f;
        Bodies.Add(box);

        var zone = Engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(2, 1.5f, 0);
        var trigger = zone.AddComponent<BoxCollider3D>();
        trigger.Size = new Vector3(2, 3, 2);
        trigger.IsTrigger = true;
        Zone = zone.AddComponent<TriggerCounter>();
        Engine.StartScene();
    }

    Rigidbody3D Body(string name, Vector3 at, RigidbodyType3D type)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody3D>();
        rb.BodyType = type;
        return rb;
    }

    /// <summary>A chain of <paramref name="count"/> capsule links of <see cref="LinkLength"/> along
    /// <paramref name="direction"/>, the first centred at <paramref name="firstCentre"/>, each held by a ball
    /// socket at its rear end: the first to <paramref name="anchorBody"/>, or to the world point
    /// <paramref name="worldAnchor"/> when there is no body.</summary>
    public static List<Rigidbody3D> BuildChain(Engine engine, Rigidbody3D? anchorBody, Vector3? worldAnchor, Vector3 firstCentre, Vector3 direction, int count)
    {
        var links = new List<Rigidbody3D>(count);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        Rigidbody3D? previous = anchorBody;
        for (int i = 0; i < count; i++)
        {
            var o = engine.CreateObject("Link" + i);
            o.Transform.SetPositionAndRotation(firstCentre + direction * (LinkLength * i), rotation);
            var capsule = o.AddComponent<CapsuleCollider3D>();
            capsule.Direction = CapsuleAxis3D.X;
            capsule.Radius = LinkRadius;
            capsule.Height = LinkLength;
            var rb = o.AddComponent<Rigidbody3D>();
            rb.Mass = 0.1f;
            var joint = o.AddComponent<BallSocketJoint3D>();
            joint.Anchor = new Vector3(-LinkLength / 2, 0, 0);
            joint.ConnectedBody = previous;
            if (previous == null) joint.ConnectedAnchor = worldAnchor ?? firstCentre - direction * (LinkLength / 2);
            else joint.ConnectedAnchor = previous == anchorBody ? Vector3.Zero : new Vector3(LinkLength / 2, 0, 0);
            links.Add(rb);
            previous = rb;
        }
        return links;
    }

    /// <summary>The driver's path: a slow loop in the horizontal plane.</summary>
    public static Vector3 DriverTarget(int s) =>
        new(MathF.Sin(s * 0.03f) * 2f, Height + MathF.Sin(s * 0.011f) * 0.5f, MathF.Cos(s * 0.02f) * 1.5f - 1.5f);

    /// <summary>One physics step: the driver is moved, then the engine runs one frame of one step.</summary>
    public void Step()
    {
        Driver.MovePosition(DriverTarget(++step));
        Engine.Frame(GameClock.FixedDeltaTime);
    }

    /// <summary>Hash of every body's pose (bits), and of the trigger counts.</summary>
    public string PoseHash()
    {
        var bytes = new List<byte>();
        foreach (var b in Bodies.Prepend(Driver))
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bytes.AddRange(BitConverter.GetBytes(f));
        }
        bytes.AddRange(BitConverter.GetBytes(Zone.Enters));
        bytes.AddRange(BitConverter.GetBytes(Zone.Exits));
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts the trigger notices of its object.</summary>
public sealed class TriggerCounter : Component, ITriggerEnter3DHandler, ITriggerExit3DHandler
{
    public int Enters, Exits;
    public void OnTriggerEnter3D(Collider3D other) => Enters++;
    public void OnTriggerExit3D(Collider3D other) => Exits++;
}
