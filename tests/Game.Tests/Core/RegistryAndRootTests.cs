/*
 * Covers how systems are looked up through the registry in Tamsor.SystemContainer, and what the
 * Tamsor root sets at start-up and on quitting. Each test builds a scene with just the systems it
 * wants present, starts it, and reads the outcome from the logged messages or the systems
 * themselves. Leaving parts out shows the difference between a missing system, which is logged as
 * an error, and a missing registry, which is passed over silently.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class RegistryAndRootTests
{
    [Fact]
    public void SystemProperty_AskedTwice_ReturnsTheSameSystemAfterOneLookup()
    {
        using var game = new TestGame();
        var registry = game.AddRegistry(typeof(EventSystem));
        game.Engine.StartScene();
        // Start-up may have looked systems up already, so the difference is what counts. The
        // second request adds nothing because the first result is kept.
        int before = registry.LookupCount;
        var first = registry.EventSystem;
        var second = registry.EventSystem;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, registry.LookupCount - before);
        Assert.Same(registry, Tamsor.SystemContainer);
    }

    [Fact]
    public void MissingSystem_IsReportedAtEveryRequest_AndFoundOnceItExists()
    {
        using var game = new TestGame();
        var registry = game.AddRegistry();
        game.Engine.StartScene();
        // A failed lookup is not remembered: each request searches and reports again, which is
        // also why the system is found as soon as it has been added.
        Assert.Null(registry.UISystem);
        Assert.Null(registry.UISystem);
        Assert.Equal(2, game.Messages.Count(LogLevel.Error, "TamsorGames.UISystem is not found."));

        var ui = game.Add<UISystem>();
        Assert.Same(ui, registry.UISystem);
        Assert.Equal(2, game.Messages.Count(LogLevel.Error, "TamsorGames.UISystem is not found.")); // no further report
    }

    [Fact]
    public void MissingRegistry_IsNotReported()
    {
        using var game = new TestGame();
        game.Engine.StartScene();
        Assert.Null(Tamsor.SystemContainer);
        Assert.Empty(game.Messages.Entries);
    }

    /// <summary>
    /// A message at the set level passes, but the order is not plain severity: Exception passes at
    /// Warning, while Assert is dropped at Error.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Error, true)]
    [InlineData(LogLevel.Warning, LogLevel.Exception, true)]
    [InlineData(LogLevel.Error, LogLevel.Assert, false)]
    public void RootLogType_FiltersMessagesByLevel(LogLevel logType, LogLevel message, bool passes)
    {
        using var game = new TestGame();
        game.Add<Tamsor>().logType = logType;
        game.Engine.StartScene();
        Log.Write(message, "probe");
        Assert.Equal(passes ? 1 : 0, game.Messages.Count(message, "probe"));
    }

    [Theory]
    [InlineData("registry and state machine", true, 0)]
    [InlineData("registry without state machine", false, 1)]
    [InlineData("no registry", false, 0)]
    public void RootCreation_SwitchesHapticsOnLast_AndNotWhenTheStateMachineIsMissing(string scene, bool hapticsOn, int reports)
    {
        using var game = new TestGame();
        // Haptics begin switched off, so finding them on afterwards proves that start-up did it.
        var haptics = new Haptics(() => 0) { Enabled = false };
        game.Engine.SetService(haptics);
        game.Add<Tamsor>();
        if (scene == "registry and state machine") game.AddRegistry(typeof(EventSystem), typeof(GameStateSystem));
        else if (scene == "registry without state machine") game.AddRegistry(typeof(EventSystem));
        game.Engine.StartScene();

        var app = game.Engine.Application;
        // These settings hold in all three scenes, so they do not depend on the registry or the
        // state machine; haptics do. With no registry there is nothing to ask for a state machine,
        // hence no report.
        Assert.True(app.ScreenNeverSleeps && !app.MultiTouchEnabled && !app.SimulateMouseWithTouches, scene);
        Assert.Equal(hapticsOn, haptics.Enabled);
        Assert.Equal(reports, game.Messages.Count(LogLevel.Error, "TamsorGames.GameStateSystem is not found."));
    }

    [Fact]
    public void Quit_SetsTheQuittingState_AndAnnouncesIt()
    {
        using var game = new TestGame();
        game.Add<Tamsor>();
        game.AddRegistry(typeof(EventSystem), typeof(GameStateSystem));
        game.Engine.StartScene();
        var announced = new List<GameStates>();
        // Registered after start-up, so the list should hold the quitting state alone.
        game.System<EventSystem>().OnGameStateChanged.Register(announced.Add);
        game.Quit();
        var states = game.System<GameStateSystem>();
        Assert.Equal(new[] { GameStates.GameQuitingState }, announced);
        Assert.Equal(GameStates.GameQuitingState, states.CurrentGameState);
        Assert.Equal(GameStates.GameOpeningState, states.PreGameState);
    }

    sealed class EarlyListener : TamsorBehaviour
    {
        public int Calls;
        /// <summary>
        /// The null-conditional chain would skip registration without a word if the registry or hub
        /// could not be reached at this moment; Calls would then stay 0 and the test fail.
        /// </summary>
        protected internal override void OnEnable() => Tamsor.SystemContainer?.EventSystem?.OnLevelLoaded.Register(Handle);
        void Handle() => Calls++;
    }

    [Fact]
    public void ComponentEnabledBeforeTheRegistryAtStartUp_StillFindsTheHub()
    {
        using var game = new TestGame();
        var listener = game.Add<EarlyListener>(); // ahead of the registry and the hub in the scene
        game.AddRegistry(typeof(EventSystem));
        game.Engine.StartScene();
        game.System<EventSystem>().OnLevelLoaded.Invoke();
        Assert.Equal(1, listener.Calls);
        Assert.Empty(game.Messages.Entries);
    }
}
