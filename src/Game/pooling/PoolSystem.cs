using System.Collections.Generic;

namespace TamsorGames;

/// <summary>The one entry point of pooling: hands out ready objects by pool id and parks them again.
/// Pools are made on first use and live, with everything parked in them, under this object for the
/// rest of the game, outside any level copy.</summary>
public class PoolSystem : TamsorBehaviour
{
    readonly List<Pool> pools = new();

    internal IReadOnlyList<Pool> Pools => pools;

    /// <summary>An object of <paramref name="spawnObject"/>'s pool id at the world pose, under
    /// <paramref name="parent"/> (the scene root when null). Take the component you need from the
    /// returned transform's object.</summary>
    public Transform Spawn(IPoolable spawnObject, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var pool = TryFindResponsiblePool(spawnObject);
        if (pool == null)
        {
            var holder = Engine.CreateObject(spawnObject.PoolID + " pool");
            holder.Transform.SetParent(Transform, true);
            pool = holder.AddComponent<Pool>();
            pool.InitializePool(spawnObject);
            pools.Add(pool);
        }
        return pool.Spawn(position, rotation, parent);
    }

    public void Despawn(IPoolable despawnObject)
    {
        var pool = TryFindResponsiblePool(despawnObject);
        if (pool == null)
        {
            PlatformLog.Warning("responsible pool bulunamadı");
            return;
        }
        pool.Despawn(despawnObject);
    }

    // Only the pool id counts: different templates with one id share a pool.
    Pool? TryFindResponsiblePool(IPoolable spawnObject)
    {
        var id = spawnObject.PoolID;
        for (int i = 0; i < pools.Count; i++)
            if (string.Equals(pools[i].prototype?.PoolID, id, StringComparison.Ordinal)) return pools[i];
        return null;
    }
}
