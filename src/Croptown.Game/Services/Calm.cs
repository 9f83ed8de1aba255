using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// What the calm mode changes, read where each motion is made: camera moves cut instead of panning, the
/// confetti burst and the display's sliding entrance are left out, and whatever bobs or pulses does so
/// <see cref="BobSlowdown"/> times as fast.
/// </summary>
public static class Calm
{
    /// <summary>The speed of bobbing and pulsing in calm mode, against the usual.</summary>
    public const float BobSlowdown = 0.4f;

    public static bool On(World world) => world.Store.GetInt(SettingKeys.CalmMode) != 0;

    /// <summary>The speed factor of bobbing and pulsing: 1, or <see cref="BobSlowdown"/> in calm mode.</summary>
    public static float BobRate(World world) => On(world) ? BobSlowdown : 1f;
}

/// <summary>On the camera: its blends between views take their authored time, or none (a cut) in calm mode.</summary>
public class CalmCamera : Behaviour
{
    private CameraBrain? brain;
    private float authored;

    protected override void OnFirstFrame()
    {
        brain = GetBehaviour<CameraBrain>();
        authored = brain?.BlendSeconds ?? 0f;
    }

    protected override void OnFrame()
    {
        if (brain is not null) brain.BlendSeconds = Calm.On(World) ? 0f : authored;
    }
}
