using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.Agents;

/// <summary>
/// Answers the animation events of a character model's walk cycle: "Plant" (a foot lands), which
/// sounds only on the player's model, and "RunTrail", a puff of dust under the running feet. It listens
/// to the animation controller on its object or the nearest one above it.
/// </summary>
public class AnimationEvents : Behaviour
{
    public const string PlayerModel = "Player Variant";
    public static readonly Vector3 TrailOffset = new(0f, 0f, -0.04f);

    private AnimationController? controller;
    private Action? plant, runTrail;

    protected override void OnCreate()
    {
        controller = GetBehaviourInParent<AnimationController>();
        if (controller is null)
        {
            Log.Warning($"{this}: no animation controller on the model or above it; its events go unanswered.");
            return;
        }
        controller.Event("Plant").AddListener(plant = Plant);
        controller.Event("RunTrail").AddListener(runTrail = RunTrail);
    }

    protected override void OnDestroyed()
    {
        if (controller is null) return;
        controller.Event("Plant").RemoveListener(plant!);
        controller.Event("RunTrail").RemoveListener(runTrail!);
    }

    public void Plant()
    {
        if (GameObject.Name == PlayerModel && SoundManager.instance.Exists())
            SoundManager.instance.CreateSound(SoundId.Plant, Transform.Position, 1f);
    }

    public void RunTrail()
    {
        var trail = Views.effects?.DustTrail;
        if (trail is null) return;
        World.Spawn(trail, Transform).Transform.LocalPosition = TrailOffset;
    }
}
