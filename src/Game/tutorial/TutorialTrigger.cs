using TamsorGames.Platform.Physics3D;
using TamsorGames.Platform.Tweening;
using TamsorGames.Platform.UI;

namespace TamsorGames;

/// <summary>One step of a rope level's guided tutorial: a trigger volume that fires once, when the rope
/// head enters it. It stops the previous step's hand, parks the director at its wait point with tutorial
/// mode on for this step's direction, and loops a hand from one point to another. The last step (the
/// finisher) shows no hand: it hides the check icon until the rope head reaches it. While its hand shows, a
/// swipe the other way gets an answer: the hand pulses.</summary>
public class TutorialTrigger : TamsorBehaviour, ITriggerEnter3DHandler
{
    const int HAND_LOOPS = 100;
    // A swipe is judged once it has run this share of the screen's width; the pulse grows the hand and back.
    const float JUDGED_SWIPE_PER_SCREEN_WIDTH = 0.03f, PULSE_SCALE = 1.35f, PULSE_GROW_SECONDS = 0.12f, PULSE_SHRINK_SECONDS = 0.2f;

    [Data] public InputDirections dir;
    [Data] public bool isTutorialFinisherTrigger;
    [Data] public TutorialTrigger? preTutorial;
    [Data] public Transform? hand;
    [Data] public Transform? initPoint;
    [Data] public Transform? endPoint;
    [Data] public Transform? waitPoint;
    /// <summary>World units a second along the hand's path: a first hint goes slower, so the eye can follow it.</summary>
    [Data, Positive] public float handSpeed = 2f;
    internal bool canEnter = true;

    EventSystem? hub;
    Action<PointerEventData>? onBeginDrag, onDrag;
    Vector2 swipeStart;
    bool swipeJudged;
    internal int pulses;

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

    protected internal override void OnDisable()
    {
        ListenToSwipes(false);
        base.OnDisable();
    }

    void StartTutorial()
    {
        if (isTutorialFinisherTrigger || hand == null || initPoint == null || endPoint == null) return;
        ListenToSwipes(true);
        hand.SceneObject.SetActive(true);
        hand.Position = initPoint.Position;
        var start = initPoint;
        var h = hand;
        Tweens.Sequence().SetId(Transform).SetLoops(HAND_LOOPS)
            .Append(Tweens.Position(hand, endPoint.Position, handSpeed).SetSpeedBased()
                .OnComplete(() => { if (h.SceneObject.IsAlive && start.SceneObject.IsAlive) h.Position = start.Position; }));
    }

    public void StopTutorial()
    {
        ListenToSwipes(false);
        Tweens.Kill(Transform);
        if (hand == null || !hand.SceneObject.IsAlive) return;
        Tweens.Kill(hand);
        hand.LocalScale = Vector3.One;
        hand.SceneObject.SetActive(false);
    }

    void ListenToSwipes(bool listen)
    {
        if (listen && hub == null)
        {
            hub = Tamsor.SystemContainer?.EventSystem;
            hub?.OnBeginDrag.Register(onBeginDrag ??= OnBeginDrag);
            hub?.OnDrag.Register(onDrag ??= OnDrag);
        }
        else if (!listen && hub != null)
        {
            hub.OnBeginDrag.UnRegister(onBeginDrag);
            hub.OnDrag.UnRegister(onDrag);
            hub = null;
        }
    }

    void OnBeginDrag(PointerEventData eventData)
    {
        swipeStart = eventData.Position;
        swipeJudged = false;
    }

    // The swipe is read as the rope reads it; one that goes another way than this step's pulses the hand once.
    void OnDrag(PointerEventData eventData)
    {
        var delta = eventData.Position - swipeStart;
        if (swipeJudged || delta.Length() < JUDGED_SWIPE_PER_SCREEN_WIDTH * Engine.ScreenWidth) return;
        swipeJudged = true;
        if (RopeDirectorController.DirectionOf(RopeDirectorController.DragAngle(delta)) != dir) PulseHand();
    }

    void PulseHand()
    {
        if (hand == null || !hand.SceneObject.IsAlive) return;
        pulses++;
        Tweens.Kill(hand);
        hand.LocalScale = Vector3.One;
        Tweens.Sequence().SetId(hand)
            .Append(Tweens.LocalScale(hand, Vector3.One * PULSE_SCALE, PULSE_GROW_SECONDS).SetLink(hand.SceneObject))
            .Append(Tweens.LocalScale(hand, Vector3.One, PULSE_SHRINK_SECONDS).SetLink(hand.SceneObject));
    }
}
