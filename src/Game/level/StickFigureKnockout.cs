using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics2D;

namespace TamsorGames;

/// <summary>The dead pose of a stick figure. Once its <see cref="StickmanController"/> has taken the hit,
/// the rig topples over its feet, away from where the shape struck, and comes to lie on the ground; its
/// colours fade to grey and its eyes turn into crosses. It reads the death from the controller and never
/// decides one itself.</summary>
public class StickFigureKnockout : Component, ICollisionBegin2DHandler, IDataValidation
{
    const float LyingAngle = 90f;
    const float CentreTolerance = 0.1f; // a hit this close to the middle counts as squarely on top
    const float LyingReach = 2.3f;      // feet to the tips of the horns, the figure's whole height

    /// <summary>Toppled around its origin, which must be at the figure's feet.</summary>
    [Data, Required("a dead figure would stay standing")] public Transform rig = null!; // the loader refuses data without it
    /// <summary>How far the rig rises while it topples, so the limbs of a lying figure stay above the ground.</summary>
    [Data, NonNegative] public float lyingLift = 0.3f;
    [Data, Positive] public float toppleSeconds = 0.4f;
    [Data] public Color deadColor = new(0.6f, 0.63f, 0.68f);
    /// <summary>How much of the figure's own colour is left once grey.</summary>
    [Data, Range(0, 1)] public float colorLeft = 0.2f;
    [Data] public SceneObject[]? liveEyes;
    [Data] public SceneObject[]? deadEyes;

    StickmanController? figure;
    // Sized for every renderer of the figure while the level loads, so greying it allocates nothing.
    readonly List<PolylineRenderer> lines = new();
    readonly List<MeshRenderer> meshes = new();
    bool hitSeen;
    float hitX;
    bool knockedOut;
    float fallSign;
    float elapsed;
    Vector3 restPosition;

    internal bool KnockedOut => knockedOut;

    protected internal override void OnEnable()
    {
        figure = SceneObject.GetComponent<StickmanController>();
        var root = rig != null ? rig.SceneObject : SceneObject;
        root.GetComponentsInChildren(includeInactive: true, lines).Clear();
        root.GetComponentsInChildren(includeInactive: true, meshes).Clear();
    }

    /// <summary>Remembers from which side the killing shape came; the controller applies the same rule, so
    /// the hit noted here is the one that killed.</summary>
    public void OnCollisionBegin2D(Collision2D collision)
    {
        if (hitSeen || knockedOut) return;
        var other = collision.OtherObject;
        if (other == null || !other.IsAlive || other.GetComponentInParent<DrawingParent>(includeInactive: true) == null) return;
        // The middle of the striking shape's mass tells the side better than one contact point: a stroke
        // landing flat on the head touches with whichever of its circles comes first.
        var body = collision.Rigidbody?.AetherBody;
        var contacts = collision.Contacts;
        if (body != null) hitX = body.WorldCenter.X;
        else if (contacts.Length > 0) hitX = contacts[0].X;
        else return;
        hitSeen = true;
    }

    protected internal override void Update()
    {
        if (!knockedOut)
        {
            if (figure == null || figure.CanCollisionEnter) return;
            KnockOut();
        }
        if (rig == null || elapsed >= toppleSeconds) return;
        elapsed += Engine.Time.DeltaTime;
        float p = toppleSeconds > 0f ? MathEx.Clamp01(elapsed / toppleSeconds) : 1f;
        // Gathers speed like a real fall, then settles with a small bounce on the ground.
        float fall = p < 0.75f ? (p / 0.75f) * (p / 0.75f) : 1f - 0.08f * MathF.Sin((p - 0.75f) / 0.25f * MathF.PI);
        rig.LocalRotation = MathEx.Euler(0f, 0f, fallSign * LyingAngle * fall);
        rig.LocalPosition = restPosition + new Vector3(0f, lyingLift * fall, 0f);
    }

    void KnockOut()
    {
        knockedOut = true;
        // Away from the hit: struck on its right, it falls to the left (a counter-clockwise turn, positive
        // about z); struck on its left or squarely on top, to the right.
        fallSign = hitSeen && hitX > Transform.Position.X + CentreTolerance ? 1f : -1f;
        // A figure near the edge of the play area would lie with its head off a phone's screen: it falls
        // the other way then, so every figure stays in sight on every screen shape.
        if (!LiesInPlayArea(fallSign) && LiesInPlayArea(-fallSign)) fallSign = -fallSign;
        elapsed = 0f;
        if (rig != null) restPosition = rig.LocalPosition;
        Show(liveEyes, false);
        Grey(rig != null ? rig.SceneObject : SceneObject);
        Show(deadEyes, true);
    }

    /// <summary>Whether the figure, lying toppled to that side, keeps its head inside the main camera's
    /// design area (true without a camera to ask).</summary>
    bool LiesInPlayArea(float sign)
    {
        var camera = Tamsor.SystemContainer?.CameraSystem?.MainCamera;
        if (camera == null || !camera.IsAlive) return true;
        // A counter-clockwise fall (positive sign) lays the head to the left of the feet.
        var head = Transform.Position + new Vector3(-sign * LyingReach, lyingLift, 0f);
        return camera.IsInDesignArea(head);
    }

    // Runs before the crossed eyes are shown: hidden parts are left alone, so those keep their ink.
    void Grey(SceneObject root)
    {
        lines.Clear();
        foreach (var line in root.GetComponentsInChildren(includeInactive: false, lines)) line.Color = Faded(line.Color);
        meshes.Clear();
        foreach (var mesh in root.GetComponentsInChildren(includeInactive: false, meshes))
            if (mesh.Material != null) mesh.Material.Color = Faded(mesh.Material.Color);
    }

    Color Faded(Color c) => Color.Lerp(deadColor, c, MathEx.Clamp01(colorLeft)).WithAlpha(c.A);

    static void Show(SceneObject[]? parts, bool visible)
    {
        if (parts == null) return;
        foreach (var part in parts)
            if (part != null && part.IsAlive) part.SetActive(visible);
    }

    public IEnumerable<string> Validate()
    {
        if (SceneObject.GetComponent<StickmanController>() == null)
            yield return "no StickmanController on the same object: the figure's death cannot be seen";
    }
}
