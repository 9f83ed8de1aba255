using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.Agents;

/// <summary>
/// An animal of a pen: it wanders around the middle of the pen, pausing a few seconds at each goal,
/// stands still while a worker or the player is at the pen to feed it, and moos now and then. The pen
/// (its <see cref="FarmSlot"/>, on this object or above it) tells it through <see cref="Herd"/> who
/// stands at its trough.
/// </summary>
public class CattleAI : Behaviour
{
    /// <summary>Closer than this to its goal, the animal counts as standing there.</summary>
    public const float ArriveDistance = 0.5f;
    /// <summary>Seconds between two moo checks: a whole number from the first up to (not including) the second.</summary>
    public const int MooCheckMin = 20, MooCheckMax = 40;
    /// <summary>A check whose drawn pause is at most this moos, 11 checks in 20.</summary>
    public const int MooAtMost = 30;
    /// <summary>No moo before the game has run this long.</summary>
    public const float QuietStart = 3f;

    private AudioSource? audioSource;
    /// <summary>Radius of the circle around the middle of the pen on which the animal's goals lie.</summary>
    public float movementRadius = 5f;
    /// <summary>Walking speed given to the navigation agent.</summary>
    public float speed = 1f;
    /// <summary>The middle of the pen.</summary>
    public GameObject? target;
    private NavAgent? navAgent;
    private Vector3 targetPosition;
    private float waitTime;
    private bool beeingFed;
    private GameObject? currentWorker;
    public AnimationController? animator;
    /// <summary>The pen.</summary>
    public FarmSlot? farmslot;
    private float mooTime;
    private int r;

    /// <summary>A worker or the player stands at the pen and the animal stands still for it.</summary>
    public bool BeingFed => beeingFed;
    public GameObject? CurrentWorker => currentWorker;
    public NavAgent? Agent => navAgent;

    protected override void OnFirstFrame()
    {
        navAgent = GetBehaviour<NavAgent>();
        if (navAgent is null) Log.Error($"{this}: an animal needs a NavAgent on its object; it will stand still.");
        else navAgent.Speed = speed;
        targetPosition = target?.Transform.Position ?? Transform.Position;
        audioSource = GetBehaviour<AudioSource>();
        farmslot ??= GetBehaviourInParent<FarmSlot>();
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (SoundManager.EffectsOn(World))
        {
            mooTime += dt;
            if (mooTime > r)
            {
                r = Random.Range(MooCheckMin, MooCheckMax);
                if (r <= MooAtMost && PlayTime > QuietStart) Moo();
                mooTime = 0f;
            }
        }

        if (farmslot is not null && farmslot.farmStatus != 0) StopFeeding();
        if (navAgent is null) return;
        if (beeingFed)
        {
            navAgent.Stop();
            animator?.SetFloat("Speed", 0f);
            return;
        }

        navAgent.Resume();
        if (navAgent.RemainingDistance < ArriveDistance)
        {
            waitTime += dt;
            if (waitTime >= Random.Range(3, 5))
            {
                waitTime = 0f;
                SetRandomDestination();
            }
        }
        animator?.SetFloat("Speed", navAgent.Velocity.Length());
    }

    /// <summary>
    /// Somebody stays at the pen (called on every physics step). The player or a farmer halts the
    /// animal unless the pen is growing; it eats ("Fed") only while the pen waits to be fed. The
    /// player's touch makes it moo.
    /// </summary>
    public void WorkerStays(Collider other)
    {
        if (farmslot?.farmStatus == 1) return;
        var obj = other.GameObject;
        bool player = obj.CompareTag("Player");
        if (player || obj.CompareTag("Farmer"))
        {
            currentWorker = obj;
            beeingFed = true;
            if (farmslot is null || farmslot.farmStatus == 0) animator?.SetBool("Fed", true);
            navAgent?.SetDestination(Transform.Position);
        }
        if (player)
        {
            mooTime = 0f;
            // Kept up while the player stays, not restarted every step, which would only stutter.
            if (audioSource is not null && !audioSource.IsPlaying) Moo();
        }
    }

    /// <summary>Somebody left the pen; if it was the one feeding, the animal walks on.</summary>
    public void WorkerLeaves(Collider other)
    {
        if (other.GameObject == currentWorker) StopFeeding();
    }

    private void StopFeeding()
    {
        beeingFed = false;
        animator?.SetBool("Fed", false);
        currentWorker = null;
    }

    /// <summary>Walks to a walkable point near a random point of the circle around the middle of the pen.</summary>
    private void SetRandomDestination()
    {
        var goal = GetRandomPointAroundTarget(targetPosition, movementRadius);
        var grid = World.GetService<NavGrid>();
        if (grid is not null && grid.TryFindNearestPoint(goal, movementRadius, out var walkable)) navAgent!.SetDestination(walkable);
    }

    private Vector3 GetRandomPointAroundTarget(Vector3 targetPosition, float radius)
    {
        var disc = Random.InsideUnitCircle();
        var direction = disc.Length() > 1e-5f ? Vector2.Normalize(disc) : Vector2.Zero;
        return targetPosition + new Vector3(direction.X, 0f, direction.Y) * radius;
    }

    /// <summary>The moo follows the player's sound volume, so it is silent with the sound off.</summary>
    private void Moo()
    {
        if (audioSource is null) return;
        if (SoundManager.instance.Exists()) audioSource.Volume = SoundManager.instance.sound.Volume;
        audioSource.Play();
    }


    private static float PlayTime => GameManager.instance.Exists() ? GameManager.instance.playTime : 0f;
}
