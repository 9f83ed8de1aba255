using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// Worker templates: a farmer who serves the production spots of one tag, and a shipper who carries
/// goods from the floor stacks to the shelves. Each is a walking agent (child 0 its limbed model, which
/// swings its limbs as it walks and works) with its load column and the trigger volume that spots,
/// stacks and shelves notice. Workers wait a few seconds after they appear before they start.
/// </summary>
public static class WorkerPrefabs
{
    public const float StoppingDistance = 0.3f;
    public const float SlotSpacing = 0.3f;

    private readonly record struct Look(Colour Shirt, Colour Trousers, Colour Cap, Colour Hair);

    private static readonly Look FarmerLook = new(Palette.FieldGreen, Palette.Umber, Palette.Straw, Palette.DarkBrown);
    private static readonly Look ShipperLook = new(Palette.Tangerine, Palette.Gunmetal, Palette.CapBlue, Palette.DarkHair);
    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Eye = Palette.Eye;
    private static readonly Colour Boot = Palette.Leather;

    /// <summary>
    /// A farmer tagged "Farmer" that serves the production spots tagged <paramref name="tagFarm"/>
    /// ("Farm" fields, "Farm2" pens, "Farm3" machines) and fetches their inputs from stacks tagged "Stack".
    /// It carries its goods on its back and shows a watering can while it works. Its speed and load are
    /// <paramref name="template"/>'s; the load should hold enough for a field and a machine waiting for the same input.
    /// </summary>
    public static Prefab Farmer(string tagFarm, AgentTemplate template) => new("Farmer " + tagFarm, world =>
    {
        var root = Agent(world, "Farmer", "Farmer", FarmerLook, template.speed, out var animator, out var rightArm);
        var tool = WateringCan(rightArm);
        tool.SetActive(false);
        var cart = Load(root.Transform, new Vector3(0f, 1.05f, -0.4f), template.slots);
        root.AddBehaviour(new AIController { famer = true, tagFarm = tagFarm, cart = cart, tool = tool, animator = animator });
        return root;
    });

    /// <summary>
    /// A shipper tagged "Shipper" that takes goods from stacks tagged "Stack" or "Stack2" to the shelves
    /// that sell them, and stands at <paramref name="waitingSpot"/> while no stack has goods. It holds
    /// its load in front; <paramref name="template"/> gives its speed and the goods it can carry.
    /// </summary>
    public static Prefab Shipper(GameObject waitingSpot, AgentTemplate template) => new("Shipper", world =>
    {
        var root = Agent(world, "Shipper", "Shipper", ShipperLook, template.speed, out var animator, out _);
        var cart = Load(root.Transform, new Vector3(0f, 1.05f, 0.4f), template.slots);
        root.AddBehaviour(new AIController { shipper = true, waitingSpot = waitingSpot, cart = cart, animator = animator });
        return root;
    });

