using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Agents;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Scenes;

/// <summary>Every behaviour the game defines is placed somewhere in the world it builds.</summary>
public class PlacementTests
{
    /// <summary>Behaviours deliberately placed nowhere, each with why.</summary>
    private static readonly Type[] LeftOut =
    {
        // The older advertising front and its two parts: the game asks the reward bridge, and a copy
        // placed in a scene would never register and pile up one more object at every reload.
        typeof(AdsManager), typeof(AdmobOpenApp), typeof(IntergrateMAX),
        // Every load column is a child of its carrier and turns with it already.
        typeof(CartGroup),
        // Nothing here is knocked off its place in its first seconds but the agents' models, which
        // the agents put back themselves.
        typeof(KeepInplace),
    };

    [Fact]
    public void Every_behaviour_of_the_game_is_placed_by_a_builder_or_left_out_for_a_reason()
    {
        var seen = new HashSet<Type>();
        var host = new TestWorld();
        var world = host.World;
        void Collect()
        {
            foreach (var obj in world.Objects)
                foreach (var behaviour in obj.Behaviours) seen.Add(behaviour.GetType());
        }
        GameScenes.Register(world.Scenes, new GameSceneOptions { DeveloperPad = true, DeveloperConsole = true, Autoplay = true });

        world.Scenes.LoadNow(GameScenes.Playground);
        host.Step(3);
        Collect();
        world.Scenes.LoadNow(GameScenes.Loading);
        // Looked at in its first frame: the game scene replaces it on the second.
        host.Step(1);
        Collect();

        // The whole game: everything bought, the backend's answer starting advertising, the upgrades open.
        world.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(1f);
        // The bot waits while the pad buys everything: it would walk the player off it.
        var bot = world.FindBehaviour<AutoplayBot>()!;
        bot.Enabled = false;
        world.Find("Player")!.Transform.Position = world.Find("Developer pad")!.Transform.Position;
        host.StepSeconds(5f);
        Collect();
        // The finished farm is looked at, not left: its road would take the bot to the next farm's start.
        foreach (var road in world.FindBehaviours<FarmRoad>()) world.Destroy(road.GameObject);
        bot.Enabled = true;
        Zk_GlobalRef.Init();
        // Looked at four times a second: a money bundle's flight from the checkout lasts well under one.
        for (int quarter = 0; quarter < 4 * 90; quarter++)
        {
            host.StepSeconds(0.25f);
            Collect();
        }
        Assert.True(world.Find("Upgrade button")!.GetBehaviour<Button>()!.Click());
        host.StepSeconds(1f);
        Collect();

        // The bot's other player, the newcomer, plays in a world of its own.
        var newcomer = new TestWorld();
        GameScenes.Register(newcomer.World.Scenes, new GameSceneOptions { Autoplay = true, AutoplayStyle = AutoplayStyle.Newcomer });
        newcomer.World.Scenes.LoadNow(GameScenes.Game);
        newcomer.Step(3);
        foreach (var obj in newcomer.World.Objects)
            foreach (var behaviour in obj.Behaviours) seen.Add(behaviour.GetType());

        var missing = typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !seen.Contains(t) && !LeftOut.Contains(t))
            .Select(t => t.FullName).OrderBy(n => n).ToList();
        Assert.Empty(missing);
        Assert.Empty(LeftOut.Where(seen.Contains).Select(t => t.Name)); // a type placed after all leaves the list
    }
}
