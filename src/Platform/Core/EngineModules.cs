namespace TamsorGames.Platform;

/// <summary>A physics world stepped by the frame loop: every world steps, then every world delivers the
/// notices it collected during its step (when reactions may change bodies again).</summary>
public interface IPhysicsWorld
{
    void Step(float dt);
    void DeliverNotices();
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
