using System.Collections.Generic;
using TamsorGames.Platform.Tweening;

namespace TamsorGames;

/// <summary>A small dot that pops up where a stroke stopped because the finger left its drawing panel, so
/// the player sees that the line ended there, and shrinks away again.</summary>
public class StrokeEdgeCue : TamsorBehaviour
{
    /// <summary>World units across, whatever the scale of the panel it belongs to.</summary>
    [Data, Positive] public float size = 0.4f;
    /// <summary>Game seconds from popping up to gone.</summary>
    [Data, Positive] public float seconds = 0.6f;

    /// <summary>Shows the cue at a world point (its z is kept: the cue stands in front of the strokes).</summary>
    public void Show(Vector3 worldPoint)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(worldPoint.X, worldPoint.Y, p.Z);
        SceneObject.SetActive(true);
        StopAllRoutines();
        Tweens.Kill(Transform);
        Transform.LocalScale = WorldScale(0.2f);
        Tweens.Sequence().SetId(Transform).SetLink(SceneObject)
            .Append(Tweens.LocalScale(Transform, WorldScale(1f), seconds * 0.35f).SetEase(Ease.OutBack))
            .Append(Tweens.LocalScale(Transform, WorldScale(0f), seconds * 0.65f).SetEase(Ease.Linear).SetDelay(seconds * 0.2f))
            .OnComplete(() => { if (IsAlive) SceneObject.SetActive(false); });
    }

    protected internal override void OnDisable()
    {
        StopAllRoutines();
        Tweens.Kill(Transform);
    }

    // The local scale that gives this many sizes across in the world, under a panel scaled unevenly.
    Vector3 WorldScale(float factor)
    {
        var parent = Transform.Parent?.LossyScale ?? Vector3.One;
        static float Safe(float v) => MathF.Abs(v) > 1e-6f ? v : 1f;
        return new Vector3(size * factor / Safe(parent.X), size * factor / Safe(parent.Y), size * factor / Safe(parent.Z));
    }
}
