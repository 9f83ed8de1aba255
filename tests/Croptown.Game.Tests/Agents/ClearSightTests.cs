using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Tests.Core;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Tests.Agents;

public class ClearSightTests
{
    /// <summary>
    /// The game's camera above and behind the player at the origin; a wall half-way between them, a shelf
    /// far off to the side, and a beam half-way to the pad on sale, which stands at x = 10.
    /// </summary>
    private sealed class Sight
    {
        public readonly GameFixture F;
        public GameObject Player = null!;
        public Occluder Wall = null!, Aside = null!, Beam = null!;
        public MeshRenderer WallPart = null!;
        public GameObject GoodsOnWall = null!;

        public Sight()
        {
            F = new GameFixture(extra: (w, f) =>
            {
                var camera = w.CreateObject("Camera");
                camera.AddBehaviour<CameraBrain>();
                camera.AddBehaviour<ClearSight>();
                var shot = w.CreateObject("Shot");
                shot.Transform.Position = new Vector3(0f, 17f, 12.5f);
                shot.AddBehaviour(new VirtualCamera { Priority = 10, ViewAngles = new(52f, 180f, 0f) });
                Player = w.CreateObject("Player");
                Player.Tag = "Player";
                f.Entries[0].Transform.GetChild(1).Position = new Vector3(10f, 0f, 0f);

                var wall = Model(w, "Wall", null, new(0f, 0f, 6f));
                WallPart = Box(wall.Transform, Colour.White, new(0f, 8f, 0f), new(2f, 4f, 0.3f)).GetBehaviour<MeshRenderer>()!;
                var slot = Group(wall.Transform, "Slot", new(0f, 8f, 0.5f));
                GoodsOnWall = Box(slot.Transform, Colour.White, Vector3.Zero, new(0.3f));
                Wall = SeeThrough(wall).GetBehaviour<Occluder>()!;
                Aside = SeeThrough(Box(w.CreateObject("Far").Transform, Colour.White, new(-20f, 8f, 6f), new(2f, 4f, 0.3f))).GetBehaviour<Occluder>()!;
                Beam = SeeThrough(Box(w.CreateObject("Beam").Transform, Colour.White, new(5f, 8f, 6f), new(1f, 4f, 0.3f))).GetBehaviour<Occluder>()!;
            });
            F.Host.StepSeconds(2f);
        }
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_player_or_the_pad_fades_and_nothing_else()
    {
        var s = new Sight();
        Assert.Equal(Occluder.FadedOpacity, s.Wall.Opacity);
        Assert.Equal(Occluder.FadedOpacity, s.WallPart.Opacity);
        Assert.Equal(Occluder.FadedOpacity, s.Beam.Opacity);   // before the pad on sale
        Assert.Equal(1f, s.Aside.Opacity);
        // Goods held by the wall's slots are not its parts: they keep their own look.
        Assert.Equal(1f, s.GoodsOnWall.GetBehaviour<MeshRenderer>()!.Opacity);
    }

    [Fact]
    public void A_faded_part_comes_back_once_the_line_is_clear()
    {
        var s = new Sight();
        s.Player.Transform.Position = new Vector3(-12f, 0f, 0f);
        s.F.Host.StepSeconds(0.1f);
        Assert.InRange(s.Wall.Opacity, Occluder.FadedOpacity + 0.01f, 0.99f);   // gradually, not at once
        s.F.Host.StepSeconds(2f);
        Assert.Equal(1f, s.WallPart.Opacity);
        Assert.Equal(Occluder.FadedOpacity, s.Beam.Opacity);

        s.F.Game.currentUnlocked = 1;   // the pad at x = 10 is no longer on sale
        s.F.Host.StepSeconds(2f);
        Assert.Equal(1f, s.Beam.Opacity);
    }

    [Fact]
    public void A_part_built_later_fades_at_once_and_one_switched_off_is_left_alone()
    {
        var s = new Sight();
        var w = s.F.Host.World;
        var late = SeeThrough(Box(w.CreateObject("Bought shelf").Transform, Colour.White, new(0f, 8f, 4f), new(2f, 4f, 0.3f))).GetBehaviour<Occluder>()!;
        s.F.Host.StepSeconds(0.2f);
        Assert.True(late.Opacity < 1f, "a part bought after the start is seen as standing in the way");

        s.Wall.GameObject.SetActive(false);
        s.F.Host.StepSeconds(2f);
        s.Wall.GameObject.SetActive(true);
        Assert.Equal(1f, s.WallPart.Opacity);   // shown again, it starts clear
    }
}
