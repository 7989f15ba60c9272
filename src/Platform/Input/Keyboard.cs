#nullable enable
namespace TamsorGames.Platform.Input;

/// <summary>The keys the game reads. Backends map their own key codes onto these.</summary>
public enum Key
{
    Escape,
    A,
    D,
    F5,
    F6,
    Space,
    /// <summary>Either Enter key (the main one or the keypad's).</summary>
    Enter,
    R,
    N,
    Backspace,
    Z,
    F11,
    /// <summary>Either Control key.</summary>
    Control,
    /// <summary>Either Alt key.</summary>
    Alt,
    /// <summary>Either Shift key.</summary>
    Shift,
    // The level editor's keys.
    Tab,
    Delete,
    Y,
    S,
    G,
    Q,
    E,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    LeftBracket,
    RightBracket,
    /// <summary>Opens the Levels screen.</summary>
    L,
}

/// <summary>The keyboard as the engine sees it, sampled once per frame before any reaction runs: a key
/// tapped within one frame still counts as pressed (and held) in the next one.</summary>
public interface IKeyboard
{
    /// <summary>Takes in what happened since the last frame. The engine calls it at the start of each frame.</summary>
    void BeginFrame();

    /// <summary>True in the one frame after the key went down.</summary>
    bool WasPressed(Key key);

    /// <summary>True while the key is held, and in the frame of a tap.</summary>
    bool IsDown(Key key);
}

/// <summary>No keyboard at all: every key is up (headless runs).</summary>
public sealed class NoKeyboard : IKeyboard
{
    public static readonly NoKeyboard Instance = new();
    NoKeyboard() { }
    public void BeginFrame() { }
    public bool WasPressed(Key key) => false;
    public bool IsDown(Key key) => false;
}

/// <summary>A keyboard driven by code (tests, scripted runs): taps and holds are queued and take effect at
/// the next frame, as a real keyboard's do.</summary>
public sealed class ScriptedKeyboard : IKeyboard
{
    readonly HashSet<Key> held = new(), pressed = new(), queuedTaps = new(), queuedDown = new(), queuedUp = new();

    /// <summary>Presses and releases the key between two frames: pressed and down for the next frame only.</summary>
    public void Tap(Key key) => queuedTaps.Add(key);

    public void Hold(Key key) => queuedDown.Add(key);

    public void Release(Key key) => queuedUp.Add(key);

    public void BeginFrame()
    {
        pressed.Clear();
        foreach (var k in queuedDown) if (held.Add(k)) pressed.Add(k);
        foreach (var k in queuedUp) held.Remove(k);
        foreach (var k in queuedTaps) pressed.Add(k);
        queuedDown.Clear();
        queuedUp.Clear();
        queuedTaps.Clear();
    }

    public bool WasPressed(Key key) => pressed.Contains(key);
    public bool IsDown(Key key) => held.Contains(key) || pressed.Contains(key);
}
