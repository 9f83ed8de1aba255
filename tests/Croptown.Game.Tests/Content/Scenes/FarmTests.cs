using Croptown.Engine;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Scenes;

public class FarmTests
{
    private static TestWorld Game(KeyValueStore store, bool developerPad = false)
    {
        var host = new TestWorld(store: store);
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = developerPad });
        host.World.Scenes.LoadNow(GameScenes.Game);
        return host;
    }

    /// <summary>Steps through the loading scene until the game scene stands again with its record taken in.</summary>
    private static void Arrive(TestWorld host)
    {
        Assert.True(host.StepUntil(() => host.World.Scenes.Active?.BuildIndex == GameScenes.Loading, 5f), "the road leads nowhere");
        Assert.True(host.StepUntil(() => host.World.Scenes.Active?.BuildIndex == GameScenes.Game && GameManager.instance.Exists() && GameManager.instance.load, 20f));
        host.StepSeconds(1f);
    }

    private static FarmRoad Road(TestWorld host, int to) => host.World.FindBehaviours<FarmRoad>().Single(r => r.to == to);

    /// <summary>
    /// Stands the player on the pad on sale with money enough until it is bought; the experience is held below a
    /// level-up, and one already open is claimed, as a level-up holds play.
    /// </summary>
    private static void BuyNext(TestWorld host)
    {
        var gm = GameManager.instance;
        int before = gm.EntriesBought;
        gm.money = 1e6f;
        var player = host.World.Find("Player")!;
        Assert.True(host.StepUntil(() =>
        {
            gm.currentExp = 0f;
            if (UIManager.instance.UILevelUp is { ActiveInHierarchy: true } levelUp)
                levelUp.GetBehavioursInChildren<Button>().First(b => b.GameObject.Name == "Claim").OnClick.Invoke();
            player.Transform.Position = GameManager.Pad(gm.unlockOrder[gm.currentUnlocked])!.Transform.Position;
            return gm.EntriesBought > before;
        }, 60f));
    }

    private static bool[] Revealed() => GameManager.instance.unlockOrder.Select(e => GameManager.Content(e)!.ActiveSelf).ToArray();

    [Fact]
    public void The_last_entry_brings_the_end_moment_and_each_farm_keeps_its_own_state_over_the_road_there_and_back()
    {
        var store = KeyValueStore.InMemory();
        var host = Game(store, developerPad: true);
        host.StepSeconds(1f);
        Assert.False(Road(host, 1).model!.ActiveSelf); // no road while the farm is not finished

        host.World.Find("Player")!.Transform.Position = host.World.Find("Developer pad")!.Transform.Position;
        var popup = FarmDonePopup.instance;
        Assert.True(host.StepUntil(() => popup.IsOpen, 20f));
        var gm = GameManager.instance;
        Assert.True(gm.orderFinished);
        Assert.True(Road(host, 1).model!.ActiveSelf);
        Assert.Equal(UIManager.FormatDuration(gm.totalPlayTime), popup.timeText!.Text);
        Assert.Equal("Take the road to Lakeside Orchard", popup.roadText!.Text);
        var languages = LanguageManager.instance;
        languages.language = 0f;
        languages.SetTextAll();
        Assert.Equal(("Đi đường tới Vườn cây Bên Hồ", "Mọi thứ ở Nông trại Đồng Nắng đã được xây xong."), (popup.roadText.Text, popup.line!.Text));
        languages.language = 1f;
        languages.SetTextAll();
        int firstEntries = gm.unlockOrder.Length;
        Assert.True(host.StepUntil(() => UIManager.instance.CanClose(popup.panel!), 5f));
        float money = gm.money;
        int level = gm.level;

        popup.TakeRoad();
        Arrive(host);
        gm = GameManager.instance;
        Assert.Equal(1, gm.farm);
        Assert.Equal(0, gm.currentUnlocked);
        Assert.Equal(GameContent.BuiltIn.UnlockOrder(1).entries.Count, gm.unlockOrder.Length);
        Assert.Contains(host.World.FindBehaviours<Shelf>(), s => s.productNeeded == 13); // the orchard's market opens with apples
        Assert.True(gm.money >= money + GameContent.BuiltIn.UnlockOrder(1).startMoney, $"{gm.money} after {money}");
        Assert.Equal(level, gm.level);
        Assert.Equal(3000f, GameManager.Pad(gm.unlockOrder[0])!.GetBehaviour<Unlock>()!.remain);
        BuyNext(host);
        BuyNext(host);
        var orchard = Revealed();
        Assert.Equal(new[] { true, true, false }, orchard[..3]);

        // Back through the orchard's sign: the first farm as it was left, with no second celebration.
        host.World.Find("Player")!.Transform.Position = Road(host, 0).Transform.Position;
        Arrive(host);
        gm = GameManager.instance;
        Assert.Equal((0, true, firstEntries), (gm.farm, gm.orderFinished, gm.unlockOrder.Length));
        Assert.All(Revealed(), Assert.True);
        Assert.False(FarmDonePopup.instance.IsOpen);
        Assert.Equal((1, 1), (RunReport.Capture(host.World).farm, RunReport.Capture(host.World).farmsCompleted));
        money = gm.money;

        // And on to the orchard again: its two entries, and no second start money.
        host.World.Find("Player")!.Transform.Position = Road(host, 1).Transform.Position;
        Arrive(host);
        gm = GameManager.instance;
        Assert.Equal((1, 2), (gm.farm, gm.currentUnlocked));
        Assert.Equal(orchard, Revealed());
        Assert.True(gm.money < money + 3200f, $"{gm.money} after {money}");
        var record = JsonFields.FromJson<GameData>(store.GetString(DataManager.Key));
        Assert.Equal((1, 2), (record.farm, record.farms.Count));
        Assert.Equal(firstEntries, record.farms[0].currentUnlocked);
        // Each farm's time is its own, the two making up the whole.
        Assert.InRange(record.farms[1].playSeconds, 1f, record.totalPlayTime - 1f);
        Assert.Equal(record.totalPlayTime, record.farms[0].playSeconds + record.farms[1].playSeconds, 0.5f);
        Assert.Equal((2, 1), (RunReport.Capture(host.World).farm, RunReport.Capture(host.World).farmsCompleted));
    }

    [Theory]
    [InlineData(AutoplayStyle.Full)]
    [InlineData(AutoplayStyle.Newcomer)]
    public void The_bot_takes_the_road_once_the_farm_is_finished(AutoplayStyle style)
    {
        // A game well under way: the welcome wheel is behind it, and a level high enough to take the whole order's experience in a few level-ups.
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(new GameData { level = 20, firstRolled = true, status = [-1] }));
        var host = new TestWorld(store: store);
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = true, Autoplay = true, AutoplayStyle = style });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        host.World.Find("Player")!.Transform.Position = host.World.Find("Developer pad")!.Transform.Position;
        // The full bot answers "Later" and walks to the sign; the newcomer follows the guidance there.
        Assert.True(host.StepUntil(() => host.World.Scenes.Active?.BuildIndex == GameScenes.Loading, 600f), "the bot stayed");
        Arrive(host);
        Assert.Equal(1, GameManager.instance.farm);
    }

    [Fact]
    public void A_record_from_before_there_were_farms_loads_as_the_first_farm_with_nothing_lost()
    {
        string old = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "record-before-farms.json")).Trim();
        var stored = JsonFields.FromJson<GameData>(old);
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, old);
        var host = Game(store);
        host.Step(3, frameTime: 0f);

        var gm = GameManager.instance;
        Assert.Equal((0, stored.currentUnlocked, stored.money, stored.level, stored.exp), (gm.farm, gm.currentUnlocked, gm.money, gm.level, gm.currentExp));
        Assert.False(Road(host, 1).Open);
        DataManager.instance.SaveGameData();
        var saved = JsonFields.FromJson<GameData>(store.GetString(DataManager.Key));
        static string Lists(float owed, params List<int>[] lists) => owed + " " + string.Join(" ", lists.Select(l => string.Join(",", l)));
        Assert.Equal(Lists(stored.unlockMoney, stored.stackNumbers, stored.productNumbers, stored.levels),
            Lists(saved.unlockMoney, saved.stackNumbers, saved.productNumbers, saved.levels));
        // The first farm's part is in the farm list as well.
        var own = Assert.Single(saved.farms);
        Assert.Equal(Lists(stored.currentUnlocked, stored.stackNumbers, saved.status), Lists(own.currentUnlocked, own.stackNumbers, own.status));
    }
}
