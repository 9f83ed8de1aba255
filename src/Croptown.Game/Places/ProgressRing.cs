using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>
/// The template of the progress ring above a production spot: a holder whose first child carries a
/// radial fill image that goes round as a phase advances.
/// </summary>
public static class ProgressRing
{
    public static Prefab Template { get; } = new("Timer", world =>
    {
        var holder = world.CreateObject("Timer");
        holder.AddBehaviour<RectBox>().SizeDelta = new System.Numerics.Vector2(1.5f, 1.5f);
        var fill = world.CreateObject("Fill", holder.Transform);
        var image = fill.AddBehaviour<Image>();
        image.Box.FillParent();
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = FillOrigin.Top;
        image.Colour = new Colour(0.35f, 0.85f, 0.35f);
        image.BlocksPointer = false;
        return holder;
    });
}
