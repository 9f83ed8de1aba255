using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Agents;

/// <summary>
/// The delivery truck's life while it is driven: body and cargo bed bounce, wheels spin, the exhaust
/// puffs, the engine hums and the horn sounds now and then, and the fuel gauge shows the ride time
/// left. It sits on a child of the truck; the truck's own controller does the driving.
/// </summary>
public class CarAnimation : Behaviour
{
    /// <summary>The gauge is full at the start of a ride.</summary>
    public const float FullTank = PlayerControl.RideTime;
    /// <summary>Exhaust stops this many seconds before the ride ends.</summary>
    public const float LastPuff = 1f;
    /// <summary>Engine volume, relative to the sound setting, while the truck stands with its engine running.</summary>
    public const float IdleVolume = 0.4f;
    public const float HornMin = 10f, HornMax = 15f;

    public SpinTransform? wheel1;
    public SpinTransform? wheel2;
    /// <summary>Height of a bounce in metres.</summary>
    public float scaleAmount = 0.06f;
    /// <summary>Seconds of each half of a bounce.</summary>
    public float duration = 0.15f;
    public Prefab? trailEffect;
    /// <summary>The cargo bed.</summary>
    public GameObject? truckCart;
    /// <summary>The cab and body.</summary>
    public GameObject? truckBody;
    /// <summary>The ride's time on the display, shown during a ride; its ring empties on its own.</summary>
    public GameObject? fuelGauge;
    public TextLabel? fuelText;
    public AudioSource? engineSound;
    public AudioSource? bimbimSound;
    /// <summary>Where the two exhaust puffs appear, in this object's space: at the tailpipes.</summary>
    public Vector3[] exhaustPoints = { new(0.05f, 0.02f, -0.15f), new(-0.05f, 0.02f, -0.15f) };
    private CharacterMover? characterController;
    private PlayerControl? playerControl;
    private Vector3 originalScaleBody;
    private Vector3 originalScaleCart;
    /// <summary>A bounce is under way.</summary>
    public bool running;
    private bool posSet;
    private int shownSeconds = -1;
    // The horn's wait, drawn anew before each sounding.
    private readonly WaitSeconds hornWait = new(HornMin);

    /// <summary>The truck's mover reports a velocity: it moved this frame.</summary>
    public bool Moving => characterController is not null && characterController.Velocity != Vector3.Zero;

    private bool Driven => playerControl is not null && playerControl.Enabled;

    protected override void OnFirstFrame()
    {
        characterController = GetBehaviourInParent<CharacterMover>();
        playerControl = GetBehaviourInParent<PlayerControl>();
        if (playerControl is null) Log.Warning($"{this}: no truck controller above it; the truck stays still and silent.");
        StartRoutine(BimBim());
    }

    protected override void OnFrame()
    {
        float truckTime = GameManager.instance.Exists() ? GameManager.instance.truckTime : 0f;
        float soundVolume = SoundVolume;
        if (truckTime <= 0f) SetEngine(0f);

        if (!posSet && Driven)
        {
            if (truckBody is not null) originalScaleBody = truckBody.Transform.LocalPosition;
            if (truckCart is not null) originalScaleCart = truckCart.Transform.LocalPosition;
            posSet = true;
        }

        bool moving = Moving;
        if (moving && !running && Driven)
        {
            Log.Debug($"Truck mover enabled: {characterController!.Enabled}");
            StartRoutine(DoCarAnim());
            SetWheels(true);
            SetEngine(soundVolume);
        }
        if (!moving || !Driven)
        {
            // A bounce already started runs to its end, so bed and body come back to rest.
            SetWheels(false);
            SetEngine(Driven ? IdleVolume * soundVolume : 0f);
        }

        fuelGauge?.SetActive(truckTime > 0f);
        if (fuelText is not null) UIManager.ShowTime(fuelText, truckTime, ref shownSeconds);
    }

    private static float SoundVolume =>
        SoundManager.instance.Exists() && SoundManager.instance.sound is { } sound ? sound.Volume : 0f;

    private void SetEngine(float volume)
    {
        if (engineSound is not null) engineSound.Volume = volume;
    }

    private void SetWheels(bool on)
    {
        if (wheel1 is not null) wheel1.Enabled = on;
        if (wheel2 is not null) wheel2.Enabled = on;
    }

    /// <summary>One bounce of bed and body, up and back, with a puff of exhaust on each half.</summary>
    private IEnumerator DoCarAnim()
    {
        running = true;
        Bounce(truckCart, originalScaleCart);
        Bounce(truckBody, originalScaleBody);
        Exhaust();
        yield return Wait.Seconds(duration);
        Exhaust();
        yield return Wait.Seconds(duration);
        running = false;
    }

    private void Bounce(GameObject? part, Vector3 rest)
    {
        if (part is null) return;
        var t = part.Transform;
        t.MoveToLocalY(rest.Y + scaleAmount, duration).Eased(Ease.OutQuad)
            .WhenDone(() => t.MoveToLocalY(rest.Y, duration).Eased(Ease.OutQuad));
    }

    private void Exhaust()
    {
        if (trailEffect is null || !Driven || GameManager.instance.truckTime <= LastPuff) return;
        foreach (var point in exhaustPoints)
            World.Spawn(trailEffect, Transform).Transform.LocalPosition = point;
    }

    /// <summary>The horn, every 10 to 15 s while the truck moves.</summary>
    private IEnumerator BimBim()
    {
        while (true)
        {
            hornWait.Duration = Random.Range(HornMin, HornMax);
            yield return hornWait;
            if (bimbimSound is null) continue;
            bimbimSound.Volume = SoundVolume;
            if (Moving) bimbimSound.Play();
        }
    }
}
