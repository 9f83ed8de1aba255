using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.App.Tests;

public class LoadingScreenTests
{
    private readonly TestWorld host = new();
    private Image bar = null!;

    public LoadingScreenTests()
    {
        host.AddScene(1, scene => scene.World.CreateObject("Game"), load: false);
        host.AddScene(0, scene =>
        {
            var canvas = scene.World.CreateObject("Canvas").AddBehaviour<Canvas>();
            bar = scene.World.CreateObject("Bar", canvas.Transform).AddBehaviour<Image>();
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            scene.World.CreateObject("Loading").AddBehaviour<LoadingScreen>().Loading_2_Image = bar;
        });
    }

    private int Scene => host.World.Scenes.Active!.BuildIndex;

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 0f)]      // the clock held: the load waits for nothing of it
    [InlineData(1f / 3f, 4f)]       // a slow machine
    public void The_game_scene_replaces_the_loading_scene_as_soon_as_it_is_built_and_the_bar_shows_the_load(float frame, float scale)
    {
        host.Time.Scale = scale;
        host.Step(1, frame);
        Assert.Equal((0f, 0), (bar.FillAmount, Scene));
        // The next frame draws the load under way and ends with the game scene built.
        host.Step(1, frame);
        Assert.Equal((0.9f, 1), (bar.FillAmount, Scene));
    }
}
