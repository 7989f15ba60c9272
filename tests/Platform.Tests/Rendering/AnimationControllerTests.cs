/*
 * Checks that an animation's clock advances by the frame delta times TimeScale times Speed, stands
 * still while the component is disabled, and starts in a copy from the value its template holds.
 */
using TamsorGames.Platform;
using Xunit;

namespace TamsorGames.Tests.Rendering;

public class AnimationControllerTests
{
    [Fact]
    public void TimeRunsWithGameTimeAndSpeed_AndFreezesWhileDisabled()
    {
        var e = new Engine();
        var anim = e.CreateObject("figure").AddComponent<AnimationController>();
        anim.Speed = 2f;
        e.Time.TimeScale = 1.5f;
        e.Frame(0.1f); // start reaction, then the first update
        Assert.Equal(0.1f * 1.5f * 2f, anim.Time, 4);

        anim.Enabled = false;
        e.RunFrames(5, 0.1f);
        // The five disabled frames add nothing to the 0.3; one frame after enabling adds a single
        // step to 0.6, so missed time is not caught up.
        Assert.Equal(0.3f, anim.Time, 4);

        anim.Enabled = true;
        e.Frame(0.1f);
        Assert.Equal(0.6f, anim.Time, 4);
    }

    [Fact]
    public void ACopyStartsFromTheTemplatesPhase()
    {
        var e = new Engine();
        var template = e.CreateTemplate("figure");
        template.AddComponent<AnimationController>().Time = 0.75f;
        e.StartScene();
        var copy = e.Instantiate(template).GetComponent<AnimationController>().Must();
        Assert.Equal(0.75f, copy.Time);
        e.Frame(0.5f);
        Assert.Equal(0.75f + 1f / 3f, copy.Time, 4); // the real delta is clamped to 1/3 s
    }
}
