using System.Collections.Generic;

namespace TamsorGames;

/// <summary>The parked copies of one pool id, on a scene object of their own under the pool system.
/// It grows by one copy whenever it is asked for an object while nothing is parked.</summary>
public class Pool : TamsorBehaviour
{
    Transform? _thisTransform;
    readonly Queue<IPoolable> pool = new();

    Transform thisTransform => _thisTransform ??= Transform;

    /// <summary>The template this pool copies.</summary>
    public IPoolable? prototype { get; private set; }

    internal int ParkedCount => pool.Count;
    internal IEnumerable<IPoolable> Parked => pool;

    public void InitializePool(IPoolable prototype) => this.prototype = prototype;

    public Transform Spawn(Vector3 position, Quaternion rotation, Transform? parent) =>
        pool.Count > 0 ? GetFromPool(position, rotation, parent) : InstantiateBrandNewObject(position, rotation, parent);

    /// <summary>Parks the object. Callers hand an object back at most once per hand-out: the pool keeps no
    /// record of what is in use.</summary>
    public void Despawn(IPoolable despawnObject)
    {
        pool.Enqueue(despawnObject);
        despawnObject.OnDespawn();
        despawnObject.Transform.SetParent(thisTransform, true);
        despawnObject.Transform.SceneObject.SetActive(false);
    }

    Transform GetFromPool(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var item = pool.Dequeue(); // the one parked longest
        var t = item.Transform;
        t.SetPositionAndRotation(position, rotation);
        t.SetParent(parent, true);
        t.SceneObject.SetActive(true);
        item.OnSpawn();
        return item.Transform;
    }

    Transform InstantiateBrandNewObject(Vector3 position, Quaternion rotation, Transform? parent) =>
        Engine.Instantiate(Prototype.Transform.SceneObject, position, rotation, parent).Transform;

    IPoolable Prototype => prototype ?? throw new InvalidOperationException($"Pool '{Name}' was never given its template.");
}
