/*
 * Checks where a blob shadow lies, how strong it is and when it counts as cast. OneShadow builds a
 * world with a single shadow and steps it once, and each test then moves, tweens or deactivates
 * that object and reads the shadow or the scene's list again.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Rendering;

public class BlobShadowTests
{
    private static (TestWorld host, BlobShadow shadow) OneShadow(bool onlyInMotion = false)
    {
        var host = new TestWorld();
        BlobShadow shadow = null!;
        host.Build(_ => shadow = host.World.CreateObject("Thing").AddBehaviour(new BlobShadow { Radius = 0.6f, FadeHeight = 4f, OnlyInMotion = onlyInMotion }));
        host.Step();
        return (host, shadow);
    }

    /// <summary>
    /// With a fade height of 4, height 2 gives strength 1 - 2/4 = 0.5 and radius 0.6 * 0.75 = 0.45;
    /// from height 4 up both stay at their lowest.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.6f)]
    [InlineData(2f, 0.5f, 0.45f)]     // half-way up: half as dark, a quarter smaller
    [InlineData(4f, 0f, 0.3f)]
    [InlineData(9f, 0f, 0.3f)]
    [InlineData(-1f, 1f, 0.6f)]       // below the ground counts as on it
    public void A_shadow_lies_on_the_ground_under_its_object_and_thins_as_it_rises(float height, float strength, float radius)
    {
        var (_, shadow) = OneShadow();
        shadow.Transform.Position = new Vector3(3f, height, -2f);
        Assert.Equal(strength, shadow.Strength, 3);
        var disc = shadow.Disc;
        Assert.Equal(new Vector3(3f, 0f, -2f), disc.Centre);
        Assert.Equal(radius, disc.Radius, 3);
    }

    [Fact]
    public void A_shadow_cast_only_in_motion_shows_while_a_tween_moves_its_object()
    {
        var (host, shadow) = OneShadow(onlyInMotion: true);
        Assert.Equal(0f, shadow.Strength);
        shadow.Transform.MoveTo(new Vector3(0f, 1f, 5f), 1f);
        host.StepSeconds(0.5f);
        // Half-way through the one-second tween; even at its end height of 1 the fade alone would
        // leave 1 - 1/4 = 0.75.
        Assert.True(shadow.Strength > 0.7f);
        host.StepSeconds(1f);
        Assert.Equal(0f, shadow.Strength);
    }

    [Fact]
    public void The_scene_lists_the_shadows_of_active_objects_only()
    {
        var (host, shadow) = OneShadow();
        var scene = RenderScene.Of(host.World);
        Assert.Same(shadow, Assert.Single(scene.Shadows));
        shadow.GameObject.SetActive(false);
        Assert.Empty(scene.Shadows);
        // Active again first, so that it is the destruction that empties the list.
        shadow.GameObject.SetActive(true);
        host.World.Destroy(shadow.GameObject);
        host.Step();
        Assert.Empty(scene.Shadows);
    }
}
