using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Sound;
using Croptown.Game.Core;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// Pen animals: chickens and cows that wander inside their pen's fence, stand still and eat while
/// somebody feeds the pen, and (the cows) moo now and then. Each is a walking agent whose legs swing
/// as it walks and whose head dips while it eats.
/// </summary>
public static class AnimalPrefabs
{
    /// <summary>Radius of the circle around the middle of a pen on which the animals' goals lie; it stays inside the fence.</summary>
    public const float PenRadius = 1.5f;

    private static readonly Colour Feather = Palette.Snow;
    private static readonly Colour Comb = Palette.Scarlet;
    private static readonly Colour Beak = Palette.Amber;
    private static readonly Colour Hide = Palette.Snow;
    private static readonly Colour Patch = Palette.Charcoal;
    private static readonly Colour Muzzle = Palette.Blush;
    private static readonly Colour Horn = Palette.Cream;

    private static AudioClip? moo;
    /// <summary>One moo for every cow; it is synthesised once.</summary>
    private static AudioClip MooClip => moo ??= SoundRecipes.Moo();

    public static Prefab Chicken(AnimalTemplate template) => new("Chicken", world =>
    {
        var root = Animal(world, "Chicken", template.speed, 0.2f, out var model, out var animator);
        var hips = new[] { Group(model, "Hip L", new Vector3(-0.08f, 0.14f, 0f)).Transform, Group(model, "Hip R", new Vector3(0.08f, 0.14f, 0f)).Transform };
        foreach (var hip in hips) Cylinder(hip, Beak, new Vector3(0f, -0.07f, 0f), new Vector3(0.04f, 0.14f, 0.04f), name: "Leg");
        var body = Group(model, "Body", Vector3.Zero).Transform;
        Sphere(body, Feather, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.35f, 0.5f), name: "Body");
        var head = Group(body, "Neck", new Vector3(0f, 0.4f, 0.15f)).Transform;
        Sphere(head, Feather, new Vector3(0f, 0.15f, 0.05f), new Vector3(0.22f, 0.22f, 0.22f), name: "Head");
        Box(head, Comb, new Vector3(0f, 0.28f, 0.05f), new Vector3(0.04f, 0.08f, 0.12f), name: "Comb");
        Cone(head, Beak, new Vector3(0f, 0.14f, 0.19f), new Vector3(0.07f, 0.1f, 0.07f), new Vector3(90f, 0f, 0f), name: "Beak");
        Motion(model, animator, hips[0], hips[1], null, null, body, head, FeedingMotion.Peck);
        return root;
    });

    public static Prefab Cow(AnimalTemplate template) => new("Cow", world =>
    {
        var root = Animal(world, "Cow", template.speed, 0.4f, out var model, out var animator);
        root.AddBehaviour(new AudioSource { Clip = MooClip });
        var (legs, body, head) = CowModel(model);
        Motion(model, animator, legs[0], legs[1], legs[2], legs[3], body, head, FeedingMotion.Graze);
        return root;
    });

    /// <summary>
    /// A cow's parts under <paramref name="model"/>: hips then shoulders, each a pivot its leg hangs from,
    /// and the body with the head's pivot, for a motion to swing.
    /// </summary>
    public static (Transform[] Legs, Transform Body, Transform Head) CowModel(Transform model)
    {
        // Hind legs swing like a walker's legs, front legs like its arms: a trot.
        var legs = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            legs[i] = Group(model, i < 2 ? "Hip" : "Shoulder", new Vector3(i % 2 == 0 ? -0.25f : 0.25f, 0.5f, i < 2 ? -0.45f : 0.45f)).Transform;
            Cylinder(legs[i], Hide, new Vector3(0f, -0.25f, 0f), new Vector3(0.12f, 0.5f, 0.12f), name: "Leg");
        }
        var body = Group(model, "Body", Vector3.Zero).Transform;
        Box(body, Hide, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 0.55f, 1.2f), name: "Body");
        Box(body, Patch, new Vector3(0.36f, 0.8f, 0.1f), new Vector3(0.02f, 0.3f, 0.4f), name: "Patch");
        Box(body, Patch, new Vector3(-0.36f, 0.7f, -0.25f), new Vector3(0.02f, 0.25f, 0.3f), name: "Patch");
        Sphere(body, Muzzle, new Vector3(0f, 0.45f, -0.25f), new Vector3(0.25f, 0.15f, 0.25f), name: "Udder");
        var head = Group(body, "Neck", new Vector3(0f, 0.9f, 0.55f)).Transform;
        Box(head, Hide, new Vector3(0f, 0.05f, 0.15f), new Vector3(0.4f, 0.4f, 0.4f), name: "Head");
        Box(head, Muzzle, new Vector3(0f, -0.05f, 0.37f), new Vector3(0.36f, 0.2f, 0.1f), name: "Muzzle");
        Cone(head, Horn, new Vector3(0.14f, 0.3f, 0.15f), new Vector3(0.06f, 0.12f, 0.06f), name: "Horn");
        Cone(head, Horn, new Vector3(-0.14f, 0.3f, 0.15f), new Vector3(0.06f, 0.12f, 0.06f), name: "Horn");
        return (legs, body, head);
    }

    /// <summary>The herds goods data may name for the pens that make them; an empty name keeps chickens.</summary>
    public static readonly IReadOnlyList<string> HerdNames = ["chicken", "cow"];

    /// <summary>Whether a pen of <paramref name="output"/> keeps cows rather than chickens.</summary>
    public static bool IsCowHerd(Goods output) => output.animal.Equals("cow", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Puts the pen's animals inside its fence: three chickens, or two cows, as <paramref name="templates"/> has them,
    /// around <paramref name="middle"/>, the middle of the pen, and the <see cref="Herd"/> that tells them
    /// who stands at the pen onto <paramref name="pen"/>, the object with the pen's volume.
    /// </summary>
    public static Herd AddHerd(GameObject pen, Transform middle, bool cows, TemplateData templates)
    {
        var world = pen.World;
        int count = cows ? 2 : 3;
        var animals = new CattleAI[count];
        var prefab = cows ? Cow(templates.cow) : Chicken(templates.chicken);
        for (int i = 0; i < count; i++)
        {
            var animal = world.Instantiate(prefab, middle);
            animal.Transform.LocalPosition = cows ? new Vector3(-1.1f + 2.2f * i, 0, -0.6f) : new Vector3(-1.4f + 1.4f * i, 0, -0.8f);
            animal.Transform.LocalEulerAngles = new Vector3(0, 150 + 30 * i, 0);
            animals[i] = animal.GetBehaviour<CattleAI>()!;
            animals[i].target = middle.GameObject;
        }
        return pen.AddBehaviour(new Herd { animals = animals });
    }

    private static GameObject Animal(World world, string name, float speed, float radius, out Transform model, out AnimationController animator)
    {
        var root = world.CreateObject(name);
        var modelObject = world.CreateObject(name + " model", root.Transform);
        Shadow(modelObject, radius * 1.4f);
        model = modelObject.Transform;
        animator = modelObject.AddBehaviour<AnimationController>();
        root.AddBehaviour(new NavAgent { Speed = speed, StoppingDistance = 0.1f, AngularSpeed = 240f, Radius = radius });
        root.AddBehaviour(new CattleAI { movementRadius = PenRadius, speed = speed, animator = animator });
        return root;
    }

    private static void Motion(Transform model, AnimationController animator, Transform hindLeft, Transform hindRight, Transform? frontLeft, Transform? frontRight,
        Transform body, Transform head, float dip)
    {
        model.GameObject.AddBehaviour(new CharacterMotion { animator = animator, legLeft = hindLeft, legRight = hindRight, armLeft = frontLeft, armRight = frontRight, body = body });
        model.GameObject.AddBehaviour(new FeedingMotion { animator = animator, head = head, dip = dip });
    }
}
