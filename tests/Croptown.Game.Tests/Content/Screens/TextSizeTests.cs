using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Content.Screens;
using Croptown.Game.Motion;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>Every text of the built game scene, on the display or in the world, shown or hidden, is readable at 1280 × 720.</summary>
public class TextSizeTests
{
    /// <summary>Screen pixels of a label once its popup stands open: parents animated shut (scale 0) count as open.</summary>
    private static float OpenPixels(TextLabel label)
    {
        float scale = 1f;
        for (var t = label.Transform; t is not null; t = t.Parent)
        {
            float y = MathF.Abs(t.LocalScale.Y);
            if (y > 0f) scale *= y;
        }
        return label.FontSize * scale;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_label_on_the_display_is_smaller_than_14_pixels(bool developer)
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperConsole = developer, DeveloperPad = developer });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.Step(3);
        // The short messages are placed only when they are needed.
        var effects = host.World.FindBehaviour<EffectManager>()!;
        effects.NoInternet();
        effects.SaveFailed();
        host.Step();
        var canvas = host.World.FindBehaviour<Canvas>()!;
        // The kit's smallest size is at least 14 px at this window size.
        float least = DisplayKit.MinTextSize * canvas.ScaleFactor;
        Assert.True(least >= 14f, $"{least} px");

        var labels = new List<TextLabel>();
        foreach (var o in host.World.Objects) o.GetBehaviours(labels);
        Assert.True(labels.Count > 50);
        var small = labels.Where(l => OpenPixels(l) < least - 0.01f).Select(l => $"{Path(l.Transform)} {OpenPixels(l):0.0}px").ToList();
        Assert.Empty(small);

        // Shelf counts, pad prices, the level badge and the full sign keep a least size on the screen.
        var world = new List<WorldLabel>();
        foreach (var o in host.World.Objects) o.GetBehaviours(world);
        Assert.Contains(world, l => l.GameObject.Name == "Price");
        Assert.All(world, l => Assert.True(l.MinPixelSize >= 14f, Path(l.Transform)));
        // And each reads the right way round: turned to the camera, or lying face up.
        Assert.All(world, l => Assert.True(l.GetBehaviour<LookAtCamera>() is not null || l.Transform.Forward.Y < -0.9f, Path(l.Transform)));
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
