/*
 * Checks that copies of a prefab are reused rather than rebuilt, both through a PrefabPool
 * directly and through the world's Spawn, Destroy and WarmPool. Each prefab's builder raises a
 * counter, so a reused copy shows as an unchanged count and the same object reference. A copy goes
 * back to rest inactive and is woken by the next take; the tests also cover what must not survive
 * that rest, such as tweens, old destroy timers and changed scale.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Core;

public class PrefabPoolTests
{
    /// <summary>A prefab of one object tagged with its name, whose steps go into the journal; each build is counted.</summary>
    private static Prefab Journaled(string name, List<string> journal, Action built) => new(name, world =>
    {
        built();
        var obj = world.CreateObject(name);
        obj.Tag = name;
        // The lower-cased name becomes the prefix of the journal lines, so "Dust" writes
        // "dust.create".
        obj.Record(journal, name.ToLowerInvariant());
        return obj;
    });

    [Fact]
    public void A_returned_copy_rests_unseen_and_is_woken_again_instead_of_building_a_new_one()
    {
        var host = new TestWorld();
        var w = host.World;
        var journal = new List<string>();
        int built = 0;
        var prefab = Journaled("Dust", journal, () => built++);
        var pool = new PrefabPool(w, prefab);
        var holder = w.CreateObject("Holder");

        var first = pool.Take(new Vector3(1, 0, 0), Quaternion.Identity, holder.Transform);
        // This tween is still running when the copy is returned, so the pool has to kill it.
        first.Transform.MoveTo(new Vector3(9, 0, 0), 1f);
        host.Step();
        pool.Return(first);
        pool.Return(first);   // a second return is ignored
        // Counting the second return would put one copy in the pool twice and let two takers share
        // it.
        Assert.Equal(1, pool.Resting);
        Assert.Null(w.FindWithTag("Dust"));
        Assert.Null(first.Transform.Parent);
        Assert.False(first.Transform.IsTweening());

        var again = pool.Take(new Vector3(2, 0, 3), Quaternion.Identity, holder.Transform);
        // Thirty frames give a surviving tween time to pull the copy away from its new place.
        host.Step(30);
        Assert.Same(first, again);
        Assert.Equal(1, built);
        Assert.Equal(new Vector3(2, 0, 3), again.Transform.Position);   // the killed tween moves it no more
        Assert.Same(holder.Transform, again.Transform.Parent);
        Assert.Same(again, w.FindWithTag("Dust"));
        // Frame steps are filtered out. One create with two enables shows that waking a copy does
        // not run its creation step again.
        Assert.Equal(new[] { "dust.create", "dust.enabled", "dust.disabled", "dust.enabled" }, journal.Where(l => l is "dust.create" or "dust.enabled" or "dust.disabled"));
    }

    [Fact]
    public void A_copy_destroyed_while_resting_is_skipped_and_a_new_one_built()
    {
        var host = new TestWorld();
        var w = host.World;
        int built = 0;
        var pool = new PrefabPool(w, new Prefab("Coin", world => { built++; return world.CreateObject("Coin"); }));
        var coin = pool.Take(Vector3.Zero, Quaternion.Identity);
        pool.Return(coin);
        // The copy is already resting, so this destroys it for good, and the step lets the
        // destruction take effect before the next take.
        w.Destroy(coin);
        host.Step();

        var next = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(coin, next);
        Assert.Equal(2, built);
        // The dead copy is dropped from the pool when it is skipped, and the new one is in use, so
        // nothing rests.
        Assert.Equal(0, pool.Resting);
    }

    [Fact]
    public void A_spawned_copy_goes_back_to_its_pool_when_destroyed_and_an_old_timer_misses_its_next_life()
    {
        var host = new TestWorld();
        var w = host.World;
        int built = 0;
        var prefab = new Prefab("Puff", world =>
        {
            built++;
            var obj = world.CreateObject("Puff");
            obj.Transform.LocalScale = new Vector3(0.5f);
            return obj;
        });

        var first = w.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        first.Transform.LocalScale = new Vector3(3f);
        // The same copy gets a one-second destroy and an immediate one. The second sends it back
        // to the pool while the first timer is still pending.
        w.Destroy(first, 1f);
        w.Destroy(first);
        host.Step();
        // Existing but inactive is the sign of a copy at rest rather than destroyed.
        Assert.True(first.Exists());
        Assert.False(first.ActiveSelf);

        var second = w.Spawn(prefab, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(1, built);
        // The first life left the scale at 3; spawning again brings back the 0.5 set by the
        // builder.
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
        host.Step(120);   // past the first life's one-second timer
        Assert.True(second.ActiveInHierarchy);

        // A copy deactivated by its owner and then destroyed is destroyed for good.
        second.SetActive(false);
        w.Destroy(second);
        host.Step();
        Assert.False(second.Exists());
        Assert.NotSame(second, w.Spawn(prefab, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_warmed_pool_hands_out_its_built_copies_before_it_builds_another(bool whileSceneBuilds)
    {
        var host = new TestWorld();
        var w = host.World;
        var journal = new List<string>();
        int built = 0;
        var prefab = Journaled("Crate", journal, () => built++);
        void Warm()
        {
            // The number is how many copies should be resting, not how many to add, so the second
            // call builds none and the count stays at 3.
            w.WarmPool(prefab, 3);
            w.WarmPool(prefab, 2);   // three already rest
        }
        if (whileSceneBuilds) host.Build(_ => Warm());
        else Warm();
        host.Step();
        Assert.Equal(3, built);
        Assert.Null(w.FindWithTag("Crate"));
        // Built in a scene still being built, a copy is created when it first wakes; otherwise at once.
        Assert.Equal(whileSceneBuilds ? 0 : 3, journal.Count(l => l.EndsWith(".create")));

        var taken = Enumerable.Range(0, 3).Select(i => w.Spawn(prefab, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        Assert.Equal(3, built);
        // By now both cases have run three creation steps: the scene-built copies ran theirs on
        // this first wake, the others did not run them again.
        Assert.Equal(3, journal.Count(l => l.EndsWith(".create")));
        var all = new List<GameObject>();
        w.FindAllWithTag("Crate", all);
        // Compared as sets, because the order in which tagged objects are found does not matter
        // here.
        Assert.Equal(taken.ToHashSet(), all.ToHashSet());
        Assert.Equal(new Vector3(2, 0, 0), taken[2].Transform.Position);

        // The three warmed copies are in use, so a fourth spawn has to build.
        w.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, built);
    }

    [Fact]
    public void A_new_scene_starts_without_the_old_scenes_pools_and_spawns_afresh()
    {
        var host = new TestWorld();
        var w = host.World;
        host.Build(_ => { });
        int built = 0;
        var prefab = new Prefab("Goods", world => { built++; return world.CreateObject("Goods"); });
        var resting = w.Spawn(prefab, Vector3.Zero, Quaternion.Identity);
        w.Destroy(resting);
        // The step returns the copy to its pool, so the scene change meets a pool that still holds
        // something.
        host.Step();

        host.AddScene(1, _ => { });
        Assert.False(resting.Exists());
        Assert.Equal(0, w.PoolCount);   // nothing keeps the old scene's copies
        Assert.True(w.Spawn(prefab, Vector3.Zero, Quaternion.Identity).ActiveInHierarchy);
        // The same prefab object is spawned again, but the old copy went with its scene, so the
        // builder runs a second time.
        Assert.Equal(2, built);
    }
}
