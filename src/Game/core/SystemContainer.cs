namespace TamsorGames;

/// <summary>The registry of the nine systems. It creates nothing: each system is found in the scene on
/// first use and kept; a lookup that finds nothing is reported and not remembered.</summary>
public class SystemContainer : TamsorBehaviour
{
    GameStateSystem? gameStateSystem;
    SaveSystem? saveSystem;
    EventSystem? eventSystem;
    LevelSystem? levelSystem;
    InputSystem? inputSystem;
    PoolSystem? poolSystem;
    CurrencySystem? currencySystem;
    UISystem? uISystem;
    CameraSystem? cameraSystem;

    public GameStateSystem? GameStateSystem => Alive(gameStateSystem) ?? (gameStateSystem = TryFindSystem<GameStateSystem>());
    public SaveSystem? SaveSystem => Alive(saveSystem) ?? (saveSystem = TryFindSystem<SaveSystem>());
    public EventSystem? EventSystem => Alive(eventSystem) ?? (eventSystem = TryFindSystem<EventSystem>());
    public LevelSystem? LevelSystem => Alive(levelSystem) ?? (levelSystem = TryFindSystem<LevelSystem>());
    public InputSystem? InputSystem => Alive(inputSystem) ?? (inputSystem = TryFindSystem<InputSystem>());
    public PoolSystem? PoolSystem => Alive(poolSystem) ?? (poolSystem = TryFindSystem<PoolSystem>());
    public CurrencySystem? CurrencySystem => Alive(currencySystem) ?? (currencySystem = TryFindSystem<CurrencySystem>());
    public UISystem? UISystem => Alive(uISystem) ?? (uISystem = TryFindSystem<UISystem>());
    public CameraSystem? CameraSystem => Alive(cameraSystem) ?? (cameraSystem = TryFindSystem<CameraSystem>());

    // A cached system that was destroyed (only possible when a test tears a scene down) is looked up again.
    static T? Alive<T>(T? system) where T : Component => system != null && system.IsAlive ? system : null;

    T? TryFindSystem<T>() where T : Component
    {
        LookupCount++;
        var found = Engine.FindFirst<T>();
        if (found == null) PlatformLog.Error(string.Format("{0} is not found.", typeof(T).FullName));
        return found;
    }

    /// <summary>Scene lookups made so far, for tests of the caching.</summary>
    internal int LookupCount;
}
