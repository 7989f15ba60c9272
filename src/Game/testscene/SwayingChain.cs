namespace TamsorGames;

/// <summary>Development aid of the 3D test scene: a chain of <see cref="links"/> transforms hanging from this
/// object and swaying like a slow pendulum, with a small wave running down it; the tube renderer draws through
/// them. It stands in for a chain of jointed bodies, so the drawing can be measured on its own.</summary>
public class SwayingChain : TamsorBehaviour
{
    [Data] public int links = 40;
    [Data] public float linkLength = 0.2f;
    /// <summary>Largest swing of the top link, in degrees.</summary>
    [Data] public float amplitude = 25f;
    [Data] public float period = 4f;
    [Data] public TubeRenderer tube;

    Transform[] chain = Array.Empty<Transform>();
    float time;

    protected internal override void OnEnable()
    {
        if (chain.Length > 0 || links < 2) return;
        chain = new Transform[links];
        for (int i = 0; i < links; i++)
        {
            var link = Engine.CreateObject("Link " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            link.Transform.SetParent(Transform, false);
            chain[i] = link.Transform;
        }
        if (tube != null)
        {
            tube.Bones.Clear();
            tube.Bones.AddRange(chain);
        }
        Pose();
    }

    protected internal override void OnDisable() { }

    protected internal override void Update()
    {
        time += Engine.Time.DeltaTime;
        Pose();
    }

    void Pose()
    {
        var at = Transform.Position;
        float phase = MathF.Tau * time / MathF.Max(period, 0.1f);
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i].Position = at;
            // Each link hangs at its own angle, a little behind the one above: the swing travels down.
            float swing = amplitude * MathEx.Deg2Rad * MathF.Sin(phase - i * 0.06f);
            float twist = 0.6f * MathF.Sin(phase * 0.5f - i * 0.04f);
            var down = new Vector3(MathF.Sin(swing) * MathF.Cos(twist), -MathF.Cos(swing), MathF.Sin(swing) * MathF.Sin(twist));
            at += down * linkLength;
        }
    }
}
