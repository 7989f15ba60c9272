using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Turns relayed screen pointer events into the hub's pointer events. Stateless: the hub is
/// taken from the registry on every call, and every event is relayed whatever the game state; the
/// listeners decide whether to act.</summary>
public class InputSystem : TamsorBehaviour
{
    public void OnPointerDown(PointerEventData eventData) => Hub?.OnPointerDown.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => Hub?.OnPointerExit.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => Hub?.OnPointerUp.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => Hub?.OnBeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => Hub?.OnDrag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => Hub?.OnEndDrag.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => Hub?.OnPointerClick.Invoke(eventData);

    // Bindable from scene controls; deliberately without effect.
    public void RestartLevelInput() { }
    public void OpenSettingsPanelInput() { }

    // A missing hub is reported by the registry; the event is then dropped.
    static EventSystem? Hub => Tamsor.SystemContainer?.EventSystem;
}
