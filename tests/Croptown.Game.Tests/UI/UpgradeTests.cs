/*
 * Drives the upgrade window as a player would, with taps and frames, and reads back row texts,
 * button states, money and line levels. The fixture builds the window over a running game and
 * forces a chosen number of unlock entries to be bought; Open then shows the window and Rows
 * returns what a tab lists. Where a test changes money or an entry directly, it steps a frame
 * before checking, because the rows pick up the change then. The last two tests leave the window
 * aside and check a separate tab list and an object tied to the player's level.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Screens;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class UpgradeTests
{
    private static IEnumerable<GameObject> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject);

    private static readonly IReadOnlyList<Goods> Catalog = GoodsCatalog.Load();

    /// <summary>
    /// The default income of 3 leads to the prices 300 and 1800 that the purchase tests expect.
    /// </summary>
    private static Goods G(int id, float income = 3f) => new() { id = id, income = income };

    /// <summary>
    /// The display with the upgrade window on a portrait screen; entry i carries a line of the given goods
    /// and tab. After the game has loaded, the first <c>bought</c> entries are bought and the
    /// next one is on sale; the rest lie in the future.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HudFixture Hud;
        public UpgradeWindow Window = null!;
        public readonly List<LevelMangament> Lines = new();

        /// <summary>
        /// Needs at least as many unlock entries as lines, because entry i takes line i.
        /// </summary>
        public Fixture((int Goods, int Type)[] lines, int bought)
        {
            Hud = new HudFixture(screen: new Vector2(1080, 1920), extra: (w, f) =>
            {
                // The game fixture is still being built: its entries are reached through the unlock order.
                var entries = w.FindBehaviour<GameManager>()!.unlockOrder;
                // Goods ids count from 1 and the catalog from 0, so goods 3 takes its name row
                // from Catalog[2].
                for (int i = 0; i < lines.Length; i++)
                    Lines.Add(entries[i].AddBehaviour(new LevelMangament { goods = G(lines[i].Goods), type = lines[i].Type, titleIndex = Catalog[lines[i].Goods - 1].nameRow }));
                Window = UpgradeWindowBuilder.Build(w, f.Hud);
                Window.Connect(f.Hud.Manager);
            });
            Hud.StepSeconds(2.5f); // the game manager restores (or starts) the unlock order
            var entries = Hud.Game.Entries;
            for (int i = 0; i < entries.Count; i++)
            {
                // Overrides what the restore left, on every entry and not just those with lines.
                // With bought = 1, entries 0 and 1 are active but only entry 0 has its content on:
                // entry 0 is bought and entry 1 is on sale.
                entries[i].SetActive(i <= bought);
                GameManager.Content(entries[i])!.SetActive(i < bought);
            }
            Hud.Step();
        }

        public GameManager GM => Hud.GM;

        /// <summary>
        /// The opener is switched on first so that the tap can reach it; the wait lets the window
        /// finish opening before its rows are read or tapped.
        /// </summary>
        public void Open()
        {
            Window.Opener.GameObject.SetActive(true);
            Hud.Tap(Window.Opener);
            Hud.StepSeconds(1.6f);
        }

        /// <summary>
        /// Leaves out hidden children, so the result holds only the rows in use, in child order.
        /// </summary>
        public UpgradeItem[] Rows(int tab) => Children(Window.Lists[tab].contents!)
            .Where(r => r.ActiveSelf).Select(r => r.GetBehaviour<UpgradeItem>()!).ToArray();
    }

    [Fact]
    public void A_line_of_income_3_costs_300_then_1800_an_exact_amount_pays_and_the_third_level_reads_max()
    {
        var f = new Fixture(new[] { (1, 0) }, bought: 1);
        // Both prices together, 300 + 1800, so two purchases must bring the money to exactly 0.
        f.GM.money = 2100f;
        f.Open();
        Assert.True(f.Window.Root.ActiveSelf);
        Assert.False(f.GM.draggable); // the window blocks play like the other popups

        var row = Assert.Single(f.Rows(0));
        Assert.Equal(new List<float> { 300f, 1800f }, row.levelMangament!.prices);
        Assert.Equal("Tomato", row.title!.Text);
        Assert.Equal("Income ×1 » ×2", row.level!.Text); // what the next level gives
        Assert.Equal("300", row.price!.Text);
        Assert.True(row.upgradeBtn!.Interactable);
        Assert.False(row.bg!.ActiveSelf);

        // Opening clicks; buying plays the upgrade sound.
        var effects = f.Hud.Sound;
        Assert.Same(effects.Entry(SoundId.Click), effects.sound!.Clip);
        f.Hud.Tap(row.upgradeBtn);
        Assert.Same(effects.Entry(SoundId.Upgrade), effects.sound.Clip);
        Assert.Equal(1800f, f.GM.money);
        Assert.Equal("Income ×2 » ×4", row.level.Text);
        Assert.Equal(UIManager.FormatNumber(1800f), row.price.Text);
        Assert.True(row.upgradeBtn.Interactable); // exactly the price is enough

        f.Hud.Tap(row.upgradeBtn);
        Assert.Equal(0f, f.GM.money);
        Assert.Equal(2, row.levelMangament.level);
        Assert.Equal("Income ×4", row.level.Text);
        Assert.Equal("Max", row.price.Text);
        // With a million in hand, only the top level can keep the button off.
        f.GM.money = 1e6f;
        f.Hud.Step();
        Assert.False(row.upgradeBtn.Interactable);
        row.Upgrade(); // a press that slipped through takes nothing
        Assert.Equal(1e6f, f.GM.money);
        Assert.Equal(2, row.levelMangament.level);

        f.Hud.Tap(f.Window.Close);
        f.Hud.StepSeconds(2f);
        Assert.False(f.Window.Root.ActiveSelf);
        Assert.True(f.GM.draggable);
    }

    /// <summary>
    /// Half a coin short must be refused: 299.5 leaves money and level as they were, while 300 buys
    /// one level and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(300f, true)]
    [InlineData(299.5f, false)]
    public void The_buy_button_takes_presses_exactly_while_the_price_is_affordable(float money, bool affordable)
    {
        var f = new Fixture(new[] { (1, 0) }, bought: 1);
        f.GM.money = money;
        f.Open();
        var row = f.Rows(0)[0];
        Assert.Equal(affordable, row.upgradeBtn!.Interactable);
        f.Hud.Tap(row.upgradeBtn);
        Assert.Equal(affordable ? 1 : 0, row.levelMangament!.level);
        Assert.Equal(affordable ? 0f : money, f.GM.money);
    }

    [Fact]
    public void Lines_of_entries_not_bought_are_listed_locked_and_cannot_be_paid_for()
    {
        // Entry 0 bought, entry 1 on sale, entry 2 in the future.
        var f = new Fixture(new[] { (1, 0), (2, 0), (3, 0) }, bought: 1);
        f.GM.money = 1e6f;
        f.Open();
        var rows = f.Rows(0);
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.levelMangament!.goods.id));
        Assert.True(rows[0].upgradeBtn!.Interactable);
        foreach (var locked in rows.Skip(1))
        {
            Assert.Equal("Locked", locked.price!.Text);
            Assert.Equal("Income ×1 » ×2", locked.level!.Text);
            Assert.True(locked.bg!.ActiveSelf);
            Assert.False(locked.upgradeBtn!.Interactable);
            // Calls the purchase directly, past the disabled button, so the row itself has to
            // refuse it.
            locked.Upgrade();
        }
        Assert.Equal(1e6f, f.GM.money);
        Assert.All(f.Lines, l => Assert.Equal(0, l.level));

        // Buying the entry on sale unlocks its row at once.
        GameManager.Content(f.Hud.Game.Entries[1])!.SetActive(true);
        // The rows were fetched before this purchase, so the same row object must change in place
        // without the window being reopened.
        f.Hud.Step();
        Assert.Equal("Income ×1 » ×2", rows[1].level!.Text);
        Assert.True(rows[1].upgradeBtn!.Interactable);
    }

    [Fact]
    public void Each_tab_lists_its_own_lines_by_goods_id_and_showing_it_again_rebuilds_without_copies()
    {
        // The ids are out of order, so a tab 1 that kept the unlock order would read 3, 1, 4
        // instead of 1, 3, 4.
        var f = new Fixture(new[] { (3, 1), (1, 1), (2, 2), (4, 1) }, bought: 4);
        f.Open();
        Assert.Empty(f.Rows(0));
        f.Hud.Tap(f.Hud.UI.tabBtnImages[1].Transform.Parent!.GameObject.GetBehaviour<Button>()!);
        Assert.True(f.Window.Tabs[1].ActiveSelf);
        Assert.False(f.Window.Tabs[0].ActiveSelf);
        Assert.Equal(new[] { 1, 3, 4 }, f.Rows(1).Select(r => r.levelMangament!.goods.id));
        Assert.Equal(new[] { 1, 3, 4 }, f.Window.Lists[1].levelMangaments.Select(l => l.goods.id));

        f.Hud.UI.OpenTab(2);
        f.Hud.UI.OpenTab(1);
        f.Hud.Step();
        // ChildCount includes hidden rows, so copies left from the earlier showing would raise it
        // above 3.
        Assert.Equal(3, f.Window.Lists[1].contents!.ChildCount);
        Assert.Equal(new[] { 2 }, f.Rows(2).Select(r => r.levelMangament!.goods.id));
    }

    [Fact]
    public void A_row_taken_again_from_its_pool_shows_the_line_it_is_given_now()
    {
        var f = new Fixture(new[] { (1, 1), (3, 1) }, bought: 2);
        // Prices set by hand tell the two rows apart while both lines stay at level 0.
        f.Lines[0].prices = new() { 300f, 1800f };
        f.Lines[1].prices = new() { 500f, 3000f };
        f.Open();
        f.Hud.UI.OpenTab(1);
        f.Hud.Step();
        Assert.Equal(new[] { "300", "500" }, f.Rows(1).Select(r => r.price!.Text));
        var first = f.Rows(1)[0];

        // The first line now sorts last: the row that showed it comes back first, for the other line at the same level.
        f.Lines[0].goods = G(5);
        // Each trip to tab 2 and back rebuilds the list of tab 1, so the rows are given back and
        // taken again twice before they are read.
        f.Hud.UI.OpenTab(2);
        f.Hud.UI.OpenTab(1);
        f.Hud.Step();
        f.Hud.UI.OpenTab(2);
        f.Hud.UI.OpenTab(1);
        f.Hud.Step();
        var rows = f.Rows(1);
        // Lines[1] (goods 3, price 500) now comes before Lines[0] (goods 5, price 300); a row that
        // kept its old text would break the price order. Finding the earlier row among these shows
        // that it was reused, not replaced.
        Assert.Equal(new[] { 3, 5 }, rows.Select(r => r.levelMangament!.goods.id));
        Assert.Equal(new[] { "500", "300" }, rows.Select(r => r.price!.Text));
        Assert.Contains(first, rows);
    }

    [Fact]
    public void A_list_of_tab_3_keeps_the_unlock_order()
    {
        var f = new Fixture(new[] { (3, 3), (1, 3), (2, 3) }, bought: 3);
        var contents = f.Hud.World.CreateObject("Rows").Transform;
        var byOrder = f.Hud.World.CreateObject("Tab 3").AddBehaviour(new GetUpgradeForTab { type = 3, itemPrefab = UpgradeWindowBuilder.Row, contents = contents });
        f.Hud.Step();
        // Sorting by id would give 1, 2, 3; type 3 must keep the order of the entries.
        Assert.Equal(new[] { 3, 1, 2 }, byOrder.levelMangaments.Select(l => l.goods.id));
        Assert.Equal(new[] { 3, 1, 2 }, Children(contents).Where(r => r.ActiveSelf).Select(r => r.GetBehaviour<UpgradeItem>()!.levelMangament!.goods.id));
    }

    [Fact]
    public void An_object_with_a_level_limit_switches_off_once_the_player_reaches_it()
    {
        var f = new Fixture(Array.Empty<(int, int)>(), bought: 0);
        var sign = f.Hud.World.CreateObject("Sign");
        sign.AddBehaviour(new DisableAtLevel { level = 3 });
        f.GM.level = 2;
        f.Hud.Step(2);
        Assert.True(sign.ActiveSelf);
        // The limit itself counts: level 2 leaves the sign on, level 3 switches it off.
        f.GM.level = 3;
        f.Hud.Step();
        Assert.False(sign.ActiveSelf);
    }
}
