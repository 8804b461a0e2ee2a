/*
 * Checks when the tutorial finger is visible: on the first world until a coin comes in, and not on
 * the second. Each test builds its own GameHost, steps it so the hint can update, then reads the
 * animator's A_ACTION flag and the renderer's visibility separately, because the flag stays raised
 * after the finger has gone.
 */
using Delvora.Engine.Animation;
using Delvora.Engine.Rendering;
using Delvora.Frame;
using Delvora.Input;
using Delvora.Tests.Support;

namespace Delvora.Tests.Input;

public sealed class FingerTutoTests
{
    [Fact]
    public void The_hint_shows_on_the_first_world_until_the_first_coin_and_action_stays_raised()
    {
        var host = new GameHost();
        host.Step(1f);
        var hint = host.Scene.FindFirst<FingerTuto>()!;
        var animator = hint.GetComponent<Animator>()!;
        var finger = hint.GetComponentInChildren<Renderer>(includeInactive: true)!;
        Assert.True(animator.GetBool(FingerTuto.A_ACTION));
        Assert.True(finger.Visible);

        OMBehaviour.DATAMANAGER.AddCoins(1);
        host.Step(1f);

        Assert.False(finger.Visible);
        Assert.True(animator.GetBool(FingerTuto.A_ACTION));
    }

    [Fact]
    public void The_hint_is_never_raised_beyond_the_first_world()
    {
        var host = new GameHost();
        // The level moves on before the test's first step, so that step already runs on the second
        // world.
        OMBehaviour.DATAMANAGER.NextLevel();
        host.Step(1f);

        var hint = host.Scene.FindFirst<FingerTuto>()!;
        Assert.False(hint.GetComponent<Animator>()!.GetBool(FingerTuto.A_ACTION));
        Assert.False(hint.GetComponentInChildren<Renderer>(includeInactive: true)!.Visible);
    }
}
