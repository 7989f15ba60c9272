namespace TamsorGames;

// Placeholder so the registry compiles; its owner replaces it.
public class LevelSystem : TamsorBehaviour
{
    public void RestartLevel() { }
}
