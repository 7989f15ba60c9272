using TamsorGames.Platform.Data;
using TamsorGames.Platform.Physics2D;

namespace TamsorGames;

/// <summary>One small circle of a drawn shape's outline, pooled. It starts every life as a trigger, so a
/// fresh stroke can find what it overlaps without pushing it, and turns solid on the hub's signal.</summary>
public class ColliderObject : TamsorBehaviour, IPoolable, IDataValidation
{
    [Data] public string poolID = "";
    [Data, Required("the collider object has no circle collider")] public CircleCollider2D col = null!; // the loader refuses data without it

    EventSystem? eventSystem;
    Action? onCollidersIsntTrigger; // one delegate per object, so pooled reuse allocates nothing

    public string PoolID => poolID;

    protected internal override void OnEnable()
    {
        eventSystem = Tamsor.SystemContainer?.EventSystem;
        eventSystem?.CollidersIsntTriggerEvent.Register(onCollidersIsntTrigger ??= OnCollidersIsntTriggerEvent);
        MakeTrigger();
    }

    protected internal override void OnDisable()
    {
        eventSystem?.CollidersIsntTriggerEvent.UnRegister(onCollidersIsntTrigger);
        MakeTrigger();
    }

    public void OnSpawn() => MakeTrigger();
    public void OnDespawn() => MakeTrigger();

    void OnCollidersIsntTriggerEvent()
    {
        if (col != null) col.IsTrigger = false;
    }

    void MakeTrigger()
    {
        if (col != null) col.IsTrigger = true;
    }

    public IEnumerable<string> Validate()
    {
        if (string.IsNullOrEmpty(poolID)) yield return "poolID is empty: the collider object cannot be pooled";
    }
}
