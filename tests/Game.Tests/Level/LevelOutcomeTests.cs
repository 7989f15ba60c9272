/*
 * Plays out the end of a level frame by frame and checks which verdict the LevelManager gives, and
 * when. A test adds figures and perhaps a drawn shape under the level object, calls Start, sets
 * the shape's motion, reports deaths, then calls BeginEnd and RunUntil. Hub listeners store each
 * verdict with its time since the end began, so one list shows the result, its moment and any
 * verdict too many.
 */
using System.Numerics;
using TamsorGames.Platform;
using TamsorGames.Platform.Physics2D;
using Xunit;

namespace TamsorGames.Tests;

public sealed class LevelOutcomeTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly GameScene scene = new();
    readonly SceneObject level;
    readonly LevelManager manager;
    readonly List<(string Verdict, double At)> verdicts = new();
    /// <summary>
    /// Game time at which the end began; verdict times and the moments given to RunUntil count from
    /// here.
    /// </summary>
    double endBeganAt;

    public LevelOutcomeTests()
    {
        Physics2DWorld.Install(scene.Engine, Vector2.Zero);
        scene.AddSystem<SaveSystem>();
        scene.AddSystem<LevelSystem>();
        level = scene.Engine.CreateObject("Level");
        // The manager sits beside the figures under the level object, because it counts the
        // figures below its own parent.
        manager = scene.Engine.CreateObject("LevelManager", level.Transform).AddComponent<LevelManager>();
    }

    public void Dispose() => scene.Dispose();

    void AddFigure(StickmanController.StickmanType type, bool active = true)
    {
        var figure = scene.Engine.CreateObject("Figure", level.Transform);
        figure.AddComponent<StickmanController>().stickmanType = type;
        figure.SetActive(active);
    }

    // A drawn shape whose body drifts until told to rest; placed, so it needs no pool.
    Rigidbody2D AddShape()
    {
        var shape = scene.Engine.CreateObject("Shape", level.Transform);
        scene.Engine.CreateObject("Polyline", shape.Transform);
        var body = shape.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        var parent = shape.AddComponent<DrawingParent>();
        parent.isStaticParent = true;
        parent.rb = body;
        // The same parent is registered twice, so every case with a shape also covers a duplicate
        // registration.
        manager.RegisterDrawingParent(parent);
        manager.RegisterDrawingParent(parent);
        return body;
    }

    // A drifting body stays awake for ever without drag or gravity.
    static void SetMotion(Rigidbody2D? body, string shapes)
    {
        if (shapes == "moving") body.Must().Velocity = new Vector2(0.5f, 0);
        else if (shapes == "resting") body.Must().Sleep();
    }

    /// <summary>
    /// Figures must exist before this call: the counts are taken by the time it returns. Motion and
    /// deaths come after it.
    /// </summary>
    void Start()
    {
        scene.Engine.StartScene();
        scene.Hub.OnWinLevel.Register(() => verdicts.Add(("won", scene.Engine.Time.GameTime - endBeganAt)));
        scene.Hub.OnLoseLevel.Register(() => verdicts.Add(("lost", scene.Engine.Time.GameTime - endBeganAt)));
        scene.Engine.Frame(Frame);
    }

    void BeginEnd()
    {
        // Set before the event is raised, since the listeners subtract it and a verdict may come
        // while the event is still being handled.
        endBeganAt = scene.Engine.Time.GameTime;
        scene.Hub.OnLevelEndBegin.Invoke();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> after the end began, acting at the given moments.</summary>
    void RunUntil(double seconds, params (double At, Action Act)[] moments)
    {
        var pending = moments.OrderBy(m => m.At).ToList();
        while (scene.Engine.Time.GameTime - endBeganAt < seconds)
        {
            scene.Engine.Frame(Frame);
            // Moments are acted on after the frame that reaches them, so the manager sees the
            // change from the next frame on. A death at 1.5 s therefore counts in the pass at 2 s.
            // The list is sorted, so looking at its head is enough, and several moments can fall
            // due in one frame.
            while (pending.Count > 0 && scene.Engine.Time.GameTime - endBeganAt >= pending[0].At)
            {
                pending[0].Act();
                pending.RemoveAt(0);
            }
        }
    }

    // shapes: "" none, "moving" one drifting shape, "resting" one asleep. restAt / innocentDiesAt: seconds
    // after the end began, -1 for never. The passes fall one frame, 1 s, 2 s and 3 s after the end began,
    // the last verdict at 4 s.
    [Theory]
    [InlineData(1, 0, 1, false, "moving", -1, -1, "won", 0)]   // no innocents: all enemies dead wins at once
    [InlineData(1, 1, 1, false, "moving", -1, -1, "won", 4)]   // innocents: wait for the shapes, at most four passes
    [InlineData(1, 1, 1, false, "moving", 1.5, -1, "won", 2)]  // ... or until they rest
    [InlineData(1, 1, 1, true, "resting", -1, -1, "lost", 0)]  // a dead innocent loses, whatever else holds
    [InlineData(1, 1, 1, false, "moving", -1, 1.5, "lost", 2)]
    [InlineData(1, 1, 1, false, "moving", -1, 3.5, "won", 4)]  // the last verdict counts enemies only
    [InlineData(1, 0, 0, false, "", -1, -1, "lost", 0)]        // no shapes: the enemy count decides at once
    [InlineData(1, 1, 1, false, "", -1, -1, "won", 0)]
    [InlineData(2, 0, 1, false, "resting", -1, -1, "lost", 0)]
    [InlineData(1, 0, 0, false, "moving", -1, -1, "lost", 4)]
    [InlineData(0, 0, 0, false, "moving", -1, -1, "won", 0)]   // neither enemies nor innocents
    public void LevelEndCheck_GivesOneVerdict(int enemies, int innocents, int enemiesKilled, bool innocentKilled,
        string shapes, double restAt, double innocentDiesAt, string expected, double expectedAt)
    {
        for (int i = 0; i < enemies; i++) AddFigure(StickmanController.StickmanType.enemy);
        for (int i = 0; i < innocents; i++) AddFigure(StickmanController.StickmanType.innocent);
        var body = shapes == "" ? null : AddShape();
        Start();
        SetMotion(body, shapes);
        for (int i = 0; i < enemiesKilled; i++) manager.EnemyDead();
        if (innocentKilled) manager.CitizenDead();

        BeginEnd();
        // A moment at 99 s is never reached, so the Must on a missing body does not run in cases
        // without a shape. Running to 6 s, past the last possible verdict at 4 s, gives a second
        // one time to show up.
        RunUntil(6, (restAt < 0 ? 99 : restAt, () => body.Must().Sleep()), (innocentDiesAt < 0 ? 99 : innocentDiesAt, manager.CitizenDead));

        var verdict = Assert.Single(verdicts);
        Assert.Equal(expected, verdict.Verdict);
        // The slack of 0.1 s is six frames, far less than the second between passes, so a verdict
        // from the wrong pass fails.
        Assert.InRange(verdict.At, expectedAt, expectedAt + 0.1);
        var analytics = expected == "won" ? AnalyticsEvents.LevelCompleted : AnalyticsEvents.LevelFailed;
        // The whole call list is compared: one verdict sends one event, for level 1, and nothing
        // else.
        Assert.Equal(new[] { (analytics, 1) }, scene.Analytics.Calls);
        Assert.Equal(expected == "won" ? HapticPreset.Success : HapticPreset.Failure, Assert.Single(scene.HapticsPlayed));
    }

    [Fact]
    public void Counting_TakesActiveFiguresUnderTheManagersParent_AndUnknownTypesAsInnocents()
    {
        AddFigure(StickmanController.StickmanType.enemy);
        AddFigure(StickmanController.StickmanType.enemy, active: false);
        AddFigure(StickmanController.StickmanType.innocent);
        AddFigure((StickmanController.StickmanType)7);
        scene.Engine.CreateObject("Elsewhere").AddComponent<StickmanController>();

        Start();

        // The inactive enemy is left out. The figure outside the level is too, so the two
        // innocents are the real one and the one of type 7.
        Assert.Equal(1, manager.totalEnemyCount);
        Assert.Equal(2, manager.citizenCount);
    }

    [Fact]
    public void SecondLevelEnd_DuringACheck_GivesNoSecondVerdict()
    {
        AddFigure(StickmanController.StickmanType.enemy);
        AddFigure(StickmanController.StickmanType.innocent);
        var body = AddShape();
        Start();
        SetMotion(body, "moving");
        manager.EnemyDead();

        BeginEnd();
        RunUntil(0.5);
        // This comes half a second into the first check. Had it restarted the check, the verdict
        // would fall near 4.5 s, outside the range below.
        scene.Hub.OnLevelEndBegin.Invoke();
        RunUntil(8);

        var verdict = Assert.Single(verdicts);
        Assert.Equal("won", verdict.Verdict);
        Assert.InRange(verdict.At, 4, 4.1);
    }

    [Fact]
    public void DisabledManager_NoLongerJudges()
    {
        AddFigure(StickmanController.StickmanType.enemy);
        Start();
        // With a living enemy and no shapes, an active manager would give "lost" at once, so an
        // empty list shows that it stopped listening.
        manager.SceneObject.SetActive(false);

        BeginEnd();
        RunUntil(5);

        Assert.Empty(verdicts);
    }
}
