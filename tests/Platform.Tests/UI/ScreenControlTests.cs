/*
 * Checks that a ScreenControl, given a target component, an operation name and an optional string
 * argument, calls the matching method when clicked, and reports a mismatch through both Validate
 * and the log. Scene builds a centred button wired to a ControlTarget, whose methods append to
 * Calls, the list the assertions read. The click tests set the operation, queue pointer input and
 * then call Play, which runs frames until that input is used up, so their assertions come after
 * it.
 */
using System.Collections.Generic;
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests.UI;

sealed class ControlTarget : Component
{
    /// <summary>
    /// Kept in call order and compared whole, so an extra or repeated call fails a test as surely
    /// as a missing one.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Ping");
    public float Measure() { Calls.Add("Measure"); return 1.5f; }
    public void Open(string link) => Calls.Add($"Open {link}");
    /// <summary>
    /// The two overloads share a name, so the argument decides: null selects this one, "x" selects
    /// the one taking a string.
    /// </summary>
    public void Either() => Calls.Add("Either()");
    public void Either(string s) => Calls.Add($"Either({s})");
    /// <summary>
    /// Has a single parameter, but an int, so matching on the parameter count alone would wrongly
    /// accept it.
    /// </summary>
    public void SetLevel(int level) => Calls.Add($"SetLevel {level}");
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A control's operation is found by name on its target instance.")]
    public void Pair(string a, string b) { }
    public bool Flag { get; set; }
}

public class ScreenControlTests
{
    /// <summary>
    /// The 200 px button covers 440 to 640 across and 860 to 1060 up, so a tap at (540, 960) hits
    /// its middle. The operation is left for the caller to set.
    /// </summary>
    static (UiScene ui, ScreenControl control, ControlTarget target) Scene()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var target = ui.Engine.CreateObject("Systems").AddComponent<ControlTarget>();
        var button = UiScene.Element(canvas, "Button", new Vector2(200));
        button.AddComponent<Image>();
        var control = button.AddComponent<ScreenControl>();
        control.target = target;
        return (ui, control, target);
    }

    /// <summary>
    /// Columns are operation, argument, a part of the expected error and the expected call; exactly
    /// one of the last two is null in each row.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, null, "Ping")]
    [InlineData("Measure", null, null, "Measure")]                 // a returned value is ignored
    [InlineData("Open", "https://example.org", null, "Open https://example.org")]
    [InlineData("Either", null, null, "Either()")]
    [InlineData("Either", "x", null, "Either(x)")]
    [InlineData("Open", null, "takes a string argument", null)]
    [InlineData("Ping", "x", "takes no argument", null)]
    [InlineData("Pong", null, "has no public method 'Pong'", null)]
    [InlineData("ping", null, "did you mean 'Ping'", null)]
    [InlineData("SetLevel", null, "must take no argument or one string", null)]
    [InlineData("Pair", "a", "must take no argument or one string", null)]
    [InlineData("get_Flag", null, "has no public method", null)]   // property accessors are not operations
    [InlineData("", null, "has no operation", null)]
    public void Validate_AndClick_FollowTheOperationsSignature(string operation, string? argument, string? error, string? call)
    {
        var (ui, control, target) = Scene();
        control.operation = operation;
        control.argument = argument;

        var message = string.Join("; ", control.Validate());
        ui.Pointer.Tap(new Vector2(540, 960));
        ui.Play();

        if (error == null)
        {
            Assert.Empty(message);
            Assert.Equal(new[] { call }, target.Calls);
        }
        else
        {
            Assert.Contains(error, message);
            Assert.Empty(target.Calls);
            Assert.Contains(ui.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error)); // a click reports it
        }
    }

    [Fact]
    public void Validate_ReportsMissingOrDestroyedTarget()
    {
        var (ui, control, target) = Scene();
        control.operation = "Ping";
        // No frame runs after this, so Validate has to notice the destruction at once. The control
        // still holds a non-null reference, hence a different message from the null case below.
        ui.Engine.Destroy(target.SceneObject);
        Assert.Contains("destroyed", string.Join("; ", control.Validate()));
        control.target = null;
        Assert.Contains("no target", string.Join("; ", control.Validate()));
    }

    [Fact]
    public void Click_FollowsDataChangedAfterTheFirstBinding()
    {
        var (ui, control, target) = Scene();
        control.operation = "Ping";
        ui.Pointer.Tap(new Vector2(540, 960));
        ui.Play();
        // Both the name and the argument change on the same control, so a method looked up for the
        // first click must not be reused for the second.
        control.operation = "Open";
        control.argument = "https://example.org/a";
        ui.Pointer.Tap(new Vector2(540, 960));
        ui.Play();
        Assert.Equal(new[] { "Ping", "Open https://example.org/a" }, target.Calls);
    }

    [Fact]
    public void HeldControl_ShrinksOnlyInDrawing_AndStillClicksAfterMovingAndAtItsEdge()
    {
        var (ui, control, target) = Scene();
        control.operation = "Ping";
        // Just inside the right edge of the 200 px button: outside its held (shrunken) drawing.
        var edge = new Vector2(639, 960);
        // Nothing is released yet, so Play ends with the pointer still down and IsHeld can be
        // read. The pointer goes from x 639 to 599 and back.
        ui.Pointer.Press(edge).MoveTo(edge - new Vector2(40, 0)).MoveTo(edge);
        ui.Play();
        Assert.True(control.IsHeld);
        ui.Pointer.Release();
        ui.Play();

        // Moving past the drag threshold does not start a drag on a control that takes no drags.
        Assert.Equal(new[] { "Ping" }, target.Calls);
        Assert.False(control.IsHeld);
    }
}
