using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>The root of every level template and of the live level copy. It keeps the level's shared
/// physics material slippery while the player builds and rougher once the level's end begins, and
/// announces the unload before the level system takes the copy down.</summary>
[LevelNeeds("stick figures or a level object, so it would be won without playing", typeof(ILevelGoal))]
public class LevelController : TamsorBehaviour
{
    const float BUILD_FRICTION = 0.01f, END_FRICTION = 0.1f;

    /// <summary>Shared asset: every template that names it sees the change, until the next load resets it.</summary>
    [Data] public PhysicsMaterial? frictionMaterial;

    EventSystem? endBeginHub; // where the end-phase handler is registered, if anywhere

    /// <summary>Called by the level system once, right after the copy has been made current.</summary>
    public void LoadLevel()
    {
        SetFriction(BUILD_FRICTION);
        endBeginHub = Tamsor.SystemContainer?.EventSystem;
        endBeginHub?.OnLevelEndBegin.Register(OnLevelEndBegin);
    }

    /// <summary>Called by the level system just before it destroys the copy.</summary>
    public void UnloadLevel() => Tamsor.SystemContainer?.EventSystem?.OnLevelUnload.Invoke();

    void OnLevelEndBegin() => SetFriction(END_FRICTION);

    void SetFriction(float friction)
    {
        if (frictionMaterial == null) return; // a level without 3D contacts needs no material
        frictionMaterial.DynamicFriction = friction;
        frictionMaterial.StaticFriction = friction;
    }

    // The handler was registered at load rather than at enable, so it must leave the hub here: the hub
    // does not notice destroyed receivers, and a destroyed level must never be called.
    protected internal override void OnDisable()
    {
        StopHandling();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => StopHandling();

    void StopHandling()
    {
        endBeginHub?.OnLevelEndBegin.UnRegister(OnLevelEndBegin);
        endBeginHub = null;
    }
}
