namespace TamsorGames;

/// <summary>Poses a stick figure's limbs from its animation clock: three thick polylines (legs, spine,
/// arms) and the head, in the rig's space with the feet at the origin and +y up. Enemies stand with their
/// fists raised and bounce on their knees; innocents breathe calmly and let their arms sway.
///
/// The pose is a pure function of the clock, so when the figure dies and its animation controller is
/// switched off, the figure freezes where it was. Points are written in place: nothing is allocated per
/// frame.</summary>
public class StickFigureRig : Component
{
    // Rest pose, in world units (the figure is about 2.1 tall).
    const float HipY = 0.95f, NeckY = 1.5f, ShoulderY = 1.4f, HeadY = 1.8f;
    const float FootX = 0.3f, KneeX = 0.15f, KneeY = 0.48f;

    [Data] public PolylineRenderer? legs;
    [Data] public PolylineRenderer? spine;
    [Data] public PolylineRenderer? arms;
    [Data] public Transform? head;

    AnimationController? clock;
    StickmanController? figure;
    float phase;
    float posedAt = float.NaN;

    protected internal override void OnEnable()
    {
        clock = SceneObject.GetComponent<AnimationController>();
        figure = SceneObject.GetComponent<StickmanController>();
        // Neighbours should not breathe in step: the phase follows where the figure stands.
        phase = Transform.Position.X * 0.73f;
        SetCounts();
        posedAt = float.NaN;
        Pose(clock != null ? clock.Time : 0f);
    }

    protected internal override void Update()
    {
        float t = clock != null ? clock.Time : 0f;
        if (t != posedAt) Pose(t);
    }

    void SetCounts()
    {
        if (legs != null && legs.PointCount != 5) legs.PointCount = 5;
        if (spine != null && spine.PointCount != 2) spine.PointCount = 2;
        if (arms != null && arms.PointCount != 5) arms.PointCount = 5;
    }

    /// <summary>Writes the pose at clock time <paramref name="time"/>.</summary>
    internal void Pose(float time)
    {
        posedAt = time;
        bool enemy = figure == null || figure.IsEnemy();
        float t = time + phase;
        float breath, bend, swayX, fistY;
        if (enemy)
        {
            // A restless boxer's bounce: knees dip, fists pump.
            float beat = MathF.Sin(t * MathF.Tau * 1.1f);
            bend = 0.035f * (1f - beat);
            breath = 0.02f * beat;
            fistY = 0.05f * MathF.Sin(t * MathF.Tau * 1.1f + 1.2f);
            swayX = 0f;
        }
        else
        {
            breath = 0.03f * MathF.Sin(t * MathF.Tau * 0.45f);
            bend = 0.01f * (1f + MathF.Sin(t * MathF.Tau * 0.45f + 2f));
            swayX = 0.05f * MathF.Sin(t * MathF.Tau * 0.3f);
            fistY = 0f;
        }

        float hipY = HipY - bend;
        float kneeSpread = KneeX + bend * 0.8f;
        if (legs != null)
        {
            legs.SetPoint(0, new Vector3(-FootX, 0f, 0f));
            legs.SetPoint(1, new Vector3(-kneeSpread, KneeY - bend * 0.5f, 0f));
            legs.SetPoint(2, new Vector3(0f, hipY, 0f));
            legs.SetPoint(3, new Vector3(kneeSpread, KneeY - bend * 0.5f, 0f));
            legs.SetPoint(4, new Vector3(FootX, 0f, 0f));
        }

        float lift = breath - bend;
        if (spine != null)
        {
            spine.SetPoint(0, new Vector3(0f, hipY, 0f));
            spine.SetPoint(1, new Vector3(0f, NeckY + lift, 0f));
        }

        float shoulderY = ShoulderY + lift;
        if (arms != null)
        {
            if (enemy)
            {
                // Elbows out, fists up in front of the chest.
                float fy = shoulderY + 0.02f + fistY;
                arms.SetPoint(0, new Vector3(-0.2f, fy, 0f));
                arms.SetPoint(1, new Vector3(-0.4f, shoulderY - 0.28f, 0f));
                arms.SetPoint(2, new Vector3(0f, shoulderY, 0f));
                arms.SetPoint(3, new Vector3(0.4f, shoulderY - 0.28f, 0f));
                arms.SetPoint(4, new Vector3(0.2f, fy, 0f));
            }
            else
            {
                // Arms hang loose and swing a little, the hands further than the elbows.
                arms.SetPoint(0, new Vector3(-0.3f + swayX, shoulderY - 0.68f, 0f));
                arms.SetPoint(1, new Vector3(-0.22f + swayX * 0.5f, shoulderY - 0.36f, 0f));
                arms.SetPoint(2, new Vector3(0f, shoulderY, 0f));
                arms.SetPoint(3, new Vector3(0.22f + swayX * 0.5f, shoulderY - 0.36f, 0f));
                arms.SetPoint(4, new Vector3(0.3f + swayX, shoulderY - 0.68f, 0f));
            }
        }

        if (head != null)
        {
            var p = head.LocalPosition;
            head.LocalPosition = new Vector3(p.X, HeadY + lift, p.Z);
        }
    }
}
