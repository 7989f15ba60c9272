namespace TamsorGames;

/// <summary>An object that a pool hands out and parks instead of creating and destroying it.</summary>
public interface IPoolable
{
    /// <summary>Called when a parked object is handed out again, after it has been placed and activated.
    /// A brand-new copy does not get it: it starts from its template's state.</summary>
    void OnSpawn();

    /// <summary>Called when the object is parked, while it is still active and under its old parent.</summary>
    void OnDespawn();

    Transform Transform { get; }

    /// <summary>The pool key; a template and all its copies share it.</summary>
    string PoolID { get; }
}
