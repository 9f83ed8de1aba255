/*
 * Tests the loading scene's progress bar, its turning tips and the texts behind them. Constructing
 * the class builds the whole host: a key-value store, a bare scene 1 holding only a "Game" object,
 * and the loading scene as scene 0. The private constructor also writes a language into the store
 * before the scene is built, so the tips test makes its own second instance to start in a given
 * language.
 */
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Content.Scenes;

public class LoadingSceneTests
{
    private readonly TestWorld host;

    public LoadingSceneTests() : this(language: null) { }

    private LoadingSceneTests(float? language)
    {
        var store = KeyValueStore.InMemory();
        // With null the key is left unset, so the scene starts with no stored language.
        if (language is float value) store.SetFloat(SettingKeys.Language, value);
        host = new TestWorld(store: store);
        // Registered but not loaded, so the loading scene has a scene 1 to hand over to.
        host.AddScene(1, scene => scene.World.CreateObject("Game"), load: false);
        host.AddScene(0, LoadingScene.Build);
    }

    private TextLabel LabelNamed(string name) => host.World.FindBehaviours<TextLabel>().Single(l => l.GameObject.Name == name);

    [Fact]
    public void The_percentage_follows_the_bar_until_the_game_scene_takes_over_on_the_second_frame()
    {
        var percent = LabelNamed("Percent");
        var bar = host.World.FindBehaviours<LoadingScreen>().Single().Loading_2_Image!;
        var seen = new List<(float, string)>();
        for (int i = 0; i < 2; i++)
        {
            host.Step();
            // Bar and label are read in the same frame, so a label lagging one step behind the bar
            // would fail.
            seen.Add((bar.FillAmount, percent.Text));
        }
        Assert.Equal(new[] { (0f, "0%"), (0.9f, "90%") }, seen);
        Assert.Equal(1, host.World.Scenes.Active!.BuildIndex);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Tips_turn_over_on_a_timer_in_the_stored_language_and_follow_a_switch(float language)
    {
        var f = new LoadingSceneTests(language);
        f.host.World.Find("LoadingScreen")!.SetActive(false);   // hold the scene while the tips turn
        f.host.Step();
        var tips = f.host.World.FindBehaviours<LoadingTips>().Single();
        var label = f.LabelNamed("Tip text");
        var table = GameContent.BuiltIn.Language;
        string Tip(int n, float lang) => lang == 0f ? table.Row(TextRows.Tip(n))!.vni : table.Row(TextRows.Tip(n))!.eng;

        var seen = new List<int>();
        for (int i = 0; i < TextRows.TipCount + 1; i++)
        {
            Assert.Equal(Tip(tips.Shown, language), label.Text);
            seen.Add(tips.Shown);
            f.host.StepSeconds(LoadingScene.TipSeconds + 0.1f);
        }
        // The starting tip is free; only the order after it is checked. The extra pass proves the
        // wrap: with 5 tips and a first of 3, the list must be 3, 4, 0, 1, 2, 3.
        int first = seen[0];
        Assert.Equal(Enumerable.Range(0, TextRows.TipCount + 1).Select(i => (first + i) % TextRows.TipCount), seen);

        var manager = LanguageManager.instance;
        manager.language = 1f - language;
        manager.SetTextAll();
        Assert.Equal(Tip(tips.Shown, 1f - language), label.Text);
    }

    [Fact]
    public void Every_tip_has_both_languages()
    {
        var rows = Enumerable.Range(0, TextRows.TipCount).Select(n => GameContent.BuiltIn.Language.Row(TextRows.Tip(n))).ToList();
        // A missing row makes row?.eng null, which already fails the first check, so row.vni is
        // not reached on a null row.
        Assert.All(rows, row => Assert.False(string.IsNullOrWhiteSpace(row?.eng) || string.IsNullOrWhiteSpace(row.vni) || row.eng == row.vni));
        Assert.Equal(TextRows.TipCount, rows.Select(r => r!.eng).Distinct().Count());
    }
}
