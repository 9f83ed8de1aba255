namespace Croptown.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>A walk cycle as game content writes one: it reads "Speed" and fires "Plant" at each step.</summary>
    private sealed class WalkCycle : Behaviour
    {
        private AnimationController controller = null!;
        private float phase;

        protected internal override void OnCreate() => controller = GetBehaviour<AnimationController>()!;

        protected internal override void OnFrame()
        {
            float before = phase;
            phase += controller.GetFloat("Speed") * Time.Delta;
            if (MathF.Floor(phase) > MathF.Floor(before)) controller.Fire("Plant");
        }
    }

    /// <summary>The model's receiver of animation events.</summary>
    private sealed class Footsteps : Behaviour
    {
        public int Planted;

        protected internal override void OnCreate() => GetBehaviour<AnimationController>()!.Event("Plant").AddListener(Plant);

        // A fresh delegate of the same method: listeners are matched by target and method.
        public void StopListening() => GetBehaviour<AnimationController>()!.Event("Plant").RemoveListener(Plant);

        private void Plant() => Planted++;
    }

    [Fact]
    public void Parameters_read_back_what_was_set_and_default_to_zero_and_false()
    {
        var controller = new AnimationController();
        Assert.Equal(0f, controller.GetFloat("Speed"));
        Assert.False(controller.GetBool("Work"));

        controller.SetFloat("Speed", 2.5f);
        controller.SetBool("Work", true);
        controller.SetBool("Carry", true);
        controller.SetBool("Carry", false);
        Assert.Equal(2.5f, controller.GetFloat("Speed"));
        Assert.True(controller.GetBool("Work"));
        Assert.False(controller.GetBool("Carry"));
        // Kinds keep apart: a float and a bool of one name are two parameters.
        Assert.False(controller.GetBool("Speed"));
    }

    [Fact]
    public void A_trigger_stays_up_until_consumed_once_or_reset()
    {
        var controller = new AnimationController();
        Assert.False(controller.ConsumeTrigger("Great"));

        controller.SetTrigger("Great");
        controller.SetTrigger("Great");
        Assert.True(controller.IsTriggerSet("Great"));
        Assert.True(controller.ConsumeTrigger("Great"));
        Assert.False(controller.ConsumeTrigger("Great"));

        controller.SetTrigger("Great");
        controller.ResetTrigger("Great");
        Assert.False(controller.IsTriggerSet("Great"));
    }

    [Fact]
    public void Events_fired_by_a_procedural_animation_reach_the_handlers_on_the_model()
    {
        var host = new TestWorld();
        Footsteps steps = null!;
        AnimationController controller = null!;
        host.Build(_ =>
        {
            var model = host.World.CreateObject("Player Variant");
            // Built inside the scene, the order the parts are added in does not matter.
            steps = model.AddBehaviour<Footsteps>();
            model.AddBehaviour<WalkCycle>();
            controller = model.AddBehaviour<AnimationController>();
        });

        host.StepSeconds(1f);
        Assert.Equal(0, steps.Planted);

        controller.SetFloat("Speed", 4f); // four steps a second
        host.StepSeconds(1f);
        Assert.InRange(steps.Planted, 3, 4);

        int before = steps.Planted;
        steps.StopListening();
        controller.Fire("RunTrail"); // no handler: nothing happens
        host.StepSeconds(1f);
        Assert.Equal(before, steps.Planted);
    }
}
