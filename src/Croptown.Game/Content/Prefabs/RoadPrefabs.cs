using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>The sign at the road to another farm: a post with a board that names the farm, and the gate volume walked through.</summary>
public static class RoadPrefabs
{
    /// <summary>
    /// A sign at <paramref name="at"/> to farm <paramref name="to"/> (from 0), named by <paramref name="nameRow"/>; a farm
    /// never played starts with <paramref name="startMoney"/> and its first pad at <paramref name="firstPadPrice"/>.
    /// </summary>
    public static FarmRoad Sign(World world, Transform parent, Vector3 at, int to, int nameRow, float firstPadPrice, float startMoney)
    {
        var root = world.CreateObject("Road to farm " + (to + 1), parent);
        root.Transform.Position = at;
        var model = Model(world, "Sign", root.Transform, Vector3.Zero);
        var t = model.Transform;
        Solid(Box(t, Palette.Bark, new(-1.1f, 1f, -0.8f), new(0.16f, 2f, 0.16f), name: "Post"));
        Solid(Box(t, Palette.Bark, new(1.1f, 1f, -0.8f), new(0.16f, 2f, 0.16f), name: "Post"));
        Box(t, Palette.Wood, new(0f, 1.75f, -0.8f), new(2.8f, 0.8f, 0.1f), name: "Board");
        Box(t, Palette.Yellow, new(0f, 0.02f, 0f), new(2.2f, 0.03f, 1.2f), name: "Gate mark");
        Cone(t, Palette.Yellow, new(0f, 0.06f, 0.2f), new(0.6f, 0.04f, 0.6f), new(90f, 0f, 0f), "Arrow");
        var writing = PadPrefabs.Writing(t, "Name", 0.34f);
        writing.Transform.LocalPosition = new Vector3(0f, 1.75f, -0.72f);
        writing.GameObject.AddBehaviour<LookAtCamera>();
        root.AddBehaviour(new PadName { label = writing, row = Services.TextRows.RoadTo, goodsRow = nameRow });
        // Shut until the road opens: the navigation baked with the farm goes round no sign that is not there.
        model.SetActive(false);
        var gate = root.AddBehaviour<BoxCollider>();
        gate.IsTrigger = true;
        gate.Enabled = false;
        gate.Center = new Vector3(0f, 1f, 0f);
        gate.Size = new Vector3(2.2f, 2f, 1.2f);
        return root.AddBehaviour(new FarmRoad { to = to, firstPadPrice = firstPadPrice, startMoney = startMoney, model = model, gate = gate });
    }
}
