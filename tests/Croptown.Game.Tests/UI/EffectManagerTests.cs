/*
 * Checks that reward flights pay out on arrival: icons leave a source object, fly along curves,
 * and add money or experience to the game once they land. Setup builds the canvas objects and the
 * manager inside a game fixture, then steps once so that they are running. The tests launch
 * flights, advance the time and read the game's totals, looking icons up by name.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class EffectManagerTests
{
    private static (GameFixture f, EffectManager fx, GameObject source) Setup()
    {
        EffectManager fx = null!;
        GameObject source = null!;
        var f = new GameFixture(extra: (w, _) =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            var expParent = w.CreateObject("Exp icons", canvas.Transform);
            expParent.AddBehaviour<RectBox>();
            // Unlike the bar and the counter, the two icon parents are not handed to the manager
            // below; their tags tell them apart.
            expParent.Tag = "MainUI";
            var moneyParent = w.CreateObject("Money icons", canvas.Transform);
            moneyParent.AddBehaviour<RectBox>();
            moneyParent.Tag = "MainUI2";
            var bar = w.CreateObject("Star", canvas.Transform);
            bar.AddBehaviour<RectBox>();
            var counter = w.CreateObject("Money counter", canvas.Transform);
            counter.AddBehaviour<RectBox>();
            fx = w.CreateObject("Effects").AddBehaviour(new EffectManager
            {
                star = RewardIcon.Named("star"), money = RewardIcon.Named("coin"), starEXPBar = bar, MoneyBar = counter,
            });
            source = w.CreateObject("Field");
            source.Transform.Position = new Vector3(100, 200, 0);
        });
        f.Step();
        return (f, fx, source);
    }

    [Fact]
    public void A_money_flight_credits_on_arrival_even_while_a_popup_blocks_sound()
    {
        var (f, fx, source) = Setup();
        // This is the state of the game under a popup. The credit must not depend on it.
        f.Game.draggable = false;
        float before = f.Game.money;
        fx.GetMoneyEffect(40f, source.Transform);
        f.Host.StepSeconds(0.9f);
        Assert.Equal(before, f.Game.money); // still flying: flights take 1 to 1.5 s
        // 0.9 + 0.7 = 1.6 s, past the longest flight.
        f.Host.StepSeconds(0.7f);
        Assert.Equal(before + 40f, f.Game.money);
        // A landed icon is switched off and kept, so the lookup by name passes over it.
        Assert.Null(f.Host.World.Find("coin"));
    }

    [Fact]
    public void A_landed_icon_rests_and_flies_again_with_its_picture_shown()
    {
        var (f, fx, source) = Setup();
        fx.GetMoneyEffect(1f, source.Transform);
        var icon = f.Host.World.Find("coin")!;
        // The picture is the icon's second child, so a change in the order of its children would
        // break this line.
        var picture = icon.Transform.GetChild(1).GameObject.GetBehaviour<Image>()!;
        f.Host.StepSeconds(1.6f);
        Assert.False(icon.ActiveSelf);
        Assert.False(picture.Enabled);

        float before = f.Game.money;
        // The landed icon is taken again instead of a new one being made. Its picture was disabled
        // on landing and has to be enabled for the second flight.
        fx.GetMoneyEffect(7f, source.Transform);
        Assert.Same(icon, f.Host.World.Find("coin"));
        Assert.True(picture.Enabled);
        f.Host.StepSeconds(1.6f);
        // The copy carries the new amount only.
        Assert.Equal(before + 7f, f.Game.money);
    }

    [Theory]
    [InlineData(20f, 20, 1f, false)]
    [InlineData(0f, 0, 0f, false)]
    [InlineData(-5f, 0, 0f, false)]
    [InlineData(20f, 20, 1f, true)] // switched off and on: still one filling, not two
    public void Experience_fills_in_twenty_equal_steps_after_arrival(float exp, int steps, float perStep, bool switched)
    {
        var (f, fx, source) = Setup();
        if (switched)
        {
            fx.Enabled = false;
            fx.Enabled = true;
        }
        fx.GetExpEffect(exp, source.Transform);
        // No frame has run since the launch, so this is the total before anything has arrived.
        float start = f.Game.currentExp;
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            float was = f.Game.currentExp;
            f.Step();
            // A step is a frame in which the total changed. Two steps in one frame would count as
            // one of double size and fail both checks below.
            if (f.Game.currentExp != was) seen.Add(f.Game.currentExp - was);
        }
        Assert.Equal(steps, seen.Count);
        Assert.All(seen, d => Assert.Equal(perStep, d, 4));
        // A negative reward adds nothing; it does not take experience away.
        Assert.Equal(start + Math.Max(0f, exp), f.Game.currentExp, 3);
    }

    [Fact]
    public void Two_flights_from_one_point_follow_different_curves()
    {
        var (f, fx, source) = Setup();
        fx.GetMoneyEffect(1f, source.Transform);
        fx.GetMoneyEffect(1f, source.Transform);
        // Half a second is less than the shortest flight, so both icons are still in the air and
        // the second could not reuse the first.
        f.Host.StepSeconds(0.5f);
        var icons = f.Host.World.Objects.Where(o => o.Name == "coin").ToList();
        Assert.Equal(2, icons.Count);
        Assert.NotEqual(icons[0].Transform.Position, icons[1].Transform.Position);
    }
}
