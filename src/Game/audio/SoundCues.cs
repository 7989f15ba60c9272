using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>The sounds that follow the hub: the drop when the check icon ends a drawing level, the jingle of
/// the verdict, and the pen while a stroke is being drawn, quiet and higher the faster it moves.</summary>
public class SoundCues : TamsorBehaviour
{
    // Pointer speeds in reference pixels per second: below the first the pen is silent, at the second it
    // is at full (still quiet) loudness.
    const float SilentBelow = 40f, LoudestAt = 2500f;
    const float LowPitch = 160f, PitchPerSpeed = 0.25f;
    const float SpeedSmoothing = 0.3f;

    EventSystem? hub;
    DrawInputHandler? drawInput;
    Vector2 lastPointer;
    bool hasPointer;
    float speed;

    protected internal override void OnEnable()
    {
        hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) return;
        hub.OnLevelLoaded.Register(OnLevelLoaded);
        hub.OnLevelEndBegin.Register(OnLevelEndBegin);
        hub.OnWinLevel.Register(OnWinLevel);
        hub.OnLoseLevel.Register(OnLoseLevel);
    }

    protected internal override void OnDisable()
    {
        GameServices.SetPen(0f, LowPitch);
        if (hub == null) return;
        hub.OnLevelLoaded.UnRegister(OnLevelLoaded);
        hub.OnLevelEndBegin.UnRegister(OnLevelEndBegin);
        hub.OnWinLevel.UnRegister(OnWinLevel);
        hub.OnLoseLevel.UnRegister(OnLoseLevel);
        hub = null;
    }

    void OnLevelLoaded() => drawInput = Engine.FindFirst<DrawInputHandler>();

    // Rope levels play their own release.
    void OnLevelEndBegin()
    {
        if (Engine.FindFirst<DrawingManager>() != null) GameServices.PlaySound(GameSound.Drop);
    }

    void OnWinLevel() => GameServices.PlaySound(GameSound.Win);
    void OnLoseLevel() => GameServices.PlaySound(GameSound.Lose);

    protected internal override void Update()
    {
        var pointer = (Engine.Input as PointerEventSystem)?.Device;
        float dt = Engine.Time.RealDeltaTime, scale = Canvas.ScaleFor(Engine);
        bool drawing = pointer != null && drawInput != null && drawInput.IsAlive && drawInput.CurrentDrawingPanel != null;
        if (!drawing || pointer == null || !(dt > 0f) || !(scale > 0f))
        {
            hasPointer = false;
            speed = 0f;
            GameServices.SetPen(0f, LowPitch);
            return;
        }
        var position = pointer.Position;
        float now = hasPointer ? Vector2.Distance(position, lastPointer) / scale / dt : 0f;
        lastPointer = position;
        hasPointer = true;
        speed += (now - speed) * SpeedSmoothing;
        float loudness = speed < SilentBelow ? 0f : Math.Clamp(speed / LoudestAt, 0.3f, 1f);
        GameServices.SetPen(loudness, LowPitch + speed * PitchPerSpeed);
    }
}
