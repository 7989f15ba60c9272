namespace TamsorGames;

/// <summary>Developer aid: while A or D is held, spawns one of two test templates per frame at a random
/// point, which, with their self-return, exercises creation, parking and reuse.</summary>
public class PoolTester : TamsorBehaviour
{
    const float MIN = -14.77f, MAX = 15.62f;

    /// <summary>Set by the host when the game runs with developer keys; off otherwise.</summary>
    public static bool DevMode;

    /// <summary>Whether a key (upper-case letter) is held; the window host fills it, tests drive it.</summary>
    public static Func<char, bool> KeyHeld;

    [Data] public PoolableSceneObject firstTestTemplate;
    [Data] public PoolableSceneObject secondTestTemplate;

    // Seeded so a headless run with the same keys gives the same positions.
    readonly Random random = new(1);

    protected internal override void Update()
    {
        var keyHeld = KeyHeld;
        if (!DevMode || keyHeld == null) return;
        if (keyHeld('A')) SpawnAtRandomPoint(firstTestTemplate);
        if (keyHeld('D')) SpawnAtRandomPoint(secondTestTemplate);
    }

    void SpawnAtRandomPoint(PoolableSceneObject template)
    {
        if (template == null) return;
        var pools = Tamsor.SystemContainer?.PoolSystem;
        if (pools == null) return;
        float r = MIN + (float)random.NextDouble() * (MAX - MIN);
        pools.Spawn(template, new Vector3(r, r, r), Quaternion.Identity, null);
    }
}
