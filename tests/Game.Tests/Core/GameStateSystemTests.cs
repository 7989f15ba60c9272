/*
 * Drives GameStateSystem in a scene built by Fixture, with or without the EventSystem that carries
 * its announcements. For each announcement the fixture records the new state together with the
 * current and previous state as a listener reads them at that moment, which shows whether the
 * change came first. The routine tests compare the number of running routines before and after a
 * change.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests;

public class GameStateSystemTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();
        public readonly GameStateSystem States;
        public readonly List<(GameStates New, GameStates Current, GameStates Previous)> Announced = new();

        /// <summary>
        /// Registration follows StartScene, so Announced holds nothing from start-up. Without the
        /// hub the null-conditional call skips it and the list stays empty.
        /// </summary>
        public Fixture(bool withHub = true)
        {
            Game.AddRegistry(withHub ? new[] { typeof(EventSystem), typeof(GameStateSystem) } : new[] { typeof(GameStateSystem) });
            Game.Engine.StartScene();
            States = Game.System<GameStateSystem>();
            Game.Engine.FindFirst<EventSystem>()?.OnGameStateChanged.Register(s => Announced.Add((s, States.CurrentGameState, States.PreGameState)));
        }

        /// <summary>
        /// A null list counts as no routines. Tests that start from this value use the difference,
        /// so a routine left from start-up does not distort the count.
        /// </summary>
        public int RunningRoutines => States.routines?.Count(r => r.IsRunning) ?? 0;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Plain numbers are cast to GameStates, so a row can use 18, which is no member. Setting the
    /// state already held is no change: 27 twice announces once and leaves 0 as previous, while 3,
    /// 12, 3 announces three times and ends with 12 as previous.
    /// </summary>
    public static TheoryData<int[], int[], int, int> Sequences => new()
    {
        // states set in turn; states announced; current; previous
        { new[] { 0 }, Array.Empty<int>(), 0, 0 },
        { new[] { 27 }, new[] { 27 }, 27, 0 },
        { new[] { 27, 27 }, new[] { 27 }, 27, 0 },
        { new[] { 18 }, new[] { 18 }, 18, 0 },
        { new[] { 3, 12, 3 }, new[] { 3, 12, 3 }, 3, 12 },
    };

    [Theory, MemberData(nameof(Sequences))]
    public void SetGameState_AnnouncesEachChangeOnce_AfterTheStateHasChanged(int[] set, int[] announced, int current, int previous)
    {
        using var f = new Fixture();
        foreach (var s in set) f.States.SetGameState((GameStates)s);
        Assert.Equal(announced.Select(s => (GameStates)s), f.Announced.Select(a => a.New));
        Assert.All(f.Announced, a => Assert.Equal(a.New, a.Current)); // listeners already see the new state
        Assert.Equal((GameStates)current, f.States.CurrentGameState);
        Assert.Equal((GameStates)previous, f.States.PreGameState);
        // The previous state is also up to date when listeners run, so the last recorded one
        // matches the final one.
        if (f.Announced.Count > 0) Assert.Equal(f.Announced[^1].Previous, f.States.PreGameState);
    }

    [Theory]
    [InlineData(27, 1)]
    [InlineData(18, 0)] // not a member: no state routine
    public void SetGameState_StartsARoutineOnlyForAMember(int state, int started)
    {
        using var f = new Fixture();
        int before = f.RunningRoutines;
        f.States.SetGameState((GameStates)state);
        Assert.Equal(started, f.RunningRoutines - before);
    }

    [Fact]
    public void SecondChangeInAFrame_StopsTheFirstStatesRoutine_AndRoutinesEndAfterAFrame()
    {
        using var f = new Fixture();
        int before = f.RunningRoutines;
        f.States.SetGameState(GameStates.LevelLoadingState);
        f.States.SetGameState(GameStates.LevelPlayingState);
        // Two changes each start a routine; a net gain of one shows that the second change stopped
        // the first.
        Assert.Equal(1, f.RunningRoutines - before);
        f.Game.Engine.RunFrames(3);
        Assert.Equal(0, f.RunningRoutines);
    }

    [Fact]
    public void MissingHub_ChangesTheStateWithoutAnnouncing()
    {
        using var f = new Fixture(withHub: false);
        f.States.SetGameState(GameStates.GameQuitingState);
        Assert.Equal(GameStates.GameQuitingState, f.States.CurrentGameState);
        Assert.Equal(1, f.Game.Messages.Count(LogLevel.Error, "TamsorGames.EventSystem is not found."));
    }
}
