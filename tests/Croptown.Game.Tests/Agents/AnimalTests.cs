/*
 * Watches penned cows and chickens over simulated time, then the sounds and dust that a model's
 * animation events set off. A pen scene places one pen at the origin with the player far off;
 * tests move the player to the trough and back, or set the pen's farmStatus, and read how the
 * animals move, eat and moo. Wandering and mooing vary, so those tests check ranges and limits
 * over many frames instead of exact values. The last test needs no pen: it fires events by name on
 * a bare model.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Agents;

public class AnimalTests
{
    private static readonly IReadOnlyList<Goods> goods = GoodsCatalog.Load();
    private static readonly TemplateData templates = TemplateData.Load();
    /// <summary>
    /// Throws unless exactly one product has the name, so a renamed or doubled entry fails here and
    /// not later in a pen.
    /// </summary>
    private static Goods G(string name) => goods.Single(g => g.productName == name);

    /// <summary>A cow pen (or a chicken pen) at the origin on walkable ground, and the player standing well away from it.</summary>
    private sealed class PenScene
    {
        public readonly WorkerWorld World;
        public FarmSlot Pen = null!;
        public CattleAI[] Animals = null!;
        public Cart Player = null!;
        /// <summary>
        /// Far enough outside the pen's volume that the player doesn't count as being at the
        /// trough.
        /// </summary>
        public static readonly Vector3 Away = new(0f, 0f, 12f);
        /// <summary>In the strip in front of the fence, at the trough: the pen's volume.</summary>
        public static readonly Vector3 AtTrough = new(0f, 0f, 3.1f);

        public PenScene(bool cows = true)
        {
            World = new WorkerWorld(w =>
            {
                var pen = cows ? ProductionPrefabs.Pen(G("Milk"), G("Corn"), templates) : ProductionPrefabs.Pen(G("Egg"), G("Wheat"), templates);
                Pen = w.W.Instantiate(pen, Vector3.Zero, Quaternion.Identity).GetBehaviour<FarmSlot>()!;
                Player = w.Goods.AddCarrier("Player", "Player", 10, Away);
            });
            // Read once the world is built, since the herd belongs to the pen instance created in
            // the callback above.
            Animals = Pen.GetBehaviour<Herd>()!.animals;
            World.Step();
        }

        public void PlayerTo(Vector3 at)
        {
            // Moves the player in one jump; the two frames after it let the pen notice the arrival
            // or departure and the animals respond.
            Player.Transform.Position = at;
            World.Step(2);
        }

        /// <summary>True when every animal stands inside the fence.</summary>
        public bool AllInside() => Animals.All(a => MathF.Abs(a.Transform.Position.X) < 2.45f && MathF.Abs(a.Transform.Position.Z) < 1.95f);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void Animals_wander_inside_their_fence_pausing_at_each_goal(bool cows, int count)
    {
        var s = new PenScene(cows);
        Assert.Equal(count, s.Animals.Length);
        var start = s.Animals.Select(a => a.Transform.Position).ToArray();
        var farthest = new float[count];
        int standingFrames = 0, walkingFrames = 0;
        // Forty seconds at sixty frames a second, enough for several walks and pauses by each
        // animal.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            s.World.Step();
            Assert.True(s.AllInside());
            for (int i = 0; i < count; i++)
            {
                var a = s.Animals[i];
                // Keeps the greatest distance from the start, because an animal may have wandered
                // back by the last frame.
                farthest[i] = MathF.Max(farthest[i], WorkerWorld.Flat(a.Transform.Position, start[i]));
                // The walk animation is driven by the agent's real speed, so the legs stop exactly
                // when the animal does.
                Assert.Equal(a.Agent!.Velocity.Length(), a.animator!.GetFloat("Speed"), 4);
                if (a.Agent.Velocity == Vector3.Zero) standingFrames++;
                else walkingFrames++;
            }
        }
        Assert.All(farthest, d => Assert.True(d > 0.5f));
        // Goals a few metres apart at under a metre a second, and a pause of three to four seconds at each.
        Assert.InRange(standingFrames / (float)(standingFrames + walkingFrames), 0.3f, 0.95f);
    }

    [Fact]
    public void Animals_of_a_pen_waiting_for_feed_stand_and_eat_while_somebody_is_at_the_trough_and_walk_on_after()
    {
        var s = new PenScene();
        // Gives the animals time to set off, so that standing still afterwards is caused by the
        // player.
        s.World.StepSeconds(5f);
        s.PlayerTo(PenScene.AtTrough);
        foreach (var a in s.Animals)
        {
            Assert.True(a.BeingFed);
            Assert.Same(s.Player.GameObject, a.CurrentWorker);
            Assert.True(a.animator!.GetBool("Fed"));
            Assert.Equal(Vector3.Zero, a.Agent!.Velocity);
            Assert.Equal(0f, a.animator.GetFloat("Speed"));
        }
        var held = s.Animals.Select(a => a.Transform.Position).ToArray();
        // Longer than the three to four seconds an animal pauses at a goal, so an ordinary rest
        // can't pass for being held.
        s.World.StepSeconds(6f);
        Assert.Equal(held, s.Animals.Select(a => a.Transform.Position));

        s.PlayerTo(PenScene.Away);
        Assert.All(s.Animals, a => Assert.False(a.BeingFed));
        Assert.All(s.Animals, a => Assert.False(a.animator!.GetBool("Fed")));
        Assert.True(s.World.StepUntil(() => s.Animals.Any(a => a.Agent!.Velocity != Vector3.Zero), 6f));
    }

    [Fact]
    public void A_growing_pen_ignores_the_player_and_a_ripe_one_stops_for_it_without_eating()
    {
        var s = new PenScene();
        s.World.StepSeconds(5f);
        // A farmStatus of 1 is a growing pen and 2 a ripe one; a new pen waits for feed.
        s.Pen.farmStatus = 1;
        s.PlayerTo(PenScene.AtTrough);
        Assert.All(s.Animals, a => Assert.False(a.BeingFed));
        Assert.True(s.World.StepUntil(() => s.Animals.Any(a => a.Agent!.Velocity != Vector3.Zero), 5f));

        // The player leaves before the status changes, so the ripe pen sees a fresh arrival and
        // not someone already standing there.
        s.PlayerTo(PenScene.Away);
        s.Pen.farmStatus = 2;
        s.PlayerTo(PenScene.AtTrough);
        var held = s.Animals.Select(a => a.Transform.Position).ToArray();
        // Shorter than the harvest, after which the pen waits for feed again.
        s.World.StepSeconds(1f);
        Assert.Equal(held, s.Animals.Select(a => a.Transform.Position));
        Assert.All(s.Animals, a => Assert.False(a.animator!.GetBool("Fed")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cows_moo_now_and_then_only_with_the_sound_on_but_always_when_the_player_comes(bool soundOn)
    {
        var s = new PenScene();
        s.World.W.Store.SetFloat(SettingKeys.Sound, soundOn ? 1f : 0f);
        var sources = s.Animals.Select(a => a.GetBehaviour<AudioSource>()!).ToArray();
        var moos = new List<(int cow, double at)>();
        var playing = new bool[sources.Length];
        // 12,000 frames, or 200 seconds, with the player away, so that moos come from the cows'
        // own timing only.
        for (int frame = 0; frame < 60 * 200; frame++)
        {
            s.World.Step();
            for (int i = 0; i < sources.Length; i++)
            {
                // Records a moo only on the frame its source turns from silent to playing;
                // counting every playing frame would break the gap check below.
                if (sources[i].IsPlaying && !playing[i]) moos.Add((i, s.World.W.Time.SinceStart));
                playing[i] = sources[i].IsPlaying;
            }
        }
        if (soundOn)
        {
            Assert.NotEmpty(moos);
            Assert.All(moos, m => Assert.True(m.at > CattleAI.QuietStart));
            foreach (var cow in moos.GroupBy(m => m.cow))
            {
                var times = cow.Select(m => m.at).ToArray();
                // Gaps are checked cow by cow, as two cows may moo close together. The 0.05 s
                // allows for times being caught on whole frames.
                for (int k = 1; k < times.Length; k++) Assert.True(times[k] - times[k - 1] >= CattleAI.MooCheckMin - 0.05);
            }
        }
        else Assert.Empty(moos);

        // The player's touch: a moo, as loud as the sound setting.
        s.PlayerTo(PenScene.AtTrough);
        Assert.All(sources, source => Assert.True(source.IsPlaying));
        // With the sound off the source still plays, but at volume 0, so the setting acts on
        // loudness here and not on whether the moo starts.
        Assert.All(sources, source => Assert.Equal(soundOn ? 1f : 0f, source.Volume));
    }

    [Fact]
    public void Chickens_are_silent()
    {
        var s = new PenScene(cows: false);
        // Chickens carry no audio source at all, so there is nothing to play even when the
        // player's arrival sets them eating.
        Assert.All(s.Animals, a => Assert.Null(a.GetBehaviour<AudioSource>()));
        s.PlayerTo(PenScene.AtTrough);
        Assert.All(s.Animals, a => Assert.True(a.BeingFed));
    }

    // Animation events -----------------------------------------------------------------------------

    [Theory]
    [InlineData("Player Variant", 1)]
    [InlineData("Farmer model", 0)]
    public void A_footfall_sounds_only_on_the_players_model_and_every_run_step_puffs_dust_behind(string model, int sounds)
    {
        AnimationController animator = null!;
        GameObject obj = null!;
        var w = new GoodsWorld(g =>
        {
            obj = g.W.CreateObject(model);
            obj.Transform.Position = new Vector3(3f, 0f, 1f);
            animator = obj.AddBehaviour<AnimationController>();
            obj.AddBehaviour<AnimationEvents>();
        });
        // A bare object stands in for the dust effect, so puffs can be counted by name.
        EffectManager.instance.dustTrail = new Prefab("Dust", world => world.CreateObject("Dust"));
        w.Step();
        animator.Fire("Plant");
        // The same event is fired on both models; only the one named "Player Variant" may make the
        // sound.
        Assert.Equal(sounds, w.SoundsPlayed(SoundId.Plant));

        animator.Fire("RunTrail");
        animator.Fire("RunTrail");
        var puffs = Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i)).Where(c => c.GameObject.Name == "Dust").ToArray();
        Assert.Equal(2, puffs.Length);
        // Puffs are children of the model, so the offset is compared in local space and the
        // model's position at (3, 0, 1) doesn't matter.
        Assert.All(puffs, p => Assert.Equal(AnimationEvents.TrailOffset, p.LocalPosition));

        // Once gone, the model answers no more events.
        w.W.Destroy(obj);
        // The step completes the destruction, which takes the two earlier puffs along as children.
        // Any live dust found afterwards must therefore come from the late event fired on the kept
        // animator.
        w.Step();
        animator.Fire("RunTrail");
        Assert.DoesNotContain(w.W.Objects, o => o.Name == "Dust" && !o.IsDestroyed);
    }
}
