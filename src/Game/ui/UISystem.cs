namespace TamsorGames;

// Placeholder so the registry compiles; its owner replaces it.
public class UISystem : TamsorBehaviour
{
    public void ShowGameLoadingScreen(float duration) { }
}
