using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>One step of a rope level's guided tutorial: a trigger volume that fires once, when the rope
/// head enters it. It stops the previous step's hand, parks the director at its wait point with tutorial
/// mode on for this step's direction, and loops a hand from one point to another. The last step (the
/// finisher) shows no hand: it hides the check icon until the rope head reaches it.</summary>
public class TutorialTrigger : TamsorBehaviour, ITriggerEnter3DHandler
{
    const float HAND_SPEED = 2f;
    const int HAND_LOOPS = 100;

    [Data] public InputDirections dir;
    [Data] public bool isTutorialFinisherTrigger;
    [Data] public TutorialTrigger preTutorial;
    [Data] public Transform hand;
    [Data] public Transform initPoint;
    [Data] public Transform endPoint;
    [Data] public Transform waitPoint;
    internal bool canEnter = true;

    protected internal override void Start()
    {
        if (isTutorialFinisherTrigger) Tamsor.SystemContainer?.UISystem?.HideCheckIcon();
    }

    public void OnTriggerEnter3D(Collider3D other)
    {
        if (!canEnter || other == null || !other.IsAlive || other.SceneObject.GetComponent<RealHead>() == null) return;
        preTutorial?.StopTutorial();
        var director = Engine.FindFirst<RopeDirectorController>();
        if (director != null)
        {
            if (waitPoint != null) director.Transform.Position = waitPoint.Position;
            director.SetTutorial(dir);
        }
        StartTutorial();
        if (isTutorialFinisherTrigger) Tamsor.SystemContainer?.UISystem?.ShowCheckIcon();
        canEnter = false;
    }

    void StartTutorial()
    {
        if (isTutorialFinisherTrigger || hand == null || initPoint == null || endPoint == null) return;
        hand.SceneObject.SetActive(true);
        hand.Position = initPoint.Position;
        var start = initPoint;
        var h = hand;
        Tweens.Sequence().SetId(Transform).SetLoops(HAND_LOOPS)
            .Append(Tweens.Position(hand, endPoint.Position, HAND_SPEED).SetSpeedBased()
                .OnComplete(() => { if (h.SceneObject.IsAlive && start.SceneObject.IsAlive) h.Position = start.Position; }));
    }

    public void StopTutorial()
    {
        Tweens.Kill(Transform);
        if (hand != null && hand.SceneObject.IsAlive) hand.SceneObject.SetActive(false);
    }
}
