/*
 * Checks that the game world is built from the map data. One test writes the built-in world out as
 * text and compares it with a stored listing; the others change map values in a content folder,
 * read the content back, load the game scene with it and look up the resulting objects. Each world
 * is stepped once before it is inspected.
 */
using System.Globalization;
using System.Text;
using System.Numerics;
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;

namespace Croptown.Game.Tests.Content.Scenes;

public class MapDataTests
{
    /// <summary>What the map places, and how deep: the scenery whole, the market's furniture, the player and the camera (their own parts are the prefabs' business).</summary>
    private static readonly (string Name, int Depth)[] Placed = [("Scenery", int.MaxValue), ("Market", 1), ("Player", 0), ("Follow camera", 0)];

    /// <summary>Every object the map places, by its path, with its place and turn in the world, one a line.</summary>
    private static string WorldList(TestWorld host)
    {
        var text = new StringBuilder();
        // Depth counts the levels still to write below an object: 0 writes the object alone, 1
        // adds its direct children, and int.MaxValue in effect takes the whole tree.
        void Write(Transform t, string path, int depth)
        {
            var p = t.Position;
            var r = t.Rotation;
            var camera = t.GameObject.GetBehaviour<VirtualCamera>();
            // Three decimals in the invariant culture keep the listing the same on machines with
            // other number formats and hide float noise smaller than half a thousandth.
            text.Append(CultureInfo.InvariantCulture, $"{path} {p.X:0.###} {p.Y:0.###} {p.Z:0.###} {r.X:0.###} {r.Y:0.###} {r.Z:0.###} {r.W:0.###}");
            if (camera is not null) text.Append(CultureInfo.InvariantCulture, $" camera {camera.Offset} {camera.ViewAngles}");
            text.Append('\n');
            if (depth == 0) return;
            for (int i = 0; i < t.ChildCount; i++) Write(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name, depth - 1);
        }
        // A missing root throws with its name, which tells more than a listing that lacks some
        // lines.
        foreach (var (name, depth) in Placed) Write((host.World.Find(name) ?? throw new InvalidOperationException("no " + name)).Transform, name, depth);
        // A tiny negative such as -0.0001 is formatted as "-0"; dropping the sign before a space
        // keeps rounding noise from counting as a move.
        return text.ToString().Replace("-0 ", "0 ");
    }

    [Fact]
    public void The_built_in_map_places_the_same_objects_at_the_same_places_as_the_world_it_was_drawn_from()
    {
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.Step();

        string expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "built-in-world.txt"));
        string actual = WorldList(host);
        // Written before the assertion, which throws on a mismatch; the file can then be compared
        // with the expected listing.
        if (actual != expected) File.WriteAllText(Path.Combine(Path.GetTempPath(), "built-in-world.actual.txt"), actual);
        Assert.True(actual == expected, "The built-in world moved; see built-in-world.actual.txt in the temp folder.");
    }

    [Fact]
    public void A_map_changed_by_data_alone_moves_the_world_built_from_it()
    {
        using var folder = new ContentFolder();
        // Only data changes here, so whatever differs in the world below must have come through
        // the content that is read back.
        folder.Change(MapData.FileName, t =>
        {
            t["playerStart"] = new JsonArray(4, 2);
            t["customerSpawns"] = new JsonArray(new JsonArray(-31, -14.2), new JsonArray(31, -14.2), new JsonArray(20, -13));
            t["props"]!.AsArray().Add(new JsonObject { ["model"] = "hayBale", ["at"] = new JsonArray(-20, 5), ["yaw"] = 45 });
            t["cameraAngles"] = new JsonArray(60, 180, 0);
        });
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { Content = folder.Read() });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.Step();

        Assert.Equal(new Vector3(4, 0, 2), host.World.Find("Player")!.Transform.Position);
        var markers = host.World.Find("Markers")!.Transform;
        var spawns = Enumerable.Range(0, markers.ChildCount).Select(markers.GetChild).Where(c => c.GameObject.Name == "CustomerSpawn").ToList();
        // A pair in the data is X and Z on the ground, so (20, -13) becomes (20, 0, -13). The
        // third spawn in the list is the last marker of that name.
        Assert.Equal(new Vector3(20, 0, -13), spawns[^1].Position);
        var props = host.World.Find("Props")!.Transform;
        // The bale was appended to the end of the props array, and props are built in array order,
        // so it is the last child.
        var bale = props.GetChild(props.ChildCount - 1);
        Assert.Equal(("Hay bale", new Vector3(-20, 0, 5)), (bale.GameObject.Name, bale.Position));
        Assert.Equal(new Vector3(60, 180, 0), host.World.Find("Follow camera")!.GetBehaviour<VirtualCamera>()!.ViewAngles);
    }

    [Fact]
    public void The_hall_s_look_and_sign_the_road_s_kerbs_and_the_exits_come_from_the_map()
    {
        using var folder = new ContentFolder();
        folder.Change(MapData.FileName, t =>
        {
            t["hall"] = new JsonObject { ["roofHeight"] = 4.5, ["valanceDrop"] = 0, ["planterOffset"] = 6, ["signOffset"] = new JsonArray(2, -3) };
            t["kerbs"] = false;
            t["laneMarks"] = false;
            t["exitSize"] = new JsonArray(3, 7);
        });
        var content = folder.Read();
        // The altered map must pass the content check without a single finding, so the values
        // below are ones the check accepts.
        Assert.Empty(ContentCheck.Run(content).All);
        var host = new TestWorld();
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { Content = content });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.Step();

        var hall = host.World.Find("Market hall")!.Transform;
        // Looks at direct children only, so the pieces of a part are reached by calling it again
        // on that part.
        List<Transform> Children(Transform t, string name) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).Where(c => c.GameObject.Name == name).ToList();
        var roof = Children(hall, "Roof").Single();
        Assert.Equal(4.5f, roof.Position.Y);
        // A valanceDrop of 0 means no valance is built at all, not one of zero height.
        Assert.Empty(Children(roof, "Valance"));
        // Pillars are positioned at half the roof height: 4.5 / 2 = 2.25.
        Assert.All(Children(Children(hall, "Pillars").Single(), "Pillar"), p => Assert.Equal(2.25f, p.Position.Y));
        // The single planterOffset of 6 is mirrored about X = 0, giving one planter at -6 and one
        // at 6.
        Assert.Equal(new[] { new Vector3(-6, 0, -8.55f), new Vector3(6, 0, -8.55f) }, Children(hall, "Planter").Select(p => p.Position));
        Assert.Equal(new Vector3(-10, 0, -11), Children(hall, "Sign").Single().Position);

        var road = host.World.Find("Road")!.Transform;
        // With kerbs and lane marks off, these five children are all that remain, in this order; a
        // leftover kerb or mark would lengthen the list.
        Assert.Equal(["Asphalt", "Parking bay", "Bay line", "Bay line", "Bay line"], Enumerable.Range(0, road.ChildCount).Select(i => road.GetChild(i).GameObject.Name));
        // The pair (3, 7) sets the exit volume's X and Z; its height of 3 is not taken from the
        // pair.
        Assert.All(host.World.FindAllWithTag(Scenery.ExitTag), exit => Assert.Equal(new Vector3(3, 3, 7), exit.GetBehaviour<BoxCollider>()!.Size));
    }
}
