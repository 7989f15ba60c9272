namespace TamsorGames;

/// <summary>A generic pooled object that shows a mesh while in use and hands itself back after 15 s.</summary>
public class PoolableSceneObject : TamsorBehaviour, IPoolable
{
    const float LIFETIME = 15f;

    [Data] public MeshRenderer? renderer;
    [Data] public string poolID = "";

    public string PoolID => poolID;

    // Parking deactivates the object, which ends the pending timer, so a parked object never fires it.
    protected internal override void OnEnable() =>
        DoAfterSecond(LIFETIME, () => Tamsor.SystemContainer?.PoolSystem?.Despawn(this));

    public void OnSpawn() { if (renderer != null) renderer.Enabled = true; }
    public void OnDespawn() { if (renderer != null) renderer.Enabled = false; }
}