    private static GameObject Agent(World world, string name, string tag, Look look, float speed, out AnimationController animator, out Transform rightArm)
    {
        var root = world.CreateObject(name);
        root.Tag = tag;
        var model = world.CreateObject(name + " model", root.Transform);
        Shadow(model, PlayerPrefabs.CharacterShadow);
        animator = model.AddBehaviour<AnimationController>();
        var motion = Body(model.Transform, look, out rightArm);
        motion.animator = animator;
        model.AddBehaviour(motion);
        model.AddBehaviour<AnimationEvents>();

        root.AddBehaviour(new NavAgent { Speed = speed, StoppingDistance = StoppingDistance, AngularSpeed = 540f, Radius = 0.3f });
        root.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.3f, Height = 1.7f, Center = new Vector3(0f, 0.85f, 0f) });
        return root;
    }

    /// <summary>The load column: slot points one above the other, slot 0 at the bottom.</summary>
    private static Cart Load(Transform root, Vector3 at, int slots)
    {
        var load = Group(root, "Load", at);
        var pos = new GameObject[slots];
        for (int i = 0; i < slots; i++) pos[i] = Group(load.Transform, "Slot " + i, new Vector3(0f, SlotSpacing * i, 0f));
        return root.GameObject.AddBehaviour(new Cart { CartPos = pos });
    }

    /// <summary>A worker's parts; the limbs hang from hip and shoulder pivots so that the motion can swing them.</summary>
    private static CharacterMotion Body(Transform model, Look look, out Transform rightArm)
    {
        var legLeft = Group(model, "Hip L", new Vector3(-0.13f, 0.78f, 0f)).Transform;
        var legRight = Group(model, "Hip R", new Vector3(0.13f, 0.78f, 0f)).Transform;
        foreach (var leg in new[] { legLeft, legRight })
        {
            Capsule(leg, look.Trousers, new Vector3(0f, -0.37f, 0f), new Vector3(0.19f, 0.3f, 0.19f), name: "Leg");
            Box(leg, Boot, new Vector3(0f, -0.72f, 0.05f), new Vector3(0.2f, 0.12f, 0.3f), name: "Boot");
        }

        var upper = Group(model, "Upper body", Vector3.Zero).Transform;
        Capsule(upper, look.Shirt, new Vector3(0f, 1.08f, 0f), new Vector3(0.52f, 0.3f, 0.4f), name: "Shirt");
        Sphere(upper, Skin, new Vector3(0f, 1.56f, 0f), new Vector3(0.44f, 0.44f, 0.44f), name: "Head");
        Sphere(upper, look.Hair, new Vector3(0f, 1.62f, -0.06f), new Vector3(0.45f, 0.36f, 0.4f), name: "Hair");
        Sphere(upper, Eye, new Vector3(-0.09f, 1.6f, 0.19f), new Vector3(0.06f, 0.07f, 0.04f), name: "Eye L");
        Sphere(upper, Eye, new Vector3(0.09f, 1.6f, 0.19f), new Vector3(0.06f, 0.07f, 0.04f), name: "Eye R");
        Cylinder(upper, look.Cap, new Vector3(0f, 1.78f, 0f), new Vector3(0.46f, 0.14f, 0.46f), name: "Cap");
        Box(upper, look.Cap, new Vector3(0f, 1.73f, 0.26f), new Vector3(0.32f, 0.03f, 0.2f), name: "Peak");

        var armLeft = Group(upper, "Shoulder L", new Vector3(-0.32f, 1.25f, 0f)).Transform;
        rightArm = Group(upper, "Shoulder R", new Vector3(0.32f, 1.25f, 0f)).Transform;
        foreach (var arm in new[] { armLeft, rightArm })
        {
            Capsule(arm, look.Shirt, new Vector3(0f, -0.21f, 0f), new Vector3(0.14f, 0.19f, 0.14f), name: "Arm");
            Sphere(arm, Skin, new Vector3(0f, -0.44f, 0f), new Vector3(0.12f, 0.12f, 0.12f), name: "Hand");
        }
        return new CharacterMotion { legLeft = legLeft, legRight = legRight, armLeft = armLeft, armRight = rightArm, body = upper };
    }

    /// <summary>A watering can in the right hand, its spout forward, so that the working swing tips it over the spot.</summary>
    private static GameObject WateringCan(Transform arm)
    {
        var can = Group(arm, "Watering can", new Vector3(0f, -0.5f, 0.08f));
        var tin = Palette.Tin;
        Cylinder(can.Transform, tin, new Vector3(0f, -0.1f, 0.05f), new Vector3(0.22f, 0.24f, 0.22f), name: "Can");
        Cylinder(can.Transform, tin, new Vector3(0f, -0.02f, 0.24f), new Vector3(0.04f, 0.26f, 0.04f), new Vector3(55f, 0f, 0f), name: "Spout");
        Box(can.Transform, tin, new Vector3(0f, 0.06f, 0.05f), new Vector3(0.03f, 0.03f, 0.18f), name: "Handle");
        return can;
    }
}
