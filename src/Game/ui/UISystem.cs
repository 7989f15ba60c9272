namespace TamsorGames;

// Placeholder with the public surface other systems call; the UI helper replaces the bodies.
public class UISystem : TamsorBehaviour
{
    public void ShowGameLoadingScreen(float duration) { }
    public float DoSceneTransitionFade(float fadeInDuration, float fadeOutDuration, float waitBetweenFade) => fadeInDuration;
    public void ShowGameplayBasicsCanvas() { }
    public void HideGameplayBasicsCanvas() { }
    public void ShowLevelCounter() { }
    public void HideLevelCounter() { }
    public void SetLevelCounter(int level) { }
    public void ShowCheckIcon() { }
    public void HideCheckIcon() { }
    public void OnLevelEndBegin() { }
}
