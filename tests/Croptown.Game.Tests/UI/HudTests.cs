/*
 * Covers the display over the game: money, level, load counter, tabs, welcome wheel, notices,
 * texts and fit to the screen. HudFixture builds a small world, and its extra callback adds
 * objects and hooks them to the UI before the first step. The tests then change the GameManager
 * state, step, and read labels, active flags or rectangles, because the display follows the state
 * frame by frame. The fit tests compare screen rectangles with the two helpers at the end.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class HudTests
{
    [Theory]
    [InlineData(12.3f, "13")] // rounded up before formatting
    [InlineData(1500f, "1.5k")]
    [InlineData(999.2f, "1k")]   // 1000 once rounded up
    public void The_money_counter_shows_the_amount_rounded_up(float money, string shown)
    {
        var f = new HudFixture();
        f.Step();
        // Empties the purse first, so the counter shows just the amount of the case whatever a new
        // game starts with.
        f.GM.SpendMoney(f.GM.money);
        f.GM.EarnMoney(money);
        f.Step();
        Assert.Equal(shown, f.UI.moneyText!.Text);
    }

    [Fact]
    public void Level_and_experience_follow_the_game_state()
    {
        var f = new HudFixture();
        f.Step();
        Assert.Equal(("1", "0/100", 0f), (f.UI.levelText!.Text, f.UI.expText!.Text, f.UI.EXPBarImage!.FillAmount));
        // The label rounds 49.2 up to 50 but the bar uses the exact value, 49.2 / 100 = 0.492.
        f.GM.AddExp(49.2f);
        f.Step();
        Assert.Equal("50/100", f.UI.expText.Text);
        Assert.Equal(0.492f, f.UI.EXPBarImage.FillAmount, 4);

        f.GM.level = 4;
        // The level is set directly, so UpdateStats has to be called to bring the experience limit
        // in line with it. The experience already earned stays.
        f.GM.UpdateStats();
        f.Step();
        Assert.Equal(("4", "50/220"), (f.UI.levelText.Text, f.UI.expText.Text)); // 219.7 rounded up
    }

    [Fact]
    public void The_load_counter_shows_the_truck_load_during_a_ride_and_the_player_load_otherwise()
    {
        Cart player = null!, truck = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            player = h.Player.AddBehaviour<Cart>();
            truck = w.CreateObject("PlayerWithCar").AddBehaviour<Cart>();
            h.UI.playerCart = player;
            h.UI.truckCart = truck;
        });
        f.Step();
        Assert.Equal("0/10", f.UI.cartText!.Text);
        player.inCart = 4;
        truck.inCart = 25;
        f.Step();
        Assert.Equal("4/10", f.UI.cartText.Text);

        // The ride outlasts the first step but is over after three more. While truckTime is above
        // zero the label reads the truck, then it returns to the player's 4 of 10.
        f.GM.truckTime = 0.05f;
        f.Step();
        Assert.Equal("25/40", f.UI.cartText.Text); // the truck carries 40 below level 21
        f.Step(3);
        Assert.True(f.GM.truckTime <= 0f);
        Assert.Equal("4/10", f.UI.cartText.Text);
    }

    [Fact]
    public void Tabs_show_one_page_scrolled_to_the_top_and_the_open_tab_cannot_be_pressed()
    {
        var pages = new List<ScrollView>();
        var buttons = new List<Button>();
        var f = new HudFixture(extra: (w, h) =>
        {
            var menu = w.CreateObject("Menu", h.Hud.Canvas.Transform);
            menu.AddBehaviour<RectBox>();
            var selected = new List<GameObject>();
            for (int i = 0; i < 3; i++)
            {
                var page = w.CreateObject($"Page {i}", menu.Transform);
                var view = page.AddBehaviour<ScrollView>();
                view.Content = w.CreateObject("Content", page.Transform).AddBehaviour<RectBox>();
                view.Content.SizeDelta = new Vector2(100, 1000);
                pages.Add(view);
                var button = w.CreateObject($"Tab {i}", menu.Transform).AddBehaviour<Button>();
                // Each handler needs its own copy, since the loop variable is shared and would be
                // 3 by the time a button is clicked.
                var index = i;
                button.OnClick.AddListener(() => h.UI.OpenTab(index));
                buttons.Add(button);
                selected.Add(w.CreateObject("Selected", button.Transform));
            }
            h.UI.tabs = pages.Select(p => p.GameObject).ToArray();
            h.UI.tabBtnImages = selected.ToArray();
        });
        f.Step();
        f.UI.OpenTab(1);
        // Scrolls the open page to the bottom, where 0 is the bottom and 1 the top. Coming back to
        // it by way of tab 2 must reset it to 1.
        pages[1].NormalizedPosition = 0f;
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.GameObject.ActiveSelf));
        // Click returns false because the button of the open tab is disabled. The enabled buttons
        // are thus the exact opposite of the visible pages.
        Assert.False(buttons[1].Click());

        Assert.True(buttons[2].Click());
        Assert.True(buttons[1].Click());
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal(1f, pages[1].NormalizedPosition);
        Assert.Equal(new[] { false, true, false }, f.UI.tabBtnImages.Select(s => s.ActiveSelf));
        Assert.Equal(new[] { true, false, true }, buttons.Select(b => b.Enabled));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_new_game_offers_the_welcome_wheel_once_and_hides_the_bottom_bar(bool saved, bool offered)
    {
        // The saved record has firstRolled false on purpose: having a save is enough to withhold
        // the wheel, even if it was never offered.
        var store = saved ? GameFixture.StoreWith(new GameData { level = 1, firstRolled = false }) : null;
        GameObject wheel = null!, bottom = null!;
        var f = new HudFixture(store, extra: (w, h) =>
        {
            wheel = w.CreateObject("Wheel");
            wheel.SetActive(false);
            bottom = w.CreateObject("Bottom bar");
            h.UI.FirstSpinWheel = wheel;
            h.UI.BottomUI = bottom;
        });
        f.Step();
        Assert.Equal(offered, f.GM.firstRolled);
        Assert.Equal(!offered, bottom.ActiveSelf);
        // The two waits bracket the delay: the wheel is still hidden at about 1.4 s and is up by
        // about 1.6 s.
        f.StepSeconds(1.4f);
        Assert.False(wheel.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.Equal(offered, wheel.ActiveSelf);

        // Closes the wheel by hand and waits 3 seconds, twice the delay, to show that the offer
        // does not start again.
        wheel.SetActive(false);
        bottom.SetActive(true); // as the wheel does when it closes
        f.StepSeconds(3f);
        Assert.False(wheel.ActiveSelf);
        Assert.True(bottom.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_button_appears_with_the_first_production_spot_and_the_spin_badge_follows_the_free_spin()
    {
        GameObject upgrade = null!, badge = null!, field = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            upgrade = w.CreateObject("Upgrades");
            upgrade.SetActive(false);
            badge = w.CreateObject("Badge");
            h.UI.UpgradeIcon = upgrade;
            h.UI.SpinNotice = badge;
            field = w.CreateObject("Field");
            field.AddBehaviour<FarmSlot>();
            // An inactive field does not count as a production spot, so the upgrade button stays
            // hidden until the field is switched on.
            field.SetActive(false);
        });
        f.Step(2);
        Assert.False(upgrade.ActiveSelf);
        Assert.True(badge.ActiveSelf);

        field.SetActive(true);
        // A free spin timer above zero means that the spin is still to come, so the badge goes
        // off.
        f.GM.freeSpinTimer = 600f;
        f.Step();
        Assert.True(upgrade.ActiveSelf);
        Assert.False(badge.ActiveSelf);
        field.SetActive(false);
        f.Step();
        Assert.True(upgrade.ActiveSelf); // nothing hides it again
    }

    [Fact]
    public void Every_text_of_the_display_has_a_row_in_both_languages()
    {
        var f = new HudFixture();
        f.Step();
        // Inactive objects are included so that texts on closed panels are checked too. The
        // minimum of 15 keeps the check from passing on an empty list.
        var setters = f.Hud.Canvas.GameObject.GetBehavioursInChildren<LaguageSetter>(includeInactive: true);
        Assert.True(setters.Count >= 15);
        var table = GameContent.BuiltIn.Language;
        Assert.All(setters, s => Assert.NotNull(table.Row(s.index)));
        // The message is a template outside the display, so the test makes one itself. Its text
        // must be right at once, without a step.
        var message = f.World.Instantiate(f.Hud.NoInternetMessage, f.Hud.MessageLayer);
        Assert.Equal("No internet connection", message.GetBehaviourInChildren<TextLabel>()!.Text);
    }

    public static TheoryData<int, int> Screens => new()
    {
        { 1080, 1920 }, // 9:16 phone
        { 1080, 2400 }, // taller phone
        { 1280, 720 },  // the default window
        { 1920, 1080 },
        { 2560, 1080 }, // 21:9
        { 900, 900 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_display_fits_every_screen_shape(int width, int height)
    {
        var f = new HudFixture(screen: new Vector2(width, height));
        f.Step();
        var screen = new Box2(Vector2.Zero, new Vector2(width, height));
        // Compares whole frames and not just their texts, so it climbs from the label to the box
        // around it: two levels for experience, one for the load.
        var top = new[] { f.UI.moneyText!.Box, f.UI.expText!.Box.ParentBox!.ParentBox!, f.UI.cartText!.Box.ParentBox! }
            .Concat(new[] { "Settings button", "Pause button" }.Select(n => f.ButtonNamed(f.Hud.Canvas.Transform, n).Box))
            .Select(b => b.ScreenRect)
            .ToList();
        foreach (var rect in top) Assert.True(Inside(screen, rect), $"{rect} is not on the {width} × {height} screen");
        for (int i = 0; i < top.Count; i++)
            for (int j = i + 1; j < top.Count; j++)
                Assert.False(Overlap(top[i], top[j]), $"{top[i]} and {top[j]} overlap");

        // Full experience brings up the level-up panel on the next step. It must cover at least
        // 35% of the height, which is 252 pixels on a 720 pixel screen.
        f.GM.currentExp = f.GM.maxExp;
        f.Step();
        Assert.True(Inside(screen, f.Hud.LevelUpPanel.ScreenRect), $"the level-up panel {f.Hud.LevelUpPanel.ScreenRect} is cut off");
        Assert.True(f.Hud.LevelUpPanel.ScreenRect.Height >= height * 0.35f); // and big enough to read
    }

    /// <summary>
    /// The switch lies at 1080 × 1920. One pixel less in height already follows the height with the
    /// fixed reference of 1920, while taller screens stretch the reference, giving 2400 for 1080 ×
    /// 2400.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1920f, 0f)]
    [InlineData(1080, 2400, 2400f, 0f)]
    [InlineData(1080, 1919, 1920f, 1f)]
    [InlineData(1920, 1080, 1920f, 1f)]
    public void Tall_screens_follow_the_width_and_wide_ones_the_height(int width, int height, float referenceHeight, float match)
    {
        var f = new HudFixture(screen: new Vector2(width, height));
        f.Step();
        var scaler = f.Hud.Canvas.GetBehaviour<CanvasReferenceScaler>()!;
        Assert.Equal(new Vector2(1080, referenceHeight), scaler.GetScreenReferenceResolution());
        Assert.Equal(match, f.Hud.Canvas.MatchWidthOrHeight);
    }

    [Fact]
    public void A_window_that_changes_shape_is_fitted_again()
    {
        var f = new HudFixture(screen: new Vector2(1280, 720));
        f.Step();
        Assert.Equal(1f, f.Hud.Canvas.MatchWidthOrHeight);
        // 720 × 1440 is taller than 9:16, so the width leads: the reference height becomes 1080 ×
        // 1440 / 720 = 2160 and the scale 720 / 1080, about 0.667.
        f.World.Input.ScreenSize = new Vector2(720, 1440);
        f.Step();
        Assert.Equal(0f, f.Hud.Canvas.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1080, 2160), f.Hud.Canvas.ReferenceResolution);
        Assert.Equal(720f / 1080f, f.Hud.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Allows half a pixel on each edge, so rounding in the layout does not fail a box that sits
    /// right on the border.
    /// </summary>
    private static bool Inside(Box2 outer, Box2 inner) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, one ending at 100 and the next
    /// starting at 100, do not overlap.
    /// </summary>
    private static bool Overlap(Box2 a, Box2 b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
