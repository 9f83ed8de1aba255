using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Places;

public class ProgressRingTests
{
    [Fact]
    public void The_ring_over_a_field_lights_up_as_the_player_standing_in_it_plants_and_keeps_what_was_done_when_the_player_steps_out()
    {
        var host = Content.Scenes.GameSceneTests.NewGameAfterWelcome();
        var entry = GameManager.instance.unlockOrder[0];
        GameManager.Pad(entry)!.GetBehaviour<Unlock>()!.remain = 0f;
        host.StepSeconds(1f);
        var field = GameManager.Content(entry)!.GetBehaviourInChildren<FarmSlot>()!;
        var player = host.World.Find("Player")!;
        player.Transform.Position = field.Transform.Position;
        host.StepSeconds(1f);

        var ring = field.timeImage!.Transform.Parent!.GameObject;
        var segments = ring.GetBehaviour<RingSegments>()!.segments;
        Assert.True(ring.ActiveInHierarchy);
        // One second of a 1.5 s planting: two thirds of the ring, clockwise from the top.
        int lit = segments.Count(s => s.ActiveSelf);
        Assert.InRange(lit, segments.Length * 0.6, segments.Length * 0.7);
        Assert.All(segments.Take(lit), s => Assert.True(s.ActiveSelf));

        // Stepping out holds the planting where it was; stepping back in finishes it.
        player.Transform.Position = field.Transform.Position + new System.Numerics.Vector3(0f, 0f, 8f);
        host.StepSeconds(0.5f);
        Assert.Equal(0, field.farmStatus);
        Assert.InRange(segments.Count(s => s.ActiveSelf), lit, lit + 2); // the step out takes a frame or two
        player.Transform.Position = field.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(1, field.farmStatus);
    }
}
