/*
 * Spawns one exhaust puff on the same carrier three times and reads the alpha and local position
 * of its ball to see it play, go inactive by itself, and come back as the same object in its
 * starting state.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Prefabs;

namespace Croptown.Game.Tests.Content.Prefabs;

public class PuffTests
{
    [Fact]
    public void A_puff_plays_out_and_rests_and_one_whose_carrier_goes_to_rest_ends_with_it_and_starts_over_when_spawned()
    {
        var host = new TestWorld();
        host.Build(_ => { });
        var w = host.World;
        var carrier = w.CreateObject("Carrier");
        MeshRenderer Ball(GameObject puff) => puff.Transform.GetChild(0).GameObject.GetBehaviour<MeshRenderer>()!;

        var puff = w.Spawn(TruckPrefabs.ExhaustPuff, carrier.Transform);
        float startAlpha = Ball(puff).Colour.A;
        host.StepSeconds(0.3f);
        Assert.True(Ball(puff).Colour.A < startAlpha);
        Assert.NotEqual(Vector3.Zero, Ball(puff).Transform.LocalPosition);
        host.StepSeconds(0.4f);
        Assert.False(puff.ActiveInHierarchy);

        Assert.Same(puff, w.Spawn(TruckPrefabs.ExhaustPuff, carrier.Transform));
        Assert.Equal((Vector3.Zero, startAlpha), (Ball(puff).Transform.LocalPosition, Ball(puff).Colour.A));
        host.StepSeconds(0.2f);
        // Only 0.2 s into the play, so the puff cannot have run out by itself. The empty child
        // count shows it has left the carrier, which is why waking the carrier does not wake the
        // puff.
        carrier.SetActive(false);
        host.Step();
        carrier.SetActive(true);
        Assert.Equal(0, carrier.Transform.ChildCount);
        Assert.False(puff.ActiveInHierarchy);
        Assert.Same(puff, w.Spawn(TruckPrefabs.ExhaustPuff, carrier.Transform));
    }
}
