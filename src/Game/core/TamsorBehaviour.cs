using System.Collections.Generic;

namespace TamsorGames;

/// <summary>Common base of the game's components: two hooks shortly after enabling, delayed actions and a
/// log shortcut. A subclass that defines its own enable or disable reaction replaces the base one.</summary>
public abstract class TamsorBehaviour : Component
{
    protected internal override void OnEnable() => StartRoutine(FirstPhysicsStepsCor());

    /// <summary>Disabling cancels everything scheduled with DoAfterSecond or DoAfterPhysicsStep.</summary>
    protected internal override void OnDisable() => StopAllRoutines();

    protected virtual void OnFirstPhysicsStep() { }
    protected virtual void OnSecondPhysicsStep() { }

    IEnumerator<Wait> FirstPhysicsStepsCor()
    {
        yield return Wait.NextFrame;
        OnFirstPhysicsStep();
        yield return Wait.PhysicsStep;
        OnSecondPhysicsStep();
    }

    /// <summary>Calls <paramref name="action"/> one frame and then <paramref name="delay"/> seconds of game time later.</summary>
    public RoutineHandle DoAfterSecond(float delay, Action action) => StartRoutine(DoAfterSecondCor(delay, action));

    /// <summary>Calls <paramref name="action"/> one frame and then ceil(<paramref name="count"/>) physics steps later.</summary>
    public RoutineHandle DoAfterPhysicsStep(float count, Action action) => StartRoutine(DoAfterPhysicsStepCor(count, action));

    static IEnumerator<Wait> DoAfterSecondCor(float delay, Action action)
    {
        yield return Wait.NextFrame;
        yield return Wait.ForSeconds(delay);
        action();
    }

    static IEnumerator<Wait> DoAfterPhysicsStepCor(float count, Action action)
    {
        yield return Wait.NextFrame;
        for (int i = 0; i < count; i++) yield return Wait.PhysicsStep;
        action();
    }

    protected void Log(string message) => PlatformLog.Info(message);
}
