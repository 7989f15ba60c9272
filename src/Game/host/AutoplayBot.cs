using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>Plays every level from its stored pointer script through the real pointer path (a scripted
/// pointer feeding the canvas event system), reports each verdict and moves on with the level-end
/// buttons. It is the demo mode, the soak harness and the campaign test's driver.</summary>
public sealed class AutoplayBot : Component
{
    // Game seconds to let the level-change fade clear before touching the level, and to show a verdict.
    const float SettleSeconds = 1.0f;
    const float VerdictPauseSeconds = 1.0f;
    /// <summary>Game seconds without a verdict after which a level counts as stuck and the run gives up.</summary>
    public const float StuckSeconds = 120f;

    // Set by the host that adds the bot, before its first reaction.
    public ScriptedPointer Pointer = null!;
    public IReadOnlyDictionary<string, LevelData> Levels = null!;
    /// <summary>Play each level's failure script instead of its solution.</summary>
    public bool PlayFailure;
    /// <summary>Quit after this many verdicts (none: play for ever).</summary>
    public int? MaxVerdicts;
    public TextWriter Output = Console.Out;

    public readonly List<(int Level, bool Won)> Verdicts = new();
    /// <summary>True once a level went <see cref="StuckSeconds"/> without a verdict and the run was ended.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>True once a level was stopped by a physics error (neither won nor lost) and the run was ended.</summary>
    public bool StoppedByError { get; private set; }

    enum Phase { Idle, Settling, Playing, AwaitingVerdict, ShowingVerdict }
    Phase phase;
    float timer;
    IReadOnlyList<PointerStep>? steps;
    int stepIndex;
    float stepTime;
    Vector2 moveFrom;
    bool lastWon;
    float sinceVerdict; // game seconds since the last verdict, or since the bot began
    EventSystem? hub;
    LevelSystem? levels;

    protected internal override void OnEnable()
    {
        levels = Tamsor.SystemContainer?.LevelSystem;
        if (levels != null) levels.LevelStopped += OnLevelStopped;
        hub = Tamsor.SystemContainer?.EventSystem;
        if (hub == null) return;
        hub.OnLevelLoaded.Register(OnLevelLoaded);
        hub.OnWinLevel.Register(OnWinLevel);
        hub.OnLoseLevel.Register(OnLoseLevel);
    }

    protected internal override void OnDisable()
    {
        if (levels != null) levels.LevelStopped -= OnLevelStopped;
        levels = null;
        if (hub == null) return;
        hub.OnLevelLoaded.UnRegister(OnLevelLoaded);
        hub.OnWinLevel.UnRegister(OnWinLevel);
        hub.OnLoseLevel.UnRegister(OnLoseLevel);
    }

    void OnLevelLoaded()
    {
        phase = Phase.Settling;
        timer = SettleSeconds;
        Pointer.IsDown = false;
    }

    // Not a verdict: the run ends here, as a failure of the run, so a broken level never reads as played.
    void OnLevelStopped(int level)
    {
        StoppedByError = true;
        phase = Phase.Idle;
        Pointer.IsDown = false;
        Output.WriteLine($"level {level} error");
        Output.Flush();
        Engine.RequestQuit();
    }

    void OnWinLevel() => Verdict(true);
    void OnLoseLevel() => Verdict(false);

    void Verdict(bool won)
    {
        int level = Tamsor.SystemContainer?.LevelSystem?.CurrentLevel ?? 0;
        Verdicts.Add((level, won));
        sinceVerdict = 0;
        Output.WriteLine($"level {level} {(won ? "won" : "lost")}");
        Output.Flush();
        lastWon = won;
        Pointer.IsDown = false;
        if (MaxVerdicts is { } max && Verdicts.Count >= max)
        {
            phase = Phase.Idle;
            Engine.RequestQuit();
            return;
        }
        phase = Phase.ShowingVerdict;
        timer = VerdictPauseSeconds;
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (GaveUp || StoppedByError || (MaxVerdicts is { } max && Verdicts.Count >= max)) return;
        if ((sinceVerdict += dt) >= StuckSeconds)
        {
            GiveUp();
            return;
        }
        switch (phase)
        {
            case Phase.Settling:
                // Wait out the fade, and the loading panel that covers the first level.
                if ((timer -= dt) > 0 || !PlayAreaIsUncovered()) return;
                BeginScript();
                break;
            case Phase.Playing:
                StepScript(dt);
                break;
            case Phase.ShowingVerdict:
                // The card arrives a moment after the verdict; it is shown for a while once it is there.
                if (!VerdictCardHasArrived() || (timer -= dt) > 0) return;
                // Next after a win, Retry after a loss, pressed like a player would.
                if (!TapControl(lastWon ? "NextLevel" : "RestartLevel"))
                {
                    PlatformLog.Warning("Autoplay: no level-end button to press.");
                    phase = Phase.Idle;
                }
                break;
        }
    }

    // A level that can never be finished (nothing to draw on, nothing to judge) must not keep a run going
    // for ever: say which one and quit the normal way, so the save is still written.
    void GiveUp()
    {
        GaveUp = true;
        phase = Phase.Idle;
        Pointer.IsDown = false;
        Output.WriteLine($"level {Tamsor.SystemContainer?.LevelSystem?.CurrentLevel ?? 0} stuck");
        Output.Flush();
        Engine.RequestQuit();
    }

    // A scene without verdict cards shows its level-end buttons at once.
    bool VerdictCardHasArrived()
    {
        var cards = Engine.FindAll<VerdictCard>();
        return cards.Count == 0 || cards.Exists(card => card.HasArrived);
    }

    void BeginScript()
    {
        var data = LevelScripts.InPlay(Levels);
        var script = data == null ? null : PlayFailure ? data.Failure : data.Solution;
        if (script == null)
        {
            PlatformLog.Warning($"Autoplay: level '{data?.Name ?? "?"}' has no {(PlayFailure ? "failure" : "solution")} script; ending it as it stands.");
            steps = new[] { PointerStep.Click("check") };
        }
        else steps = script.Steps;
        stepIndex = 0;
        stepTime = 0;
        phase = Phase.Playing;
    }

    bool PlayAreaIsUncovered()
    {
        if (Engine.Input is not PointerEventSystem events) return true;
        var centre = ToScreen(new Vector2(PointerScript.ReferenceWidth / 2, PointerScript.ReferenceHeight / 2));
        return events.Raycast(centre)?.SceneObject.GetComponentInParent<TouchInputHandler>() != null;
    }

    /// <summary>Advances the script by one frame. Every state change is held for at least one frame so the
    /// event system sees each press and release.</summary>
    void StepScript(float dt)
    {
        var steps = this.steps;
        if (steps == null || stepIndex >= steps.Count) { phase = Phase.AwaitingVerdict; return; }
        var step = steps[stepIndex];
        switch (step.Kind)
        {
            case PointerStepKind.Down:
                Pointer.Position = ToScreen(step.Position);
                Pointer.IsDown = true;
                Next();
                break;
            case PointerStepKind.Up:
                Pointer.IsDown = false;
                Next();
                break;
            case PointerStepKind.Move:
                if (stepTime == 0) moveFrom = Pointer.Position;
                stepTime += dt;
                var to = ToScreen(step.Position);
                float t = step.Seconds <= 0 ? 1 : Math.Clamp(stepTime / step.Seconds, 0, 1);
                Pointer.Position = Vector2.Lerp(moveFrom, to, t);
                if (t >= 1) Next();
                break;
            case PointerStepKind.Wait:
                stepTime += dt;
                if (stepTime >= step.Seconds) Next();
                break;
            case PointerStepKind.Click:
                // Press on this frame, release on the next one.
                if (stepTime == 0)
                {
                    if (!TryTargetCentre(step.Target ?? "", out var p))
                    {
                        PlatformLog.Warning($"Autoplay: no screen target '{step.Target}'.");
                        Next();
                        break;
                    }
                    Pointer.Position = p;
                    Pointer.IsDown = true;
                    stepTime = float.Epsilon;
                }
                else
                {
                    Pointer.IsDown = false;
                    Next();
                }
                break;
        }
    }

    void Next()
    {
        stepIndex++;
        stepTime = 0;
    }

    // Scripts are written for the reference layout, which the canvases and the main camera both fit to
    // the window, so a script point lands on the same world point at every window size.
    Vector2 ToScreen(Vector2 reference) => Canvas.ReferenceToScreen(Engine, reference);

    bool TryTargetCentre(string target, out Vector2 centre)
    {
        string operation = LevelScripts.OperationOf(target);
        foreach (var control in Engine.FindAll<ScreenControl>())
        {
            if (control.operation != operation) continue;
            var rect = control.SceneObject.GetComponent<ScreenRect>();
            if (rect == null) continue;
            var r = rect.GetScreenRect();
            centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            return true;
        }
        centre = default;
        return false;
    }

    bool TapControl(string operation)
    {
        if (!TryTargetCentre(operation, out var p)) return false;
        steps = new[] { PointerStep.Click(operation) };
        stepIndex = 0;
        stepTime = 0;
        phase = Phase.Playing;
        Pointer.Position = p;
        return true;
    }
}
