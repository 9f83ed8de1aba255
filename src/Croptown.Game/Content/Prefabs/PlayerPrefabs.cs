/*
 * Builds the player's object tree out of primitive shapes and wires its behaviours together.
 * Player creates a root for movement and collision, hangs the model, load column and two effect
 * markers under it, and adds PlayerControl last, when the objects it refers to exist. Farmer makes
 * the visible figure and can serve another caller, but it hands back its motion unattached, so the
 * caller has to add it to an object. Positions are local, with the feet at y = 0 and the face
 * towards +z.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// The walking character "Player": a cheerful farmer in dungarees and a straw hat (its model
/// "Player Variant"), with its mover, trigger volume, load column, sleep marker, speed effect and hoe.
/// It throws the checkout's money bundles into unlock pads.
/// </summary>
public static class PlayerPrefabs
{
    public const string PlayerName = "Player";
    public const string ModelName = "Player Variant";
    /// <summary>Slots of the load column; the truck's load needs at least as many.</summary>
    public const int LoadSlots = 80;
    /// <summary>
    /// Metres from one slot to the next. ProductionPrefabs writes the same 0.32 as a literal for
    /// the layers of its floor stacks, so a change here leaves those as they are.
    /// </summary>
    public const float SlotSpacing = 0.32f;
    /// <summary>Radius of the shadow under every person: about their shoulders' width.</summary>
    public const float CharacterShadow = 0.5f;

    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Cheek = Palette.Cheek;
    private static readonly Colour Shirt = Palette.Scarlet;
    private static readonly Colour Denim = Palette.Denim;
    private static readonly Colour Boot = Palette.Leather;
    private static readonly Colour Straw = Palette.Straw;
    private static readonly Colour Band = Palette.Crimson;
    private static readonly Colour Button = Palette.ButtonYellow;
    private static readonly Colour Eye = Palette.Eye;
    private static readonly Colour Smile = Palette.Smile;
    private static readonly Colour Hair = Palette.AuburnHair;
    private static readonly Colour Wood = Palette.Handle;
    private static readonly Colour Metal = Palette.Steel;
    /// <summary>
    /// This colour and the next are for the effect markers, not for the farmer.
    /// </summary>
    private static readonly Colour Sleep = Palette.Dream;
    private static readonly Colour Dash = Palette.Dash;

    /// <summary>
    /// Builds the walking character, tagged "Player". The scene still gives its controller the
    /// joystick, the checkout whose pay-out blocks collecting, the truck's seat and the truck's load.
    /// </summary>
    public static PlayerControl Player(World world, Transform? parent = null)
    {
        var root = world.CreateObject(PlayerName, parent);
        root.Tag = "Player";
        var mover = root.AddBehaviour(new CharacterMover { Radius = 0.4f, Height = 1.8f });
        // Centred at half its height, so the volume runs from the feet to 1.8 m. It is 0.05 m
        // wider in radius than the mover.
        root.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.45f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });

        // The figure is a child of the root, so it follows the mover while its own behaviours
        // animate it.
        var model = world.CreateObject(ModelName, root.Transform);
        Shadow(model, CharacterShadow);
        var animator = model.AddBehaviour<AnimationController>();
        // The motion comes back knowing its limbs but not its animator, which is filled in before
        // the motion is added to the model.
        var motion = Farmer(model.Transform, out var tool);
        motion.animator = animator;
        model.AddBehaviour(motion);
        model.AddBehaviour<AnimationEvents>();
        // Farmer leaves the hoe showing, so it is switched off here; PlayerControl gets the
        // reference below.
        tool.SetActive(false);

        var load = world.CreateObject("Load", root.Transform);
        // Behind the back, since the farmer faces +z: the shirt is centred on z = 0 and the column
        // stands 0.42 m behind that.
        load.Transform.LocalPosition = new Vector3(0f, 1.05f, -0.42f);
        // The array order is the stacking order, so a slot's index also tells its height.
        var cart = load.AddBehaviour(new Cart { CartPos = Column(load.Transform, LoadSlots) });

        var zzz = SleepMarker(root.Transform);
        zzz.SetActive(false);
        var speedy = SpeedTrail(root.Transform);
        speedy.SetActive(false);

        return root.AddBehaviour(new PlayerControl
        {
            _characterController = mover,
            speed = 7f,
            cart = cart,
            money = CheckoutPrefabs.MoneyBundle,
            ZZZ = zzz,
            Speedy = speedy,
            tool = tool,
            animator = animator,
        });
    }

    /// <summary>Slot points stacked up the farmer's back, slot 0 at the bottom.</summary>
    private static GameObject[] Column(Transform load, int count)
    {
        var slots = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            slots[i] = load.GameObject.World.CreateObject($"Slot {i}", load);
            // With 80 slots the top one, slot 79, is 79 × 0.32 = 25.28 m above slot 0, or 26.33 m
            // above the ground.
            slots[i].Transform.LocalPosition = new Vector3(0f, SlotSpacing * i, 0f);
        }
        return slots;
    }

    /// <summary>The farmer's parts; limbs hang from pivots at the hips and shoulders so the returned motion, once added, can swing them.</summary>
    public static CharacterMotion Farmer(Transform model, out GameObject tool)
    {
        var world = model.GameObject.World;
        var legLeft = Pivot(model, "Hip L", new Vector3(-0.14f, 0.8f, 0f));
        var legRight = Pivot(model, "Hip R", new Vector3(0.14f, 0.8f, 0f));
        // Both legs take the same parts because the left and right offset is in the pivots alone.
        foreach (var leg in new[] { legLeft, legRight })
        {
            Capsule(leg, Denim, new Vector3(0f, -0.38f, 0f), new Vector3(0.2f, 0.3f, 0.2f), name: "Leg");
            // The sole just meets the ground: hip 0.8 − 0.74 − half the boot's 0.12 = 0. Changing
            // the hip height or the boot means balancing this sum again.
            Box(leg, Boot, new Vector3(0f, -0.74f, 0.05f), new Vector3(0.22f, 0.12f, 0.32f), name: "Boot");
        }

        // Torso, head and arms share this parent, which the motion gets as its body; the legs hang
        // from the model instead, so moving the body leaves them in place. It stays at the model's
        // origin, so heights below are still measured from the feet.
        var upper = world.CreateObject("Upper body", model).Transform;
        Capsule(upper, Shirt, new Vector3(0f, 1.12f, 0f), new Vector3(0.56f, 0.28f, 0.42f), name: "Shirt");
        Capsule(upper, Denim, new Vector3(0f, 0.98f, 0f), new Vector3(0.58f, 0.2f, 0.44f), name: "Dungarees");
        Box(upper, Denim, new Vector3(0f, 1.16f, 0.19f), new Vector3(0.34f, 0.28f, 0.06f), name: "Bib");
        Sphere(upper, Button, new Vector3(-0.12f, 1.27f, 0.23f), new Vector3(0.06f, 0.06f, 0.04f), name: "Button L");
        Sphere(upper, Button, new Vector3(0.12f, 1.27f, 0.23f), new Vector3(0.06f, 0.06f, 0.04f), name: "Button R");

        Sphere(upper, Skin, new Vector3(0f, 1.62f, 0f), new Vector3(0.5f, 0.48f, 0.48f), name: "Head");
        // Slightly wider than the head but set back, so hair shows at the sides and back while the
        // face stays clear.
        Sphere(upper, Hair, new Vector3(0f, 1.68f, -0.07f), new Vector3(0.51f, 0.4f, 0.44f), name: "Hair");
        Sphere(upper, Skin, new Vector3(0f, 1.61f, 0.24f), new Vector3(0.1f, 0.09f, 0.09f), name: "Nose");
        Sphere(upper, Eye, new Vector3(-0.1f, 1.68f, 0.21f), new Vector3(0.07f, 0.08f, 0.04f), name: "Eye L");
        Sphere(upper, Eye, new Vector3(0.1f, 1.68f, 0.21f), new Vector3(0.07f, 0.08f, 0.04f), name: "Eye R");
        Sphere(upper, Cheek, new Vector3(-0.16f, 1.58f, 0.18f), new Vector3(0.09f, 0.06f, 0.04f), name: "Cheek L");
        Sphere(upper, Cheek, new Vector3(0.16f, 1.58f, 0.18f), new Vector3(0.09f, 0.06f, 0.04f), name: "Cheek R");
        Capsule(upper, Smile, new Vector3(0f, 1.52f, 0.22f), new Vector3(0.04f, 0.07f, 0.03f), new Vector3(0f, 0f, 90f), "Smile");
        // Brim, crown and band share one tilt of −12°, which lifts the front off the face. Their z
        // offsets follow it: the crown is 0.1 m above the brim and so 0.02 m further back (0.1 ×
        // tan 12°). Change the three together.
        Cylinder(upper, Straw, new Vector3(0f, 1.83f, -0.04f), new Vector3(0.7f, 0.04f, 0.7f), new Vector3(-12f, 0f, 0f), "Hat brim");
        Cylinder(upper, Straw, new Vector3(0f, 1.93f, -0.06f), new Vector3(0.42f, 0.2f, 0.42f), new Vector3(-12f, 0f, 0f), "Hat crown");
        // A hundredth wider than the crown, or it would be buried inside it.
        Cylinder(upper, Band, new Vector3(0f, 1.87f, -0.05f), new Vector3(0.43f, 0.05f, 0.43f), new Vector3(-12f, 0f, 0f), "Hat band");

        var armLeft = Pivot(upper, "Shoulder L", new Vector3(-0.34f, 1.3f, 0f));
        var armRight = Pivot(upper, "Shoulder R", new Vector3(0.34f, 1.3f, 0f));
        foreach (var arm in new[] { armLeft, armRight })
        {
            Capsule(arm, Shirt, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.2f, 0.15f), name: "Arm");
            Sphere(arm, Skin, new Vector3(0f, -0.46f, 0f), new Vector3(0.13f, 0.13f, 0.13f), name: "Hand");
        }

        // The hoe lies along the forearm's forward, so the working swing chops it down in front.
        tool = world.CreateObject("Hoe", armRight);
        // The same offset as the hand's centre, so the grip and the hand must be moved together.
        tool.Transform.LocalPosition = new Vector3(0f, -0.46f, 0f);
        // Turned from upright to lie along z, the handle runs from −0.1 to 0.8, with a short end
        // behind the hand and the blade near the far tip.
        Cylinder(tool.Transform, Wood, new Vector3(0f, 0f, 0.35f), new Vector3(0.05f, 0.9f, 0.05f), new Vector3(90f, 0f, 0f), "Handle");
        Box(tool.Transform, Metal, new Vector3(0f, -0.08f, 0.78f), new Vector3(0.26f, 0.18f, 0.04f), name: "Blade");

        return new CharacterMotion { legLeft = legLeft, legRight = legRight, armLeft = armLeft, armRight = armRight, body = upper };
    }

    /// <summary>
    /// An empty joint at the given point. Parts are hung below it, so turning it swings the limb
    /// from its top end, not about its middle.
    /// </summary>
    private static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var pivot = parent.GameObject.World.CreateObject(name, parent).Transform;
        pivot.LocalPosition = at;
        return pivot;
    }

    /// <summary>Three Zs rising over the head, each drawn with three bars.</summary>
    private static GameObject SleepMarker(Transform root)
    {
        var marker = root.GameObject.World.CreateObject("ZZZ", root);
        marker.Transform.LocalPosition = new Vector3(0.25f, 2.15f, 0f);
        for (int i = 0; i < 3; i++)
        {
            // The letters grow as they rise: sizes 0.16, 0.22 and 0.28, with the third 0.36 m
            // across and 0.52 m up from the first.
            float size = 0.16f + 0.06f * i;
            var z = root.GameObject.World.CreateObject("Z", marker.Transform).Transform;
            z.LocalPosition = new Vector3(0.18f * i, 0.26f * i, 0f);
            // Bar thickness follows the letter's size, so all three keep the same proportions.
            float bar = size * 0.22f;
            Box(z, Sleep, new Vector3(0f, size / 2f, 0f), new Vector3(size, bar, 0.05f), name: "Top");
            Box(z, Sleep, new Vector3(0f, -size / 2f, 0f), new Vector3(size, bar, 0.05f), name: "Bottom");
            Box(z, Sleep, Vector3.Zero, new Vector3(size * 1.3f, bar, 0.05f), new Vector3(0f, 0f, -45f), "Stroke");
        }
        return marker;
    }

    /// <summary>A glowing ring at the feet and streaks behind: the speed boost is on.</summary>
    private static GameObject SpeedTrail(Transform root)
    {
        var effect = root.GameObject.World.CreateObject("Speedy", root);
        // A thin disc from 0.01 to 0.03 m up, just clear of ground at y = 0.
        Cylinder(effect.Transform, Dash.WithAlpha(0.45f), new Vector3(0f, 0.02f, 0f), new Vector3(1.1f, 0.02f, 1.1f), name: "Glow");
        for (int i = 0; i < 3; i++)
        {
            // Gives x = −0.22, 0 and 0.22. The streaks also climb, at 0.5, 0.85 and 1.2 m, and i %
            // 2 sets the middle one 0.1 m further back, so they don't line up.
            float x = (i - 1) * 0.22f;
            Box(effect.Transform, Dash.WithAlpha(0.7f), new Vector3(x, 0.5f + 0.35f * i, -0.55f - 0.1f * (i % 2)), new Vector3(0.05f, 0.05f, 0.6f), name: "Streak");
        }
        return effect;
    }
}
