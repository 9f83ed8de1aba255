using System.Globalization;
using System.Text;
using Croptown.Engine;
using Croptown.Game.Content.Scenes;

namespace Croptown.Game.Tests.Content.Scenes;

public class MapDataTests
{
    private static readonly string[] Placed = ["Scenery", "Market", "Player", "Follow camera", "Unlock order"];

    /// <summary>Every object the map places, by its path, with its place and turn in the world, one a line.</summary>
    private static string WorldList(TestWorld host)
    {
        var text = new StringBuilder();
        void Write(Transform t, string path)
        {
            var p = t.Position;
            var r = t.Rotation;
            var camera = t.GameObject.GetBehaviour<VirtualCamera>();
            text.Append(CultureInfo.InvariantCulture, $"{path} {p.X:0.###} {p.Y:0.###} {p.Z:0.###} {r.X:0.###} {r.Y:0.###} {r.Z:0.###} {r.W:0.###}");
            if (camera is not null) text.Append(CultureInfo.InvariantCulture, $" camera {camera.Offset} {camera.ViewAngles}");
            text.Append('\n');
            for (int i = 0; i < t.ChildCount; i++) Write(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
        }
        foreach (var name in Placed) Write((host.World.Find(name) ?? throw new InvalidOperationException("no " + name)).Transform, name);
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
        if (actual != expected) File.WriteAllText(Path.Combine(Path.GetTempPath(), "built-in-world.actual.txt"), actual);
        Assert.True(actual == expected, "The built-in world moved; see built-in-world.actual.txt in the temp folder.");
    }
}
