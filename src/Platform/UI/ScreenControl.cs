using System.Reflection;

namespace TamsorGames.Platform.UI;

/// <summary>A control target that knows which arguments its operations accept (a link operation takes web
/// links only), so a bad argument in the data is found at load rather than at the click.</summary>
public interface IControlArgumentCheck
{
    /// <summary>Null when <paramref name="argument"/> suits <paramref name="operation"/>, otherwise why not.</summary>
    string? CheckArgument(string operation, string? argument);
}

/// <summary>A button: a click calls the public method named <see cref="operation"/> on <see cref="target"/>,
/// with no argument, or with <see cref="argument"/> when it is set (for example the link of a link
/// button). The method may return a value; it is ignored. The call is bound once into a delegate and
/// rebound only if the data changes, so a click costs no reflection. While held, the control's visual
/// shrinks slightly; its hit area does not.</summary>
public sealed class ScreenControl : Component, Data.IDataValidation, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>Drawn scale of a held control.</summary>
    public const float PressedScale = 0.94f;

    [Data] public Component? target;
    [Data] public string? operation;
    [Data] public string? argument;
    /// <summary>For a control whose operation takes its screen away (the level-end card's buttons): one click
    /// per showing, so a double click before the screen has gone does not run the operation twice.</summary>
    [Data] public bool oncePerShowing;
    bool clickedThisShowing;

    Action? bound;
    Component? boundTarget;
    string? boundOperation, boundArgument;

    public bool IsHeld { get; private set; }

    /// <summary>Nothing when a click can call the operation with its argument, otherwise why not. The data loader
    /// calls it at load.</summary>
    public IEnumerable<string> Validate()
    {
        var problem = Bind(out var error) is not null ? (target as IControlArgumentCheck)?.CheckArgument(operation ?? "", argument) : error;
        if (problem != null) yield return problem;
    }

    /// <summary>Calls the operation as a click would.</summary>
    public void Invoke()
    {
        var call = Bind(out var error);
        if (call == null)
        {
            Log.Error($"Screen control '{Name}' cannot run: {error}");
            return;
        }
        call();
    }

    // The click sounds after the operation, so switching the sound on is heard and switching it off is not.
    public void OnPointerClick(PointerEventData eventData)
    {
        if (oncePerShowing && clickedThisShowing) return;
        clickedThisShowing = true;
        var audio = Engine.GetService<Audio.AudioService>();
        Invoke();
        audio?.PlayClick();
    }
    public void OnPointerDown(PointerEventData eventData) => SetHeld(true);
    public void OnPointerUp(PointerEventData eventData) => SetHeld(false);
    public void OnPointerExit(PointerEventData eventData) => SetHeld(false);
    protected internal override void OnDisable()
    {
        SetHeld(false);
        clickedThisShowing = false;
    }

    void SetHeld(bool held)
    {
        IsHeld = held;
        var rect = SceneObject.GetComponent<ScreenRect>();
        if (rect != null) rect.pressScale = held ? PressedScale : 1f;
    }

    // The call a click makes, or null and the reason.
    Action? Bind(out string error)
    {
        error = "";
        if (bound != null && ReferenceEquals(target, boundTarget) && operation == boundOperation && argument == boundArgument)
            return bound;
        bound = null;
        var call = BuildCall(target, operation, argument, out error);
        if (call == null) return null;
        bound = call;
        boundTarget = target;
        boundOperation = operation;
        boundArgument = argument;
        return call;
    }

    /// <summary>A delegate calling <paramref name="op"/> on <paramref name="t"/> with <paramref name="arg"/>
    /// (or with no argument when it is empty), or null and the reason.</summary>
    static Action? BuildCall(Component? t, string? op, string? arg, out string error)
    {
        error = "";
        if (t == null) { error = "it has no target"; return null; }
        if (!t.IsAlive) { error = $"its target {t.GetType().Name} has been destroyed"; return null; }
        if (string.IsNullOrWhiteSpace(op)) { error = $"it has no operation to call on {t.GetType().Name}"; return null; }
        var type = t.GetType();
        bool hasArgument = !string.IsNullOrEmpty(arg);
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == op && !m.IsSpecialName && !m.IsGenericMethodDefinition).ToList();
        if (candidates.Count == 0)
        {
            error = $"{type.Name} has no public method '{op}'";
            var near = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => string.Equals(m.Name, op, StringComparison.OrdinalIgnoreCase)).Select(m => m.Name).FirstOrDefault();
            if (near != null) error += $" (did you mean '{near}'?)";
            return null;
        }
        var noArgument = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        var oneString = candidates.FirstOrDefault(m => m.GetParameters() is { Length: 1 } p && p[0].ParameterType == typeof(string));
        var method = hasArgument ? oneString : noArgument;
        if (method == null)
        {
            if (hasArgument && noArgument != null)
                error = $"{type.Name}.{op} takes no argument, but the argument \"{arg}\" is set";
            else if (!hasArgument && oneString != null)
                error = $"{type.Name}.{op} takes a string argument, but no argument is set";
            else
                error = $"{type.Name}.{op}({Signature(candidates[0])}) cannot be called by a control: it must take no argument or one string";
            return null;
        }
        // A returned value is dropped: the control only triggers the operation. (A delegate, not a compiled
        // expression: binding every control of the scene must not slow the start-up.)
        if (method.ReturnType == typeof(void))
        {
            if (!hasArgument) return method.CreateDelegate<Action>(t);
            var withArgument = method.CreateDelegate<Action<string>>(t);
            var given = arg ?? "";
            return () => withArgument(given);
        }
        object?[]? arguments = hasArgument ? new object?[] { arg } : null;
        return () => method.Invoke(t, arguments);
    }

    static string Signature(MethodInfo m) => string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name));
}
