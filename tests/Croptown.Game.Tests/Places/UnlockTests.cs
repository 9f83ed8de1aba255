/*
 * Checks the order in which pads are sold: restoring it from a saved record, completing a
 * purchase, opening a level gate and staying finished after a reload. Most tests buy a pad by
 * writing remain directly instead of letting the farmer pay, then wait for the reveal, which comes
 * about 0.3 s later. Saved states go in through GameFixture.StoreWith before the world is built.
 * The first 3 s after load form a restore window in which a saved remainder may still be applied,
 * so many tests step past it before they buy.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Agents;
using Croptown.Game.Tests.Core;

namespace Croptown.Game.Tests.Places;

public class UnlockTests
{
    // Pads stand well away from the farmer at the origin unless a test walks onto one.
    private static readonly Vector3 Far = new(30f, 0f, 30f);

    private static string Label(Unlock pad) => pad.priceText!.Text;

    /// <summary>
    /// currentUnlocked is the zero-based position of the pad on sale, so it also equals the number
    /// of entries already bought. unlockMoney is what that pad still costs. Money is 0, so nothing
    /// is paid by accident.
    /// </summary>
    private static GameData Record(int currentUnlocked, float unlockMoney) =>
        new() { currentUnlocked = currentUnlocked, unlockMoney = unlockMoney, level = 1, money = 0f };

    /// <summary>
    /// The saved 40 replaces the price of 150 on the first pad alone. The second pad appears after
    /// the window and asks its own 400.
    /// </summary>
    [Fact]
    public void The_pad_on_sale_at_load_takes_the_saved_remainder_and_the_next_one_its_full_price()
    {
        Unlock first = null!, second = null!;
        var w = new PlayerWorld(b =>
        {
            first = b.Entry(Far, 150f);
            second = b.Entry(Far + new Vector3(5f, 0f, 0f), 400f);
        }, store: GameFixture.StoreWith(Record(0, 40f)));
        w.Step(3);
        Assert.Equal(40f, first.remain);
        Assert.Equal("40", Label(first));

        w.StepSeconds(3f);
        first.remain = 0f;
        w.StepSeconds(0.5f);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Equal(400f, second.remain);
        Assert.Equal("400", Label(second));
    }

    [Fact]
    public void A_pad_shown_within_the_restore_window_does_not_take_the_remainder_of_another()
    {
        Unlock first = null!, second = null!;
        var w = new PlayerWorld(b =>
        {
            first = b.Entry(Far, 150f);
            second = b.Entry(Far + new Vector3(5f, 0f, 0f), 400f);
        }, store: GameFixture.StoreWith(Record(0, 3f)));
        w.Step(3);
        first.remain = 0f; // bought at once, well inside the first 3 s
        w.StepSeconds(0.5f);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Equal(400f, second.remain);
    }

    [Fact]
    public void A_saved_remainder_applies_to_the_pad_of_the_saved_position()
    {
        Unlock first = null!, second = null!;
        var w = new PlayerWorld(b =>
        {
            first = b.Entry(Far, 150f);
            second = b.Entry(Far + new Vector3(5f, 0f, 0f), 400f);
        }, store: GameFixture.StoreWith(Record(1, 90f)));
        w.Step(3);
        Assert.False(first.GameObject.ActiveInHierarchy); // bought
        Assert.Equal(90f, second.remain);
        Assert.Equal("90", Label(second));
    }

    /// <summary>
    /// A remainder of 0.6 is snapped to 0 in one step. Without that, a pad could read 0 and yet
    /// stay unsold for a fraction of a coin.
    /// </summary>
    [Fact]
    public void A_remainder_below_one_reads_0_and_completes_the_purchase()
    {
        Unlock pad = null!;
        var w = new PlayerWorld(b => pad = b.Entry(Far, 150f, exp: 20f));
        w.Step();
        pad.remain = 0.6f;
        w.Step();
        Assert.Equal(0f, pad.remain);
        Assert.Equal("0", Label(pad));
        w.StepSeconds(0.4f);
        Assert.True(pad.unlocked);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(20f, w.Game.currentExp);
    }

    [Fact]
    public void Until_it_is_paid_the_content_stays_hidden_and_the_label_shows_the_remainder_rounded_down()
    {
        Unlock pad = null!;
        var w = new PlayerWorld(b => pad = b.Entry(Far, 2500f));
        w.Step();
        // Switched on by hand, the content is hidden again in the next step, so the pad enforces
        // this state and does not just set it at the start.
        pad.unlock!.SetActive(true);
        pad.remain = 1234.9f;
        w.Step();
        Assert.False(pad.unlock.ActiveSelf);
        Assert.Equal("1.23k", Label(pad));
    }

    /// <summary>
    /// The area flag picks the sound, 2 for an area and 1 for a single object. The rest of the
    /// sequence is the same for both.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_purchase_reveals_the_content_moves_the_order_on_grants_experience_once_and_shows_the_next_pad(bool area, int sound)
    {
        Unlock pad = null!, next = null!;
        GameObject focusCamera = null!;
        var w = new PlayerWorld(b =>
        {
            pad = b.Entry(Far, 150f, exp: 30f, area: area);
            next = b.Entry(Far + new Vector3(6f, 0f, 0f), 400f);
            focusCamera = b.FocusRig().camera;
        });
        w.StepSeconds(3.1f);
        focusCamera.SetActive(true); // a focus left running
        pad.remain = 0f;
        w.Step();
        Assert.Equal("Sound " + sound, w.Sound.sound.Clip?.Name);
        Assert.False(pad.unlock!.ActiveSelf); // not before 0.3 s
        // One step plus 0.32 s passes the 0.3 s delay, after which the content, the index, the
        // experience, the next pad and the burst must all be in place.
        w.StepSeconds(0.32f);

        Assert.True(pad.unlock.ActiveSelf);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(1, w.Game.currentUnlocked);
        Assert.Equal(30f, w.Game.currentExp);
        Assert.True(next.GameObject.ActiveInHierarchy);
        // The reveal ends a focus that is still running, so the one checked further down must have
        // been started for the next pad.
        Assert.False(focusCamera.ActiveSelf);
        var burst = w.W.Find("Rainbow burst");
        Assert.NotNull(burst);
        Assert.Equal(PlayerWorld.Flat(pad.Transform.Position), PlayerWorld.Flat(burst!.Transform.Position));

        // The next entry is a single object, so the camera turns to its pad a second later.
        w.StepSeconds(1.1f);
        Assert.True(focusCamera.ActiveSelf);
        var follow = focusCamera.GetBehaviour<VirtualCamera>()!.Follow!;
        Assert.Equal(next.Transform.Position, follow.Position);

        // Two more seconds with remain still at 0 show that the purchase does not run a second
        // time.
        w.StepSeconds(2f);
        Assert.Equal(1, w.Game.currentUnlocked);
        Assert.Equal(30f, w.Game.currentExp);
    }

    /// <summary>
    /// With two entries the last index is 1. Moving on to 2 would point past the end of the order.
    /// </summary>
    [Fact]
    public void Buying_the_last_entry_leaves_the_order_at_its_last_index()
    {
        Unlock last = null!;
        var w = new PlayerWorld(b =>
        {
            b.Entry(Far, 100f);
            last = b.Entry(Far + new Vector3(5f, 0f, 0f), 200f);
        }, store: GameFixture.StoreWith(Record(1, 200f)));
        w.StepSeconds(3.1f);
        last.remain = 0f;
        w.StepSeconds(0.5f);
        Assert.True(last.unlocked);
        Assert.Equal(1, w.Game.currentUnlocked);
    }

    [Fact]
    public void A_finished_order_stays_finished_across_reloads()
    {
        Unlock last = null!;
        // Each world built through this function assigns last anew, so the checks in the loop look
        // at the pad of the current launch and not at the first one.
        void Build(PlayerWorld b)
        {
            b.Entry(Far, 100f, exp: 10f);
            last = b.Entry(Far + new Vector3(5f, 0f, 0f), 200f, exp: 50f);
        }
        var first = new PlayerWorld(Build, store: GameFixture.StoreWith(Record(1, 200f)));
        first.StepSeconds(3.1f);
        last.remain = 0f;
        first.StepSeconds(0.5f);
        Assert.True(first.Game.orderFinished);
        Assert.Equal(50f, first.Game.currentExp);
        DataManager.instance.SaveGameData();
        var saved = DataManager.instance.LoadGameData()!;
        // The record stores 2, one past the last index, while the running game keeps its index at
        // 1. That extra step is how a finished order is told apart from one whose last pad is
        // still on sale.
        Assert.Equal(2, saved.currentUnlocked);
        Assert.Equal(0f, saved.unlockMoney);

        // Two launches in a row from that record: the last piece stands, its pad stays gone, and no
        // experience is granted again.
        var store = first.W.Store;
        for (int launch = 0; launch < 2; launch++)
        {
            var again = new PlayerWorld(Build, store: store);
            again.StepSeconds(4f);
            Assert.True(again.Game.orderFinished);
            Assert.Equal(1, again.Game.currentUnlocked);
            Assert.Equal(2, again.Game.EntriesBought);
            Assert.False(last.GameObject.ActiveInHierarchy);
            Assert.True(last.unlock!.ActiveInHierarchy);
            Assert.Equal(50f, again.Game.currentExp);
            Assert.Equal(1, again.Game.level);
            // Saving again makes the second launch read a record written by a game that was itself
            // loaded as finished, so an index that slipped back on saving would show up there.
            DataManager.instance.SaveGameData();
        }
    }

    [Fact]
    public void A_pad_behind_a_level_gate_stays_hidden_and_closed_until_the_level_is_reached()
    {
        Unlock pad = null!;
        GameObject focusCamera = null!;
        var w = new PlayerWorld(b =>
        {
            // The pad lies at the origin, right under the farmer, and 500 covers its price of 100.
            // The level is then all that can stop the payment.
            pad = b.Entry(new Vector3(0f, 0f, 0f), 100f, minLevel: 5);
            focusCamera = b.FocusRig().camera;
        });
        w.Step();
        w.Game.level = 4;
        w.Game.money = 500f;
        w.StepSeconds(1f);
        var body = pad.Transform.GetChild(0).GameObject;
        Assert.False(body.ActiveSelf);
        Assert.False(pad.box!.Enabled);
        Assert.Equal(100f, pad.remain); // the farmer stands on it, but it takes nothing
        Assert.Equal(500f, w.Game.money);

        w.Game.level = 5;
        w.Step();
        Assert.True(body.ActiveSelf);
        Assert.True(pad.box.Enabled);
        // Opening the gate resets minLevel to 0 in the same step that shows the body and enables
        // the box.
        Assert.Equal(0, pad.minLevel);
        // The two waits bracket the turn of the camera, which comes about 1 s after opening: not
        // yet at 0.9 s, but done at 1.1 s.
        w.StepSeconds(0.9f);
        Assert.False(focusCamera.ActiveSelf);
        w.StepSeconds(0.2f);
        Assert.True(focusCamera.ActiveSelf);
        Assert.Equal(pad.Transform.Position, focusCamera.GetBehaviour<VirtualCamera>()!.Follow!.Position);
        Assert.True(pad.remain < 100f); // open now: the farmer pays
    }

    [Fact]
    public void The_revealed_content_pops_out_and_lands_where_it_stood()
    {
        Unlock pad = null!;
        var w = new PlayerWorld(b => pad = b.Entry(Far, 100f));
        w.StepSeconds(3.1f);
        var content = pad.unlock!.Transform;
        // The resting place is read before the purchase, while nothing has moved the content yet.
        var home = content.Position;
        pad.remain = 0f;
        w.Step();
        w.StepSeconds(0.3f); // revealed now; its tweens start on the next frame
        float start = (float)w.W.Time.SinceStart;

        // The peaks start from the resting values, so they can only rise if the tweens lift or
        // stretch the content.
        float tallest = 1f, highest = home.Y;
        // A tween that follows another starts on the frame after, so the scale is back a frame after 0.56 s.
        while (w.W.Time.SinceStart - start < 0.6f)
        {
            w.Step();
            tallest = MathF.Max(tallest, content.LocalScale.Y);
            highest = MathF.Max(highest, content.Position.Y);
        }
        // The lower limit is 1.9 because frames need not fall exactly on the peak of 2.
        Assert.InRange(tallest, 1.9f, 2f);     // (1, 2, 1) at 0.28 s
        Assert.InRange(highest, home.Y + 0.3f, home.Y + 1.6f);
        Assert.Equal(1f, content.LocalScale.Y, 3); // back to size at 0.56 s
        // 0.6 s in the loop plus 0.4 s here make 1.0 s, enough for the move that ends at 0.88 s.
        // The comparison is exact, so the content may not drift from its place.
        w.StepSeconds(0.4f);
        Assert.Equal(home, content.Position);   // the return move ends at 0.88 s
        Assert.False(content.IsTweening());
    }
}
