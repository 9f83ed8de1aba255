/*
 * Pins down when the physics service sends enter, stay and leave, which pairs of colliders count
 * and in what order the events go out. Each test builds its own PhysicsScene, runs fixed steps and
 * looks at the journal lines that Take returns. Take also empties the journal, so a comparison
 * covers only the events since the previous call, and a bare call throws the opening events away.
 * An overlap is an enter only in its first step, so the number of steps before an assertion
 * matters. The last test checks a random crowd against a brute-force prediction.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Far enough out to clear a pad of size 2 at the origin, which together with a walker of
    /// radius 0.5 reaches x = 1.5.
    /// </summary>
    private static readonly Vector3 Away = new(10f, 0f, 0f);

    [Theory]
    [InlineData(2f)]
    [InlineData(400f)] // bigger than the broad phase's cells allow: kept in its own list
    public void An_overlap_gets_enter_then_stay_then_leave_on_both_objects(float padSize)
    {
        var s = new PhysicsScene();
        s.Pad("Pad", Vector3.Zero, padSize);
        // The pad size is added because Away alone lies inside the large pad, which reaches x =
        // 200; the walker starts at x = 410 there and at x = 12 for the small one.
        var walker = s.Walker("Walker", Away + new Vector3(padSize, 0f, 0f));

        s.FixedStep();
        Assert.Empty(s.Take());

        walker.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        s.FixedStep();
        Assert.Equal(new[] { "Pad enter Walker", "Walker enter Pad" }, s.Take());
        // Two steps give two rounds of stay, one line per side in each round.
        s.FixedStep(2);
        Assert.Equal(new[] { "Pad stay Walker", "Walker stay Pad", "Pad stay Walker", "Walker stay Pad" }, s.Take());

        walker.Transform.Position = Away + new Vector3(padSize, 0f, 0f);
        s.FixedStep();
        Assert.Equal(new[] { "Pad leave Walker", "Walker leave Pad" }, s.Take());
        s.FixedStep();
        Assert.Empty(s.Take());
    }

    [Fact]
    public void Stepping_from_one_volume_straight_into_the_next_leaves_before_it_enters()
    {
        // The walker starts in First, which spans x from -1 to 1, and jumps into Second, which
        // spans 2 to 4. Second is added before First, so handling the pads in the order they were
        // made would send its enter ahead of the leave. The expected list requires the leave to
        // come first all the same.
        var s = new PhysicsScene();
        var walker = s.Walker("Walker", Vector3.Zero);
        s.Pad("Second", new Vector3(3f, 0f, 0f));
        s.Pad("First", Vector3.Zero);
        s.FixedStep();
        s.Take();
        walker.Transform.Position = new Vector3(3f, 0f, 0f);
        s.FixedStep();
        Assert.Equal(new[] { "Walker leave First", "First leave Walker", "Walker enter Second", "Second enter Walker" }, s.Take());
    }

    [Fact]
    public void No_fixed_step_means_no_events()
    {
        var s = new PhysicsScene();
        s.Pad("Pad", Vector3.Zero);
        s.Walker("Walker", Vector3.Zero);
        // Frames still run at scale 0, but no game time builds up for a fixed step. The two
        // objects overlap from the start, so a single step would already put an enter in the
        // journal.
        s.World.Time.Scale = 0f;
        s.FixedStep(3);
        Assert.Empty(s.Take());
    }

    [Fact]
    public void Events_reach_every_behaviour_on_both_objects_enabled_or_not_with_the_other_collider()
    {
        var s = new PhysicsScene();
        var pad = s.Pad("Pad", Vector3.Zero);
        // A second log on the same pad writes to the same journal, which is why "Pad enter Walker"
        // is expected twice. It is disabled, as is the walker's log, to show that Enabled does not
        // stop trigger events.
        var second = s.Listen(pad);
        second.Enabled = false;
        var walker = s.Walker("Walker", Vector3.Zero);
        var walkerLog = walker.GetBehaviour<TriggerLog>()!;
        walkerLog.Enabled = false;

        s.FixedStep();
        Assert.Equal(new[] { "Pad enter Walker", "Pad enter Walker", "Walker enter Pad" }, s.Take());
        // Each side is handed the other side's collider, not its own: the pad's log holds the
        // walker's sphere and the walker's log holds the pad's box.
        Assert.Same(walker.GetBehaviour<SphereCollider>(), second.Others.Single());
        Assert.Same(pad.GetBehaviour<BoxCollider>(), walkerLog.Others.Single());
    }

    [Theory]
    // trigger?, body? for each side, then whether the pair is reported
    [InlineData(true, false, false, true, true)] // a pad and a walking body
    [InlineData(true, true, true, true, true)] // two bodies' triggers: both told, once
    [InlineData(true, true, true, false, true)]
    [InlineData(true, false, false, false, false)] // a trigger and a wall: nobody moves
    [InlineData(true, false, true, false, false)] // two triggers, no body
    [InlineData(true, true, false, false, false)] // a body's trigger against a plain wall
    [InlineData(false, true, false, true, false)] // two solid bodies
    public void Only_a_trigger_meeting_a_collider_on_a_body_is_reported(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reported)
    {
        // Both spheres sit at the origin, so they overlap in each case and only the flags decide.
        // A pair counts when a trigger on one side meets a body on the other; a body on the
        // trigger's own side does not help, as the case of a body's trigger against a plain wall
        // shows. With two triggers on two bodies the rule holds both ways, yet each side is still
        // told just once.
        var s = new PhysicsScene();
        foreach (var (name, trigger, body) in new[] { ("A", aTrigger, aBody), ("B", bTrigger, bBody) })
        {
            var obj = s.Object(name, Vector3.Zero);
            obj.AddBehaviour(new SphereCollider { IsTrigger = trigger });
            if (body) obj.AddBehaviour<KinematicBody>();
            s.Listen(obj);
        }
        s.FixedStep();
        Assert.Equal(reported ? new[] { "A enter B", "B enter A" } : Array.Empty<string>(), s.Take());
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_report_nothing_between_them_and_everything_else_as_before()
    {
        var s = new PhysicsScene();
        // A and B are triggers on bodies in layer 1, so without this call they would report each
        // other. Pad stays in layer 0 and has no body, but it meets the bodies of the other two.
        s.Physics.IgnoreTriggersBetween(1, 1);
        foreach (var (name, layer) in new[] { ("A", 1), ("B", 1), ("Pad", 0) })
        {
            var obj = s.Object(name, Vector3.Zero);
            obj.AddBehaviour(new SphereCollider { IsTrigger = true, Layer = layer });
            if (name != "Pad") obj.AddBehaviour<KinematicBody>();
            s.Listen(obj);
        }
        s.FixedStep();
        // Sorted because the order between different pairs is not what this test is about.
        Assert.Equal(new[] { "A enter Pad", "B enter Pad", "Pad enter A", "Pad enter B" }, s.Take().Order());

        // Moved to another layer while it takes part: it is filed there from the next step.
        s.World.Find("A")!.GetBehaviour<SphereCollider>()!.Layer = 2;
        // A has overlapped B all along, but the pair counts only from this step, so it begins with
        // an enter. A's pair with Pad goes on as a stay: changing the layer does not restart pairs
        // that were already reported.
        s.FixedStep();
        Assert.Equal(new[] { "A enter B", "A stay Pad", "B enter A", "B stay Pad", "Pad stay A", "Pad stay B" }, s.Take().Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => new SphereCollider { Layer = 32 });
    }

    [Fact]
    public void An_object_counts_as_a_body_from_the_step_after_one_is_added_until_it_is_destroyed()
    {
        var s = new PhysicsScene();
        s.Pad("Pad", Vector3.Zero);
        var crate = s.Object("Crate", Vector3.Zero);
        crate.AddBehaviour(new SphereCollider());
        // A solid sphere without a body inside a trigger is a plain wall to it, so nothing is
        // sent.
        s.FixedStep();
        Assert.Empty(s.Take());

        var body = crate.AddBehaviour<KinematicBody>();
        s.FixedStep();
        // Only the pad has a log, so one line per step is expected here and below.
        Assert.Equal(new[] { "Pad enter Crate" }, s.Take());

        // Destroyed at the end of the frame: its own step still sees it.
        s.World.Destroy(body);
        // The first step still sends a stay; the body is gone by the second, which sends a leave.
        // The crate's collider is still there, and that is the difference from taking the collider
        // itself out, where no leave is sent.
        s.FixedStep(2);
        Assert.Equal(new[] { "Pad stay Crate", "Pad leave Crate" }, s.Take());
    }

    [Fact]
    public void A_body_does_not_trigger_on_its_own_colliders_or_those_of_its_children()
    {
        var s = new PhysicsScene();
        var walker = s.Walker("Walker", Vector3.Zero);
        // This trigger box overlaps the walker's own solid sphere, which belongs to a body, so by
        // the general rule the pair would count. The child's trigger below overlaps the same
        // sphere. Both are left out because they belong to the same body.
        walker.AddBehaviour(new BoxCollider { IsTrigger = true });
        var carried = s.Object("Carried", Vector3.Zero, walker.Transform);
        carried.AddBehaviour(new SphereCollider { IsTrigger = true });
        s.Listen(carried);
        s.FixedStep(2);
        Assert.Empty(s.Take());
    }

    public enum Removal { DeactivateObject, DeactivateParent, DisableCollider }

    [Theory]
    [InlineData(Removal.DeactivateObject, "Pad")]
    [InlineData(Removal.DeactivateObject, "Walker")]
    [InlineData(Removal.DeactivateParent, "Walker")]
    [InlineData(Removal.DisableCollider, "Pad")]
    [InlineData(Removal.DisableCollider, "Walker")]
    public void Taking_a_collider_out_inside_a_volume_sends_no_leave_and_putting_it_back_is_an_enter(Removal how, string side)
    {
        // Only the walker is put under the holder, so deactivating the holder takes out the walker
        // through its parent and leaves the pad alone. For that case the target chosen below is
        // not used.
        var s = new PhysicsScene();
        var holder = s.Object("Holder", Vector3.Zero);
        var pad = s.Pad("Pad", Vector3.Zero);
        var walker = s.Walker("Walker", Vector3.Zero);
        walker.Transform.SetParent(holder.Transform);
        var target = side == "Pad" ? pad : walker;
        // One switch for taking out and putting back, so the steps below read the same for each
        // kind of removal.
        Action<bool> set = how switch
        {
            Removal.DeactivateObject => on => target.SetActive(on),
            Removal.DeactivateParent => on => holder.SetActive(on),
            _ => on => target.GetBehaviour<Collider>()!.Enabled = on,
        };

        s.FixedStep();
        Assert.Equal(new[] { "Pad enter Walker", "Walker enter Pad" }, s.Take());
        set(false);
        // The pair is dropped in silence on both sides. A handler that counts who is inside
        // therefore cannot rely on a leave when a collider is disabled or its object deactivated.
        s.FixedStep(2);
        Assert.Empty(s.Take());
        set(true);
        // The pair was forgotten, not paused: the first step back is an enter although nothing has
        // moved, and the second is a stay.
        s.FixedStep(2);
        Assert.Equal(new[] { "Pad enter Walker", "Walker enter Pad", "Pad stay Walker", "Walker stay Pad" }, s.Take());
    }

    [Fact]
    public void A_destroyed_body_gets_no_leave_and_its_place_is_entered_afresh()
    {
        var s = new PhysicsScene();
        s.Pad("Pad", Vector3.Zero);
        var walker = s.Walker("Walker", Vector3.Zero);
        s.FixedStep();
        s.Take();

        s.World.Destroy(walker);
        // The walker still takes part in this step and may send stays, so the check below rules
        // out leave lines only.
        s.FixedStep(); // destruction comes at the end of this frame
        s.FixedStep(2);
        Assert.DoesNotContain(s.Take(), e => e.Contains("leave"));

        // Same name and same place, but a new collider. It has to begin with an enter; a stay
        // would mean that the destroyed walker's pair had been carried over.
        s.Walker("Walker", Vector3.Zero);
        s.FixedStep();
        Assert.Equal(new[] { "Pad enter Walker", "Walker enter Pad" }, s.Take());
    }

    /// <summary>A pad that does something rough to whatever enters it.</summary>
    private sealed class RoughPad : Behaviour
    {
        /// <summary>
        /// Starts as a no-op so that the pad can be built before the walker its handler refers to.
        /// </summary>
        public Action<Collider> OnEnter = _ => { };
        protected internal override void OnTriggerEnter(Collider other) => OnEnter(other);
    }

    /// <summary>
    /// What the pad's handler does to the pair in the middle of the step that reports it.
    /// </summary>
    public enum Rough { DeactivateOther, DestroyOtherNow, MoveOtherAway, DisableOwnCollider, Throw }

    [Theory]
    [InlineData(Rough.DeactivateOther, false, false)]
    [InlineData(Rough.DestroyOtherNow, false, false)]
    [InlineData(Rough.MoveOtherAway, true, true)]
    [InlineData(Rough.DisableOwnCollider, false, false)]
    [InlineData(Rough.Throw, true, false)]
    public void Handlers_may_deactivate_destroy_or_move_what_they_are_told_about(Rough what, bool walkerHearsEnter, bool leaveFollows)
    {
        // The pad is added first and hears the enter first, so its handler acts before the
        // walker's turn comes. Whether the walker still hears its own enter shows if the pair is
        // checked again between the two sides: a walker deactivated or destroyed, or a pad
        // collider disabled, ends the pair at once. Moving the walker does not, since the overlap
        // was found before the handlers ran; its leave follows in the next step.
        var s = new PhysicsScene();
        var pad = s.Pad("Pad", Vector3.Zero);
        var rough = pad.AddBehaviour(new RoughPad());
        // A second walker in the same pad shows that the rest of the step's events still go out.
        var walker = s.Walker("Walker", Vector3.Zero);
        s.Walker("Bystander", new Vector3(0.5f, 0f, 0f));
        var errors = new List<string>();
        // Filtered by content because tests running in parallel write to the same log.
        Action<LogLevel, string> onLog = (level, line) => { if (level == LogLevel.Error && line.Contains("RoughPad")) errors.Add(line); };
        rough.OnEnter = other =>
        {
            // Leaves the bystander's enter alone, so only the walker's pair is disturbed.
            if (other.GameObject != walker) return;
            switch (what)
            {
                case Rough.DeactivateOther: walker.SetActive(false); break;
                case Rough.DestroyOtherNow: s.World.DestroyNow(walker); break;
                case Rough.MoveOtherAway: walker.Transform.Position = Away; break;
                case Rough.DisableOwnCollider: pad.GetBehaviour<BoxCollider>()!.Enabled = false; break;
                case Rough.Throw: throw new InvalidOperationException("rough pad");
            }
        };

        Log.Written += onLog;
        // The step itself must not throw: a handler's exception is expected to end up as one error
        // line in the log. The finally matters because the event is static, and a handler left on
        // it would go on collecting lines from later tests.
        try { s.FixedStep(); }
        finally { Log.Written -= onLog; }

        var first = s.Take();
        Assert.Equal(walkerHearsEnter, first.Contains("Walker enter Pad"));
        Assert.Equal(what == Rough.Throw, errors.Count == 1);
        // With the pad's own collider disabled, the bystander's pair may end as well, so nothing
        // is claimed for that case.
        if (what != Rough.DisableOwnCollider) Assert.Contains("Bystander enter Pad", first);

        s.FixedStep();
        // Only the walker that was moved leaves. After a throw both are still overlapping, so the
        // pad's next event for the walker is a stay.
        Assert.Equal(leaveFollows, s.Take().Contains("Pad leave Walker"));
    }

    /// <summary>
    /// The distances sit just either side of contact. The box reaches 1 from its centre and the
    /// sphere body has radius 0.2, so they part at 1.2: 1.1 touches and 1.3 does not. Turned by 45
    /// degrees, the box has a corner at about 1.414 on the x axis, so 1.3 is inside. A sphere at
    /// (0.9, 0, 0.9) is then 1.273 from the centre, straight out from a face, and misses by 0.07.
    /// </summary>
    [Theory]
    // pad shape, body shape, body position, overlapping
    [InlineData("box", "sphere", 1.1f, 0f, 0f, true)]
    [InlineData("box", "sphere", 1.3f, 0f, 0f, false)]
    [InlineData("box", "sphere", 0.9f, 0f, 0.9f, true)]
    [InlineData("box turned 45", "sphere", 0.9f, 0f, 0.9f, false)] // inside the world box around it, outside the box
    [InlineData("box turned 45", "sphere", 1.3f, 0f, 0f, true)]
    [InlineData("box scaled 2 in x", "sphere", 2.1f, 0f, 0f, true)]
    [InlineData("box scaled 2 in x", "sphere", 0f, 0f, 1.3f, false)]
    [InlineData("box off centre", "sphere", 0f, 0f, 3f, true)]
    [InlineData("box off centre", "sphere", 0f, 0f, 0f, false)]
    [InlineData("box turned 45", "box", 1.2f, 0f, 1.2f, true)] // corners just meet
    [InlineData("box turned 45", "box", 1.25f, 0f, 1.25f, false)]
    [InlineData("box turned 45", "box", 1.85f, 0f, 0f, true)]
    [InlineData("box", "capsule", 1.2f, 0f, 0f, true)]
    [InlineData("box", "capsule", 1.4f, 0f, 0f, false)]
    [InlineData("box", "capsule", 0f, 1.9f, 0f, true)] // capsule end reaches down into the box
    [InlineData("box", "capsule", 0f, 2.1f, 0f, false)]
    [InlineData("capsule", "sphere", 0f, 1.8f, 0f, true)]
    [InlineData("capsule", "sphere", 0f, 2.3f, 0f, false)]
    [InlineData("capsule", "sphere", 0.6f, 0f, 0f, true)]
    [InlineData("capsule", "sphere", 0.8f, 0f, 0f, false)]
    [InlineData("capsule lying", "sphere", 1.8f, 0f, 0f, true)]
    [InlineData("capsule lying", "sphere", 0f, 0.8f, 0f, false)]
    [InlineData("capsule lying", "capsule", 1.8f, 0f, 0.7f, true)]
    [InlineData("sphere", "sphere", 0.45f, 0.45f, 0f, true)]
    [InlineData("sphere", "sphere", 0.45f, 0.45f, 0.45f, false)]
    public void Overlap_follows_the_shapes(string padShape, string bodyShape, float x, float y, float z, bool overlapping)
    {
        var s = new PhysicsScene();
        var pad = s.Object("Pad", Vector3.Zero);
        // Capsule height includes the round ends: the pad of height 4 ends at y = 2, so the sphere
        // still touches at 1.8 but not at 2.3. Lying down, its axis ends at x = 1.5; the upright
        // capsule at (1.8, 0, 0.7) is about 0.76 from there, within the summed radii of 0.8.
        Collider trigger = padShape switch
        {
            "box" or "box turned 45" => new BoxCollider { Size = new Vector3(2f) },
            "box scaled 2 in x" => new BoxCollider { Size = new Vector3(2f) },
            "box off centre" => new BoxCollider { Size = new Vector3(2f), Center = new Vector3(0f, 0f, 3f) },
            "capsule" => new CapsuleCollider { Radius = 0.5f, Height = 4f },
            "capsule lying" => new CapsuleCollider { Radius = 0.5f, Height = 4f },
            _ => new SphereCollider { Radius = 0.5f },
        };
        if (padShape == "box turned 45") pad.Transform.Rotation = Rotation.Euler(0f, 45f, 0f);
        if (padShape == "box scaled 2 in x") pad.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        if (padShape == "capsule lying") pad.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        trigger.IsTrigger = true;
        pad.AddBehaviour(trigger);
        s.Listen(pad);

        var body = s.Object("Body", new Vector3(x, y, z));
        body.AddBehaviour<KinematicBody>();
        // The type argument is spelled out because the arms have three different types and the
        // switch needs Collider as its target type.
        body.AddBehaviour<Collider>(bodyShape switch
        {
            "box" => new BoxCollider(),
            "capsule" => new CapsuleCollider { Radius = 0.3f, Height = 2f },
            _ => new SphereCollider { Radius = 0.2f },
        });

        s.FixedStep();
        Assert.Equal(overlapping, s.Take().Contains("Pad enter Body"));
    }

    [Fact]
    public void Changing_a_collider_size_in_place_counts_at_the_next_step()
    {
        var s = new PhysicsScene();
        var pad = s.Pad("Pad", Vector3.Zero);
        s.Walker("Walker", new Vector3(3f, 0f, 0f));
        s.FixedStep();
        Assert.Empty(s.Take());
        // The walker spans x from 2.5 to 3.5. The pad's edge goes from 1 to 3 and so reaches it,
        // with no call to tell the service about the change.
        pad.GetBehaviour<BoxCollider>()!.Size = new Vector3(6f);
        s.FixedStep();
        Assert.Contains("Pad enter Walker", s.Take());
    }

    /// <summary>
    /// Ways to end the overlap between Moving and the walker, through the collider itself, its own
    /// transform or its parent's.
    /// </summary>
    public enum Change { Moved, ParentMoved, ParentTurned, ParentScaled, Resized, Recentred, Relayered, MovedWhileDisabled }

    [Theory]
    [InlineData(Change.Moved, true)]
    [InlineData(Change.ParentMoved, true)]
    [InlineData(Change.ParentTurned, true)]
    [InlineData(Change.ParentScaled, true)]
    [InlineData(Change.Resized, true)]
    [InlineData(Change.Recentred, true)]
    [InlineData(Change.Relayered, true)]
    [InlineData(Change.MovedWhileDisabled, false)] // taken out inside: no leave
    public void A_collider_changed_in_any_way_counts_at_the_next_query_and_step_and_one_left_alone_keeps_its_pairs(Change how, bool leaves)
    {
        var s = new PhysicsScene();
        // Has no effect until the Relayered case puts the box in layer 1; the colliders all start
        // in layer 0.
        s.Physics.IgnoreTriggersBetween(1, 0);
        var holder = s.Object("Holder", Vector3.Zero);
        var moving = s.Object("Moving", new Vector3(1.5f, 0f, 0f), holder.Transform);
        // The box spans x from 0.5 to 2.5 and the walker 0.3 to 1.3, so they overlap. Turning the
        // holder half round puts the box at -2.5 to -0.5, scaling it to a tenth gives 0.05 to
        // 0.25, and resizing gives 1.4 to 1.6; each of these clears the walker.
        var box = moving.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2f) });
        s.Listen(moving);
        // The control: it is never changed, so its pair with the walker must go on as stay
        // whatever happens to Moving. The two pads do not report each other, as neither has a
        // body.
        s.Pad("Still", new Vector3(0.8f, 0f, 0f), size: 1f);
        s.Walker("Walker", new Vector3(0.8f, 0f, 0f), radius: 0.5f);
        s.FixedStep(2);
        Assert.Contains("Walker stay Moving", s.Take());

        switch (how)
        {
            case Change.Moved: moving.Transform.Position = new Vector3(10f, 0f, 0f); break;
            case Change.ParentMoved: holder.Transform.Position = new Vector3(10f, 0f, 0f); break;
            case Change.ParentTurned: holder.Transform.Rotation = Rotation.Euler(0f, 180f, 0f); break;
            case Change.ParentScaled: holder.Transform.LocalScale = new Vector3(0.1f); break;
            case Change.Resized: box.Size = new Vector3(0.2f); break;
            case Change.Recentred: box.Center = new Vector3(10f, 0f, 0f); break;
            case Change.Relayered: box.Layer = 1; break;
            case Change.MovedWhileDisabled:
                // No step runs between disabling and enabling, yet the old pair must still be
                // forgotten, so the move away brings no leave.
                box.Enabled = false;
                moving.Transform.Position = new Vector3(10f, 0f, 0f);
                box.Enabled = true;
                break;
        }
        var found = new List<Collider>();
        // Covers the same sphere as the walker and runs before the next step, so the query has to
        // notice the change by itself.
        s.Physics.CollidersInSphere(new Vector3(0.8f, 0f, 0f), 0.5f, found);
        var expectedFound = how == Change.Relayered ? "Moving,Still,Walker" : "Still,Walker"; // a query looks at every layer
        Assert.Equal(expectedFound, string.Join(",", found.Select(c => c.GameObject.Name).Order()));

        s.FixedStep();
        var expected = new List<string> { "Still stay Walker", "Walker stay Still" };
        if (leaves) expected.AddRange(new[] { "Moving leave Walker", "Walker leave Moving" });
        Assert.Equal(expected.Order(), s.Take().Order());
    }

    [Fact]
    public void Many_moving_bodies_get_exactly_the_events_an_all_pairs_check_predicts()
    {
        // Small cells, so bodies keep crossing cell borders and big pads span many cells.
        var s = new PhysicsScene(cellSize: 1f);
        // The fixed seed gives the same crowd on each run. The draws are shared by layout and
        // movement, so one more or one fewer call changes everything after it.
        var random = new Random(5);
        var pads = new List<Collider>();
        for (int i = 0; i < 60; i++)
        {
            var obj = s.Object("Pad" + i, new Vector3(random.NextSingle() * 30f, 0f, random.NextSingle() * 30f));
            obj.Transform.Rotation = Rotation.Euler(0f, random.NextSingle() * 360f, 0f);
            Collider c = i % 3 == 0
                ? new SphereCollider { Radius = 0.5f + random.NextSingle() * 2f }
                : new BoxCollider { Size = new Vector3(0.5f + random.NextSingle() * 4f, 1f, 0.5f + random.NextSingle() * 4f) };
            c.IsTrigger = i % 5 != 0; // some plain walls among them, which must stay silent
            pads.Add(obj.AddBehaviour(c));
        }
        var walkers = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var w = s.Walker("Walker" + i, new Vector3(random.NextSingle() * 30f, 0f, random.NextSingle() * 30f), 0.3f + random.NextSingle(), trigger: i % 4 == 0);
            walkers.Add(w);
        }
        // The pairs that overlapped in the previous step. It starts empty, so a pair's first
        // overlap is predicted as an enter.
        var inside = new HashSet<(Collider, Collider)>();
        var all = pads.Concat(walkers.Select(w => w.GetBehaviour<Collider>()!)).ToList();
        for (int step = 0; step < 150; step++)
        {
            foreach (var w in walkers)
                w.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 0.8f;
            s.FixedStep();

            var now = new HashSet<(Collider, Collider)>();
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    // The lower index comes first, so a pair has the same key in each step; with
                    // the sides swapped, the lookup in the previous set would miss it.
                    var (a, b) = (all[i], all[j]);
                    bool aBody = walkers.Contains(a.GameObject), bBody = walkers.Contains(b.GameObject);
                    // The same rule as for single pairs: a trigger on one side, a body on the
                    // other. Here the walkers are the only bodies, and some of them carry
                    // triggers, so two walkers can report each other.
                    if (((a.IsTrigger && bBody) || (b.IsTrigger && aBody)) && Geometry.Overlaps(a.ToWorld(), b.ToWorld())) now.Add((a, b));
                }
            // Only walkers listen; each hears every pair it is part of.
            var expected = new List<string>();
            foreach (var pair in now) Heard(pair, inside.Contains(pair) ? "stay" : "enter", expected);
            // Pairs that overlapped last time and no longer do. Nothing is disabled or destroyed
            // in this test, so each of them must send a leave.
            foreach (var pair in inside.Except(now)) Heard(pair, "leave", expected);
            // Sorting drops the order but keeps duplicates, so an event sent twice fails as surely
            // as a missing one.
            Assert.Equal(expected.Order(), s.Take().Order());
            inside = now;
        }

        // Two walkers give two lines, one from each side; a walker and a pad give one.
        void Heard((Collider A, Collider B) pair, string kind, List<string> into)
        {
            if (walkers.Contains(pair.A.GameObject)) into.Add($"{pair.A.GameObject.Name} {kind} {pair.B.GameObject.Name}");
            if (walkers.Contains(pair.B.GameObject)) into.Add($"{pair.B.GameObject.Name} {kind} {pair.A.GameObject.Name}");
        }
    }
}
