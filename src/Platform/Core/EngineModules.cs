#nullable enable
namespace TamsorGames.Platform;

/// <summary>A physics world stepped by the frame loop: every world steps, then every world delivers the
/// notices it collected during its step (when reactions may change bodies again).</summary>
public interface IPhysicsWorld
{
    void Step(float dt);
    void DeliverNotices();

    /// <summary>Set once a step left a body with a position, rotation or velocity that is not a finite number
    /// (or the step failed): from then on the world does not step, so nothing it holds moves or touches,
    /// until <see cref="ClearFault"/>.</summary>
    PhysicsFault? Fault { get; }

    /// <summary>Raised once, when the world faults. Without a handler the world logs the fault as an error.</summary>
    event Action<PhysicsFault>? Faulted;

    /// <summary>Lets the world step again (once what made it fault is gone).</summary>
    void ClearFault();
}

/// <summary>Why a physics world stopped: the body (its object's path from the scene's top) and what of it is not a
/// number.</summary>
public sealed record PhysicsFault(string Dimension, string Body, string What)
{
    public override string ToString() => Body.Length == 0
        ? $"the {Dimension} physics step failed ({What})"
        : $"the {Dimension} physics of body '{Body}' turned non-finite ({What})";
}

/// <summary>Step 5 of the frame: turns the pointer device into pointer events.</summary>
public interface IInputStage
{
    void Run();
}

/// <summary>Step 7 of the frame, after the routines: tweens and other game-time animation.</summary>
public interface IFrameTicker
{
    void Tick(float gameDelta);
}

/// <summary>Step 8 of the frame. The headless engine has none.</summary>
public interface IRenderStage
{
    void Render();
}
