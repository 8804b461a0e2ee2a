/*
 * Checks the parameter store of Animator: bools, floats and triggers looked up by name. The first
 * test uses an animator without a scene, while the others need one, for its clock or for
 * Instantiate. A trigger has a flag that is consumed or reset, and separately an age and a count
 * that outlive the flag.
 */
using Delvora.Engine.Animation;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;

namespace Delvora.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Parameters_default_to_off_and_keep_what_was_set()
    {
        var animator = new Animator();
        Assert.False(animator.GetBool("Walk"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        animator.SetBool("Walk", true);
        animator.SetFloat("Speed", 1.5f);
        Assert.True(animator.GetBool("Walk"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Trigger_is_consumed_once_and_reset_clears_it_while_its_age_keeps_counting_game_time()
    {
        var scene = TestScenes.New();
        var animator = scene.AddWith("worker", new Animator());
        // A trigger that was never set has an infinite age, so a test such as "less than 0.5 s
        // ago" is false for it.
        Assert.Equal(float.PositiveInfinity, animator.SecondsSinceTrigger("Mine"));
        Assert.False(animator.ConsumeTrigger("Mine"));

        animator.SetTrigger("Mine");
        scene.Clock.TimeScale = 2f;
        scene.Run(3, 0.1f);
        Assert.True(animator.IsTriggerSet("Mine"));
        Assert.True(animator.ConsumeTrigger("Mine"));
        Assert.False(animator.ConsumeTrigger("Mine"));
        // Three steps of 0.1 s at double time scale make 0.6 s of game time. Consuming the trigger
        // did not restart its age.
        Assert.Equal(0.6f, animator.SecondsSinceTrigger("Mine"), 4);

        animator.SetTrigger("Mine");
        animator.ResetTrigger("Mine");
        Assert.False(animator.ConsumeTrigger("Mine"));
        // The count follows the SetTrigger calls, two here, and neither ConsumeTrigger nor
        // ResetTrigger lowers it.
        Assert.Equal(2, animator.TriggerCount("Mine"));
        Assert.Equal(0f, animator.SecondsSinceTrigger("Mine"));
    }

    [Fact]
    public void Copy_has_the_template_parameters_in_its_own_tables()
    {
        var scene = TestScenes.New();
        var template = new GameObject("t");
        var original = (Animator)template.AddComponent(new Animator());
        original.SetBool("Walk", true);
        original.SetTrigger("Mine");

        var copy = scene.Instantiate(original);
        Assert.True(copy.GetBool("Walk"));
        // Bools are copied from the template but a pending trigger is not, so a new copy does not
        // start with an action.
        Assert.False(copy.IsTriggerSet("Mine"));
        copy.SetBool("Walk", false);
        Assert.True(original.GetBool("Walk"));
    }
}
