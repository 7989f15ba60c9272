namespace TamsorGames;

/// <summary>Development aid of the 3D test scene, which has no verdict: restarts the level after
/// <see cref="seconds"/> of game time, so what falls in it falls again.</summary>
public class RestartAfter : TamsorBehaviour
{
    [Data, Positive] public float seconds = 12f;

    protected internal override void OnEnable() =>
        DoAfterSecond(seconds, () => Tamsor.SystemContainer?.LevelSystem?.RestartLevel());
}
