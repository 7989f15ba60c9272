using TamsorGames.Platform.Physics2D;

namespace TamsorGames;

/// <summary>A stick figure of a drawing level. It dies on its first contact with a drawn shape, however
/// slow, and reports the death to the level manager once.</summary>
[LevelNeeds("LevelManager to judge its stick figures", typeof(LevelManager))]
[LevelNeeds("DrawingPanel to draw on", typeof(DrawingPanel))]
[LevelNeeds("DrawingManager to make shapes of the strokes", typeof(DrawingManager))]
[LevelNeeds("DrawInputHandler to read the strokes", typeof(DrawInputHandler))]
public class StickmanController : TamsorBehaviour, ICollisionBegin2DHandler, ILevelGoal
{
    public enum StickmanType
    {
        enemy = 1,
        innocent = 3,
    }

    [Data] public StickmanType stickmanType = StickmanType.enemy;
    /// <summary>Template of the hit effect, copied at the contact point.</summary>
    [Data] public Transform? hitParticle;

    AnimationController? animator;
    SceneObject? hitEffect; // the copy of the hit effect, made while the level loads and shown at the hit
    bool canCollisionEnter = true;

    internal bool CanCollisionEnter => canCollisionEnter;

    /// <summary>Any value other than enemy counts as an innocent.</summary>
    public bool IsEnemy() => stickmanType == StickmanType.enemy;

    protected internal override void OnEnable()
    {
        animator = SceneObject.GetComponent<AnimationController>();
        // Copying the effect at the hit would make garbage in the middle of a shape's fall.
        if (hitParticle != null && canCollisionEnter && (hitEffect == null || !hitEffect.IsAlive))
        {
            hitEffect = Engine.Instantiate(hitParticle.SceneObject, Transform.Position, Quaternion.Identity, Transform);
            hitEffect.SetActive(false);
        }
    }

    public void OnCollisionBegin2D(Collision2D collision)
    {
        // Only drawn shapes and their collider segments kill; the ground or another figure does not.
        if (!canCollisionEnter || !IsDrawnShape(collision.OtherObject)) return;
        if (animator != null) animator.Enabled = false;
        var body = SceneObject.GetComponent<Rigidbody2D>();
        if (body != null) Engine.Destroy(body);
        var collider = SceneObject.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = false;
        ReportDeath();
        SpawnHitEffect(collision);
        GameServices.HapticMedium();
        GameServices.PlaySound(IsEnemy() ? GameSound.EnemyHit : GameSound.InnocentHit);
        canCollisionEnter = false;
    }

    static bool IsDrawnShape(SceneObject other) =>
        other != null && other.IsAlive && other.GetComponentInParent<DrawingParent>(includeInactive: true) != null;

    void ReportDeath()
    {
        var manager = Engine.FindFirst<LevelManager>();
        if (manager == null)
        {
            // A level with stick figures must hold a level manager; without one the death has nowhere to go.
            PlatformLog.Warning($"Stick figure '{Name}' was hit, but no level manager is active to count it.");
            return;
        }
        if (IsEnemy()) manager.EnemyDead(); else manager.CitizenDead();
    }

    void SpawnHitEffect(Collision2D collision)
    {
        if (hitEffect == null || !hitEffect.IsAlive) return;
        var contacts = collision.Contacts;
        var point = contacts.Length > 0 ? contacts[0] : new Vector2(Transform.Position.X, Transform.Position.Y);
        hitEffect.Transform.SetPositionAndRotation(new Vector3(point.X, point.Y, 0f), Quaternion.Identity);
        hitEffect.SetActive(true);
    }
}
