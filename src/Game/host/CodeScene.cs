namespace TamsorGames;

/// <summary>The main scene built in code: the root, the registry and one object per system. It stands in
/// for the scene data file until the loader reads it.</summary>
public static class CodeScene
{
    public static void Build(Engine engine)
    {
        engine.CreateObject("Tamsor").AddComponent<Tamsor>();
        var systems = engine.CreateObject("Systems");
        systems.AddComponent<SystemContainer>();
        var parent = systems.Transform;
        AddSystem<EventSystem>(engine, parent);
        AddSystem<GameStateSystem>(engine, parent);
        AddSystem<SaveSystem>(engine, parent);
        AddSystem<LevelSystem>(engine, parent);
        AddSystem<InputSystem>(engine, parent);
        AddSystem<PoolSystem>(engine, parent);
        AddSystem<CurrencySystem>(engine, parent);
        AddSystem<UISystem>(engine, parent);
        AddSystem<CameraSystem>(engine, parent);
    }

    static void AddSystem<T>(Engine engine, Transform parent) where T : Component, new() =>
        engine.CreateObject(typeof(T).Name, parent).AddComponent<T>();
}
