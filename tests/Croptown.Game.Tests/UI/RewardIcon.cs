using Croptown.Engine;

namespace Croptown.Game.Tests.UI;

/// <summary>A flight icon shaped as reward flights expect: an image on child 1.</summary>
internal static class RewardIcon
{
    public static Prefab Named(string name) => new(name, w =>
    {
        var root = w.CreateObject(name);
        root.AddBehaviour<RectBox>();
        w.CreateObject("Glow", root.Transform).AddBehaviour<RectBox>();
        var picture = w.CreateObject("Picture", root.Transform);
        picture.AddBehaviour<RectBox>();
        picture.AddBehaviour<Image>();
        return root;
    });
}
