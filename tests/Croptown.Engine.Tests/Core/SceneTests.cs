/*
 * Tests the world's object tree: activation, searches, destruction, prefabs, transforms and scene
 * changes. Each test makes its own TestWorld, so none depends on another. Destroyed objects stay
 * in the world until the end of a frame, and so the tests call Step before they check that
 * something is gone. The small nested behaviours are probes, which either give searches something
 * to find or act in their creation step. Several tests keep a plain list or walk beside the world
 * and compare the two, with creation order as part of the expected result.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Activation_follows_the_hierarchy()
    {
        var host = new TestWorld();
        var w = host.World;
        var parent = w.CreateObject("P");
        var child = w.CreateObject("C", parent.Transform);
        parent.SetActive(false);
        // The child's own flag stays on while its parent is off; only the combined state changes.
        // That is why switching the parent on again is enough to bring the child back.
        Assert.Equal((true, false), (child.ActiveSelf, child.ActiveInHierarchy));
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void Active_in_hierarchy_follows_changes_anywhere_above_an_object()
    {
        var host = new TestWorld();
        var w = host.World;
        var root = w.CreateObject("Root");
        var middle = w.CreateObject("Middle", root.Transform);
        var leaf = w.CreateObject("Leaf", middle.Transform);
        var resting = w.CreateObject("Resting", middle.Transform);
        // This object is off by its own flag, so it must stay inactive when everything above it is
        // switched on again.
        resting.SetActive(false);
        var elsewhere = w.CreateObject("Elsewhere");
        elsewhere.SetActive(false);
        (bool, bool, bool) State() => (middle.ActiveInHierarchy, leaf.ActiveInHierarchy, resting.ActiveInHierarchy);

        root.SetActive(false);
        Assert.Equal((false, false, false), State());
        root.SetActive(true);
        Assert.Equal((true, true, false), State());

        // Moving a branch under an inactive object and back out again.
        middle.Transform.SetParent(elsewhere.Transform);
        Assert.Equal((false, false, false), State());
        middle.Transform.SetParent(null);
        Assert.Equal((true, true, false), State());
        // The leaf is on itself but now hangs below the resting object, so its state follows that
        // object's flag.
        leaf.Transform.SetParent(resting.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        resting.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // All three were active just before this. Leaf and resting lie below middle, so they go
        // with it, and the references still held must then report inactive.
        w.Destroy(middle);
        host.Step(1);
        Assert.Equal((false, false, false), State());
    }

    [Fact]
    public void Searches_find_active_objects_only_in_creation_order()
    {
        var host = new TestWorld();
        var w = host.World;
        var a = w.CreateObject("Shop A");
        var b = w.CreateObject("Shop B");
        var c = w.CreateObject("Shop C");
        // Tags are given in the order c, a, b, so a search that returned objects in tagging order
        // would fail here.
        c.Tag = "Shelf";
        a.Tag = "Shelf";
        b.Tag = "Shelf";
        b.AddBehaviour<Marker>();
        c.AddBehaviour<Marker>();
        var hidden = w.CreateObject("Hidden");
        hidden.Tag = "Shelf";
        hidden.AddBehaviour<Marker>();
        hidden.SetActive(false);

        Assert.Equal(new[] { a, b, c }, w.FindAllWithTag("Shelf"));
        Assert.Same(a, w.FindWithTag("Shelf"));
        Assert.Same(b, w.Find("Shop B"));
        Assert.Null(w.Find("Hidden"));
        Assert.Equal(new[] { b, c }, w.FindBehaviours<Marker>().Select(m => m.GameObject));

        w.Destroy(a);
        Assert.Same(a, w.FindWithTag("Shelf")); // gone only at the end of the frame
        host.Step();
        Assert.Same(b, w.FindWithTag("Shelf"));
        Assert.False(a.Exists());
    }

    private sealed class Marker : Behaviour;

    /// <summary>
    /// These types make searches match in different ways: Stand is found through itself and two
    /// subclasses, while IPriced joins two types that are otherwise unrelated.
    /// </summary>
    private interface IPriced;
    private class Stand : Behaviour;
    private sealed class FruitStand : Stand, IPriced;
    private sealed class MilkStand : Stand;
    private sealed class Till : Behaviour, IPriced;

    [Fact]
    public void Behaviour_searches_give_what_a_walk_over_the_world_gives_as_behaviours_come_and_go()
    {
        var host = new TestWorld();
        var w = host.World;
        var objects = Enumerable.Range(0, 12).Select(i => w.CreateObject($"O{i}")).ToList();
        // The divisors overlap on purpose of coverage: object 0 gets a Marker and a FruitStand,
        // object 9 both a FruitStand and a MilkStand, so one object can give two results for
        // Stand. Object 11 gets nothing.
        for (int i = 0; i < objects.Count; i++)
        {
            if (i % 2 == 0) objects[i].AddBehaviour<Marker>();
            if (i % 3 == 0) objects[i].AddBehaviour<FruitStand>();
            if (i % 4 == 1) objects[i].AddBehaviour<MilkStand>();
            if (i % 5 == 2) objects[i].AddBehaviour<Stand>();
        }

        void Check()
        {
            Same<Marker>();
            Same<Stand>();      // three types that are one, merged
            Same<IPriced>();
            Same<Behaviour>();  // more types than are merged: the world is walked
            Same<Till>();
        }
        // The expected list is built the slow way, object by object in the world's order. It
        // relies on GetBehaviours adding to the list, and it skips objects that are inactive in
        // the hierarchy just as the searches must.
        void Same<T>() where T : class
        {
            var walked = new List<T>();
            foreach (var o in w.Objects)
                if (o.ActiveInHierarchy) o.GetBehaviours(walked);
            Assert.Equal(walked, w.FindBehaviours<T>());
            // Where nothing matches, FirstOrDefault gives null and the single search must give
            // null too.
            Assert.Same(walked.FirstOrDefault(), w.FindBehaviour<T>());
        }

        // No Till exists yet, so this first round also covers a type with no results.
        Check();
        // An old object given a behaviour of a type first seen now comes in its creation place.
        objects[7].AddBehaviour<Till>();
        // Object 7 got its Till first, but object 1 is older and has to come first in the results.
        objects[1].AddBehaviour<Till>();
        // Object 0 now holds two Markers. Only one of them is destroyed below, so the other must
        // still be found.
        objects[0].AddBehaviour<Marker>();
        Check();
        w.Destroy(objects[0].GetBehaviour<FruitStand>()!);
        w.Destroy(objects[0].GetBehaviour<Marker>()!);
        objects[3].SetActive(false);
        host.Step();
        Check();
        // Objects 1, 4, 7 and 10 remain, since only their numbers leave 1 when divided by 3. Both
        // Tills are among them.
        foreach (var o in objects.Where((_, i) => i % 3 != 1)) w.Destroy(o);
        host.Step();
        Check();
        Assert.Equal(new[] { objects[1], objects[7] }, w.FindBehaviours<Till>().Select(t => t.GameObject));
    }

    [Fact]
    public void Destroy_runs_disabled_and_destroyed_steps_at_the_end_of_the_frame_or_after_a_delay()
    {
        var journal = new List<string>();
        var host = new TestWorld();
        GameObject root = null!, child = null!;
        host.Build(_ =>
        {
            root = host.World.CreateObject("Root");
            root.Record(journal, "root");
            child = host.World.CreateObject("Child", root.Transform);
            child.Record(journal, "child");
        });
        host.Step();
        journal.Clear();

        // The checks fall on both sides of the delay: at 0.45 s the root must still exist, and
        // five more frames must carry the world past 0.5 s.
        host.World.Destroy(root, 0.5f);
        host.StepSeconds(0.45f);
        Assert.True(root.Exists());
        journal.Clear();
        host.Step(5);
        Assert.False(root.Exists());
        Assert.False(child.Exists());
        // The entries before this one belong to ordinary frames. From here to the end the list
        // must match exactly: the child is disabled and destroyed before its parent is touched,
        // and nothing runs afterwards.
        int end = journal.IndexOf("child.disabled");
        Assert.Equal(new[] { "child.disabled", "child.destroyed", "root.disabled", "root.destroyed" }, journal.Skip(end).ToArray());
        Assert.EndsWith(".late", journal[end - 1]); // after the frame's late steps
        Assert.Empty(host.World.Objects);
    }

    [Fact]
    public void Searches_stay_right_while_destroyed_objects_wait_to_be_compacted_away()
    {
        var host = new TestWorld();
        var w = host.World;
        var goods = Enumerable.Range(0, 40).Select(i => w.CreateObject($"Goods {i}")).ToList();
        foreach (var g in goods) g.Tag = "Goods";
        var found = new List<GameObject>();
        var expected = new List<GameObject>(goods);
        // The fixed seed makes each run pick the same objects. Twelve frames with three destroyed
        // in each take 36 of the 40, so there is something left to pick from until the end.
        var random = new Random(3);
        // A few at a time (below the compaction threshold at first), others retagged and back, over many frames.
        for (int frame = 0; frame < 12; frame++)
        {
            for (int k = 0; k < 3; k++)
            {
                var doomed = expected[random.Next(expected.Count)];
                w.Destroy(doomed);
                // The object leaves the expected list at once, although the world keeps it until
                // the step. This also prevents it from being picked and destroyed twice.
                expected.Remove(doomed);
            }
            // A survivor carries another tag over the end of the frame and then gets the old one
            // back. It must return to its creation place among the goods, not to the end of them.
            var moved = expected[random.Next(expected.Count)];
            moved.Tag = "Carried";
            host.Step();
            moved.Tag = "Goods";

            found.Clear();
            w.FindAllWithTag("Goods", found);
            Assert.Equal(expected, found);
            Assert.Same(expected[0], w.FindWithTag("Goods"));
            Assert.Null(w.FindWithTag("Carried"));
            // The full object list must show neither destroyed objects nor gaps, whether or not
            // compaction has happened yet.
            Assert.Equal(expected, w.Objects);
        }
        // An object made after all the removals still has to come last.
        var late = w.CreateObject("Late");
        late.Tag = "Goods";
        found.Clear();
        w.FindAllWithTag("Goods", found);
        Assert.Equal(expected.Append(late), found);
    }

    [Fact]
    public void Instantiate_builds_the_whole_hierarchy_before_its_creation_steps()
    {
        var host = new TestWorld();
        var prefab = new Prefab("Crate", w =>
        {
            // The counting behaviour is added while the crate has no children. Had its creation
            // step run at once it would have counted 0, so the 1 expected below shows that the
            // step waited for the lid.
            var root = w.CreateObject("Crate");
            root.AddBehaviour<CountsChildren>();
            w.CreateObject("Lid", root.Transform);
            return root;
        });
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The position given is in world space even with a parent: the crate lands at x = 1, not
        // at 11.
        var made = host.World.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal(1, made.GetBehaviour<CountsChildren>()!.SeenAtCreation);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.NotSame(made, host.World.Instantiate(prefab));
    }

    private sealed class CountsChildren : Behaviour
    {
        /// <summary>
        /// Minus one means that the creation step has not run, which keeps that case apart from a
        /// count of zero.
        /// </summary>
        public int SeenAtCreation = -1;
        protected internal override void OnCreate() => SeenAtCreation = Transform.ChildCount;
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("P");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var a = w.CreateObject("A");
        a.Transform.Position = new Vector3(0, 0, 1);
        a.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(0, 0, 1), a.Transform.Position);
        // Seen from the parent, the object is offset by (-5, 0, 1). The parent's quarter turn
        // points its forward along world X and its right along -Z, so the local place is -1 to the
        // right and -5 forward.
        AssertNear(new Vector3(-1, 0, -5), a.Transform.LocalPosition);

        var b = w.CreateObject("B");
        b.Transform.Position = new Vector3(0, 0, 1);
        // Here the numbers of the old pose are kept as the local pose, so the object moves in the
        // world: one unit along the parent's forward from x = 5 gives x = 6.
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);
        AssertNear(new Vector3(0, 0, 1), b.Transform.LocalPosition);
        AssertNear(new Vector3(6, 0, 0), b.Transform.Position); // local forward turned to the right
        AssertNear(Vector3.UnitX, b.Transform.Forward); // it turned with its parent
        // The two point conversions must undo each other and agree with the stored poses.
        AssertNear(b.Transform.Position, parent.Transform.TransformPoint(b.Transform.LocalPosition));
        AssertNear(b.Transform.LocalPosition, parent.Transform.InverseTransformPoint(b.Transform.Position));
    }

    [Fact]
    public void Children_keep_their_order_and_places_as_siblings_leave_move_and_join()
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("P").Transform;
        var other = w.CreateObject("Q").Transform;
        var kids = Enumerable.Range(0, 6).Select(i => w.CreateObject("K" + i, parent).Transform).ToArray();
        // Listing the names also checks that each child's stored index equals its place, so every
        // call tests the renumbering too.
        string Order() => string.Join(",", Enumerable.Range(0, parent.ChildCount).Select(i =>
        {
            var child = parent.GetChild(i);
            Assert.Equal(i, child.SiblingIndex);
            return child.GameObject.Name;
        }));
        kids[0].SetParent(other);
        kids[3].SetParent(null);
        kids[5].SetParent(other);
        Assert.Equal("K1,K2,K4", Order());
        // The order goes from K1,K2,K4 to K4,K1,K2 here. K0 then joins at the end, and K2 moves
        // behind it.
        kids[4].SetSiblingIndex(0);
        kids[0].SetParent(parent);
        kids[2].SetAsLastSibling();
        Assert.Equal("K4,K1,K0,K2", Order());
        // The other parent renumbered its own as K0 left it.
        kids[3].SetParent(other);
        Assert.Equal((0, 1), (kids[5].SiblingIndex, kids[3].SiblingIndex));
    }

    [Fact]
    public void Only_a_real_move_bumps_the_version_of_a_transform_and_its_children()
    {
        var w = new TestWorld().World;
        var parent = w.CreateObject("P").Transform;
        var child = w.CreateObject("C", parent).Transform;
        parent.Position = new Vector3(1, 0, 2);
        parent.Rotation = Rotation.Euler(0, 30, 0);
        _ = child.Position;
        // These are the versions to compare with, taken once the poses have been set.
        int parentAt = parent.Version, childAt = child.Version;

        // The next three lines write back values that are already there, so neither transform may
        // count them as a move.
        parent.Position = new Vector3(1, 0, 2);
        parent.LocalRotation = parent.LocalRotation;
        parent.LocalScale = Vector3.One;
        Assert.Equal((parentAt, childAt), (parent.Version, child.Version));

        // Bit for bit: a zero that changes its sign is a change.
        parent.Position = new Vector3(1, -0f, 2);
        // Floats treat 0 and -0 as equal, so an ordinary comparison of the vectors would miss this
        // change.
        Assert.True(parent.Version > parentAt && child.Version > childAt);

        // Every move above counts, read in between or not, and so does a change of parent.
        var seen = new HashSet<int> { child.Version };
        parent.Position = new Vector3(2, 0, 2);
        // Add returns false for a number already in the set, so each check demands a version the
        // child has not shown since the set was started, not merely one that differs from the
        // last.
        Assert.True(seen.Add(child.Version));
        parent.Rotation = Quaternion.Identity;
        Assert.True(seen.Add(child.Version));
        var other = w.CreateObject("O").Transform;
        other.Position = Vector3.One;
        // The child keeps its world pose when it changes parents, so the version has to rise
        // although its world position stays the same.
        child.SetParent(other);
        Assert.True(seen.Add(child.Version));
        child.SetParent(null);
        Assert.True(seen.Add(child.Version));
    }

    [Fact]
    public void World_rotations_read_before_positions_follow_every_turn_above()
    {
        var w = new TestWorld().World;
        var root = w.CreateObject("Root").Transform;
        var middle = w.CreateObject("Middle", root).Transform;
        var leaf = w.CreateObject("Leaf", middle).Transform;
        middle.LocalPosition = new Vector3(0, 0, 1);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 0, 2), leaf.Position);

        // Only the direction is read after each turn, and no position, so the rotation must be
        // right while the position is still out of date.
        root.Rotation = Rotation.Euler(0, 90, 0);
        AssertNear(Vector3.UnitX, leaf.Forward);
        middle.LocalRotation = Rotation.Euler(0, 90, 0);
        AssertNear(-Vector3.UnitZ, leaf.Forward);
        // The matrix catches up with turns whose rotations were read in between.
        AssertNear(new Vector3(1, 0, -1), leaf.Position);
        // With the root straight again, middle stands at (0, 0, 1) and its own quarter turn puts
        // the leaf one unit along X from there.
        root.Rotation = Quaternion.Identity;
        AssertNear(Vector3.UnitX, leaf.Forward);
        AssertNear(new Vector3(1, 0, 1), leaf.Position);
    }

    /// <summary>
    /// Rotations bring small rounding errors, so vectors are compared by distance. A NaN in either
    /// one fails the check, because no comparison with NaN holds.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_scene_change_keeps_objects_marked_to_survive_and_a_later_duplicate_destroys_itself()
    {
        var host = new TestWorld();
        var w = host.World;
        // Both scenes use this same builder, so loading the second one makes a second Bridge while
        // the first is still there.
        void Game(Scene _)
        {
            w.CreateObject("Ground");
            w.CreateObject("Bridge").AddBehaviour<Singleton>();
        }
        host.AddScene(0, Game);
        // This scene is only registered; it is loaded by the LoadAsync call below.
        host.AddScene(1, Game, load: false);
        host.Step();
        Assert.Equal(new[] { "Ground", "Bridge" }, w.Objects.Select(o => o.Name));
        var first = w.FindBehaviour<Singleton>();

        var load = w.Scenes.LoadAsync(1);
        host.Step();
        Assert.False(load.IsDone);
        // Loading takes two frames here: after the first it rests at 0.9, and after the second it
        // is done and the new scene is active.
        Assert.Equal(0.9f, load.Progress);
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1, w.Scenes.Active!.BuildIndex);
        // One more frame makes sure that the duplicate, destroyed in its own creation step, has
        // left the world.
        host.Step();

        Assert.Same(first, w.FindBehaviour<Singleton>());
        // The surviving Bridge now comes before Ground, because it is older than the objects of
        // the new scene.
        Assert.Equal(new[] { "Bridge", "Ground" }, w.Objects.Select(o => o.Name));
        Assert.Single(w.FindBehaviours<Singleton>());
    }

    private sealed class Singleton : Behaviour
    {
        protected internal override void OnCreate()
        {
            // The search can return this behaviour itself, so it has to be left out of the test. A
            // duplicate returns before it is marked to survive, which leaves the first one as the
            // only keeper.
            if (World.FindBehaviours<Singleton>().Any(s => s != this))
            {
                World.Destroy(GameObject);
                return;
            }
            GameObject.KeepAcrossScenes();
        }
    }
}
