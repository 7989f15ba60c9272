using TamsorGames.Platform.Input;

namespace TamsorGames;

/// <summary>Developer aid: while A or D is held, spawns one of two test templates per frame at a random
/// point, which, with their self-return, exercises creation, parking and reuse.</summary>
public class PoolTester : TamsorBehaviour
{
    const float MIN = -14.77f, MAX = 15.62f;

    /// <summary>Set by the host when the game runs with developer keys; off otherwise.</summary>
    public static bool DevMode { get; set; }

    [Data] public PoolableSceneObject? firstTestTemplate;
    [Data] public PoolableSceneObject? secondTestTemplate;

    // Seeded so a headless run with the same keys gives the same positions.
    readonly Random random = new(1);

    protected internal override void Update()
    {
        if (!DevMode) return;
        var keys = Engine.Keyboard;
        if (keys.IsDown(Key.A)) SpawnAtRandomPoint(firstTestTemplate);
        if (keys.IsDown(Key.D)) SpawnAtRandomPoint(secondTestTemplate);
    }

    void SpawnAtRandomPoint(PoolableSceneObject? template)
    {
        if (template == null) return;
        var pools = Tamsor.SystemContainer?.PoolSystem;
        if (pools == null) return;
        float r = MIN + (float)random.NextDouble() * (MAX - MIN);
        pools.Spawn(template, new Vector3(r, r, r), Quaternion.Identity, null);
    }
}
