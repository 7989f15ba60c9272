using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Development aid of the 3D test scene: a chain of <see cref="links"/> small ball bodies from this
/// object's position, each held to the one above by a ball socket and the first to the world, laid out
/// along <see cref="direction"/> so it swings down when the scene starts; the tube renderer draws through
/// the links.</summary>
public class HangingChain : TamsorBehaviour
{
    [Data, Range(1, RopeMeshController.MaxLinks)] public int links = 40;
    [Data, Positive] public float linkLength = 0.2f;
    [Data, Positive] public float linkRadius = 0.08f;
    [Data, Positive] public float linkMass = 0.1f;
    [Data, NonZero] public Vector3 direction = new(1, -0.4f, 0);
    [Data] public TubeRenderer? tube;

    bool built;

    protected internal override void OnEnable()
    {
        if (built || links < 1 || !(linkLength > 0f)) return;
        built = true;
        var step = Vector3.Normalize(direction) * linkLength;
        var top = Transform.Position;
        Rigidbody3D? previous = null;
        tube?.Bones.Clear();
        for (int i = 0; i < links; i++)
        {
            var link = Engine.CreateObject("Link " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            link.Transform.SetParent(Transform, false);
            link.Transform.Position = top + step * (i + 1);
            var body = link.AddComponent<Rigidbody3D>();
            body.Mass = linkMass;
            link.AddComponent<SphereCollider3D>().Radius = linkRadius;
            var joint = link.AddComponent<BallSocketJoint3D>();
            // Each link hangs from the point a link length above it: the one before, or the top.
            joint.Anchor = -step;
            joint.ConnectedAnchor = previous == null ? top : Vector3.Zero;
            joint.ConnectedBody = previous;
            previous = body;
            tube?.Bones.Add(link.Transform);
        }
    }

    protected internal override void OnDisable() { }
}
