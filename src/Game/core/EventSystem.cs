/*
 * Lets components signal each other without holding references to one another. The fields own the
 * event objects and the properties hand out those same objects, so code that holds the hub can
 * register, unregister or invoke. Listeners such as CameraController and DrawingManager look the
 * hub up when enabled, keep their delegates and unregister them when disabled. Nothing is queued
 * or replayed, so a listener that registers after a raise has missed it.
 */
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The hub of the game's nineteen named events. Raising calls every listener at once, in
/// registration order, before the raise returns.</summary>
public class EventSystem : TamsorBehaviour
{
    readonly TamsorEvent onSave = new();
    readonly TamsorEvent<GameStates> onGameStateChanged = new();
    readonly TamsorEvent<PointerEventData> onPointerDown = new();
    readonly TamsorEvent<PointerEventData> onPointerExit = new();
    readonly TamsorEvent<PointerEventData> onPointerUp = new();
    readonly TamsorEvent<PointerEventData> onBeginDrag = new();
    readonly TamsorEvent<PointerEventData> onDrag = new();
    readonly TamsorEvent<PointerEventData> onEndDrag = new();
    readonly TamsorEvent<PointerEventData> onPointerClick = new();
    readonly TamsorEvent<CurrencyType> onCurrencyIncreased = new();
    readonly TamsorEvent<CurrencyType> onCurrencyDecreased = new();
    readonly TamsorEvent onLevelUnload = new();
    readonly TamsorEvent onLevelLoaded = new();
    readonly TamsorEvent onRestartLevel = new();
    readonly TamsorEvent onNextLevel = new();
    /// <summary>
    /// DrawingManager answers this by raising collidersIsntTriggerEvent from inside its handler.
    /// The nested raise is allowed because each event counts its own list changes.
    /// </summary>
    readonly TamsorEvent onLevelEndBegin = new();
    readonly TamsorEvent onWinLevel = new();
    readonly TamsorEvent onLoseLevel = new();
    readonly TamsorEvent collidersIsntTriggerEvent = new();

    /// <summary>
    /// A handler must not register or unregister on the event that is calling it: Invoke throws
    /// once that handler returns, and later listeners are not called.
    /// </summary>
    public TamsorEvent OnSave => onSave;
    public TamsorEvent<GameStates> OnGameStateChanged => onGameStateChanged;
    public TamsorEvent<PointerEventData> OnPointerDown => onPointerDown;
    public TamsorEvent<PointerEventData> OnPointerExit => onPointerExit;
    public TamsorEvent<PointerEventData> OnPointerUp => onPointerUp;
    public TamsorEvent<PointerEventData> OnBeginDrag => onBeginDrag;
    public TamsorEvent<PointerEventData> OnDrag => onDrag;
    public TamsorEvent<PointerEventData> OnEndDrag => onEndDrag;
    public TamsorEvent<PointerEventData> OnPointerClick => onPointerClick;
    public TamsorEvent<CurrencyType> OnCurrencyIncreased => onCurrencyIncreased;
    public TamsorEvent<CurrencyType> OnCurrencyDecreased => onCurrencyDecreased;
    /// <summary>
    /// DrawingManager returns its pooled shapes in this raise, so it has to come before the level
    /// copy is removed.
    /// </summary>
    public TamsorEvent OnLevelUnload => onLevelUnload;
    public TamsorEvent OnLevelLoaded => onLevelLoaded;
    public TamsorEvent OnRestartLevel => onRestartLevel;
    public TamsorEvent OnNextLevel => onNextLevel;
    public TamsorEvent OnLevelEndBegin => onLevelEndBegin;
    public TamsorEvent OnWinLevel => onWinLevel;
    public TamsorEvent OnLoseLevel => onLoseLevel;
    public TamsorEvent CollidersIsntTriggerEvent => collidersIsntTriggerEvent;
}
