using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Motion;

namespace Croptown.Game.Places;

/// <summary>
/// The progress ring production spots hang over themselves: a holder whose child 0 carries the fill
/// image the spot sets, and a ring of segments, turned to the camera, that light up as the fill grows,
/// so the player sees the work fill while standing in the spot.
/// </summary>
public static class ProgressRing
{
    /// <summary>Segments round the ring, its radius in metres and the size of one segment.</summary>
    public const int Segments = 24;
    public const float Radius = 0.85f;
    private static readonly Vector3 SegmentSize = new(0.24f, 0.14f, 0.05f);
    private static readonly Colour Track = new(0.12f, 0.16f, 0.12f, 0.55f);
    private static readonly Colour Lit = new(0.35f, 0.85f, 0.35f);

    public static Prefab Template { get; } = new("Timer", world =>
    {
        var holder = world.CreateObject("Timer");
        holder.AddBehaviour<RectBox>().SizeDelta = new Vector2(1.5f, 1.5f);
        var fill = world.CreateObject("Fill", holder.Transform);
        var image = fill.AddBehaviour<Image>();
        image.Box.FillParent();
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = FillOrigin.Top;
        image.Colour = Lit;
        image.BlocksPointer = false;

        var lit = new GameObject[Segments];
        for (int i = 0; i < Segments; i++)
        {
            // Clockwise from the top, as the fill image runs.
            float angle = MathF.PI / 2f - (i + 0.5f) * MathF.Tau / Segments;
            var at = new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius, 0f);
            var turn = new Vector3(0f, 0f, angle * 180f / MathF.PI + 90f);
            Segment(holder.Transform, "Track", at + new Vector3(0f, 0f, 0.02f), turn, Track);
            lit[i] = Segment(holder.Transform, "Lit", at, turn, Lit);
            lit[i].SetActive(false);
        }
        holder.AddBehaviour<LookAtCamera>();
        holder.AddBehaviour(new RingSegments { fill = image, segments = lit });
        return holder;
    });

    private static GameObject Segment(Transform parent, string name, Vector3 at, Vector3 euler, Colour colour)
    {
        var part = parent.GameObject.World.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalEulerAngles = euler;
        part.Transform.LocalScale = SegmentSize;
        var renderer = part.AddBehaviour<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.Colour = colour;
        return part;
    }
}
