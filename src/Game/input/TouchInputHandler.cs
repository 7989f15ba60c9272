using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The relay on the screen element that covers the play area: hands each of the seven pointer
/// events, unchanged, to the input system.</summary>
public class TouchInputHandler : TamsorBehaviour,
    IPointerDownHandler, IPointerExitHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler,
    IDragHandler, IPointerClickHandler
{
    InputSystem? _inputSystem;

    // Found by a scene search rather than the registry, so a relay works in any scene that holds an
    // input system. Nothing found is not kept: the event is dropped and the next one searches again.
    InputSystem? inputSystem
    {
        get
        {
            if (_inputSystem == null || !_inputSystem.IsAlive) _inputSystem = Engine?.FindFirst<InputSystem>();
            return _inputSystem;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => inputSystem?.OnPointerDown(eventData);
    public void OnPointerExit(PointerEventData eventData) => inputSystem?.OnPointerExit(eventData);
    public void OnPointerUp(PointerEventData eventData) => inputSystem?.OnPointerUp(eventData);
    public void OnBeginDrag(PointerEventData eventData) => inputSystem?.OnBeginDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => inputSystem?.OnEndDrag(eventData);
    public void OnDrag(PointerEventData eventData) => inputSystem?.OnDrag(eventData);
    public void OnPointerClick(PointerEventData eventData) => inputSystem?.OnPointerClick(eventData);
}
