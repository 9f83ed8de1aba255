using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Agents;

/// <summary>
/// The character the person playing steers: the walking farmer, or the delivery truck during a ride.
/// It walks where the stick points, grabs goods from floor stacks, collects money from piles, pays
/// into unlock pads and shows its working pose at production spots.
/// </summary>
public class PlayerControl : Behaviour
{
    /// <summary>Fastest walk in metres per second, whatever the boost.</summary>
    public const float MaxSpeed = 12f;
    /// <summary>Seconds without moving or working before the sleep marker shows.</summary>
    public const float SleepAfter = 15f;
    /// <summary>Seconds after being enabled before the truck ride is offered, and the level it needs.</summary>
    public const float RideOfferDelay = 3f;
    public const int RideOfferLevel = 3;
    public const float RideTime = 180f;
    /// <summary>Written to <see cref="GameManager.truckTime"/> when a ride ends.</summary>
    public const float RideOver = -100f;
    /// <summary>Sound list entries: money moving, getting into the truck.</summary>
    public const float CollectFlight = 0.2f, PayFlight = 0.3f, BoardingJump = 0.5f, BundleArc = 1f;

    public CharacterMover? _characterController;
    public Joystick? _joystick;
    public float speed = 7f;
    public Cart? cart;
    public Cashier? cashier;
    /// <summary>One money bundle thrown into unlock pads.</summary>
    public Prefab? money;
    /// <summary>Sleep marker.</summary>
    public GameObject? ZZZ;
    /// <summary>Shown while the speed boost runs.</summary>
    public GameObject? Speedy;
    /// <summary>The work tool of the working pose.</summary>
    public GameObject? tool;
    /// <summary>On the walking character: the truck's seat, where the boarding jump lands.</summary>
    public Transform? seat;
    /// <summary>On the truck: turning speed in degrees per second.</summary>
    public float rotationSpeed = 360f;
    /// <summary>True on the truck's controller.</summary>
    public bool car;
    /// <summary>On the truck: the walking character.</summary>
    public GameObject? mainPlayer;
    /// <summary>On the truck: the driver figure, hidden when a ride ends.</summary>
    public GameObject? driver;
    private Vector3 oldPos;
    private Quaternion oldRotation = Quaternion.Identity;
    /// <summary>On the walking character: the truck's load.</summary>
    public Cart? carCart;
    public AnimationController? animator;
    /// <summary>A money-collection step runs; the checkout holds its pay-out meanwhile.</summary>
    public bool takingMoney;
    /// <summary>A payment step runs.</summary>
    public bool payMoney;
    private float idleTime;
    public float gravity = 9.8f;
    private Vector3 _velocity;
    private float spawnTime;

    private Routine? taking;
    private Routine? paying;

    /// <summary>Velocity of the current frame in metres per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Seconds since the character last moved or worked.</summary>
    public float IdleTime => idleTime;

    /// <summary>Seconds of running since the controller was last disabled.</summary>
    public float SpawnTime => spawnTime;

    /// <summary>The truck's parking place, taken when the controller first ran.</summary>
    public Vector3 ParkedPosition => oldPos;

    protected override void OnFirstFrame()
    {
        oldPos = Transform.Position;
        oldRotation = Transform.Rotation;
    }

    protected override void OnDisabled() => spawnTime = 0f;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        float dt = Time.Delta;

        var axes = _joystick is not null ? _joystick.Axes : Vector2.Zero;
        float h = axes.X, v = axes.Y;
        var direction = MoveDirection(h, v);
        _velocity = direction * MathF.Min(speed * gm.speedBoost, MaxSpeed);
        animator?.SetFloat("Speed", _velocity.Length());

        if ((h != 0f || v != 0f) && direction != Vector3.Zero)
        {
            var look = Rotation.LookRotation(direction, Axis.Up);
            Transform.Rotation = car ? Rotation.RotateTowards(Transform.Rotation, look, rotationSpeed * dt) : look;
        }

        if (_velocity.Length() >= 1e-5f)
        {
            tool?.SetActive(false);
            idleTime = 0f;
            ZZZ?.SetActive(false);
        }
        idleTime += dt;
        if (idleTime > SleepAfter) ZZZ?.SetActive(true);
        Speedy?.SetActive(gm.speedBoostTime > 0f);

        ApplyGravity(dt);
        _characterController?.Move(_velocity * dt);

        if (car && gm.truckTime <= 0f) GetOff();
        spawnTime += dt;
    }

    /// <summary>
    /// The stick is mirrored on both ground axes: under the camera, which looks along −z, stick-right
    /// then walks right on screen and stick-up walks up. A unit vector, or zero for a centred stick.
    /// </summary>
    public static Vector3 MoveDirection(float h, float v)
    {
        var raw = new Vector3(-h, 0f, -v);
        float m = raw.Length();
        return m > 1e-5f ? raw / m : Vector3.Zero;
    }

    /// <summary>The vertical speed is reset every frame, so in the air it is one frame's fall, not an accumulated one.</summary>
    private void ApplyGravity(float dt)
    {
        if (_characterController is not null && _characterController.IsGrounded) _velocity.Y = 0f;
        else _velocity.Y -= gravity * dt;
    }

    // Trigger volumes ------------------------------------------------------------------------------

    // A disabled controller (the parked truck, the farmer in mid-jump onto the truck) is nobody's
    // player: it takes, pays and grabs nothing.

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled) return;
        var obj = other.GameObject;
        if (obj.CompareTag("MoneyPile")) obj.GetBehaviour<MoneyPiile>()?.ReCalculatePos();
        if (obj.CompareTag("Unlock")) Views.hud?.PadEntered();
        if (obj.Name == "PlayerWithCar" && obj != GameObject && spawnTime > RideOfferDelay && GameManager.instance.level >= RideOfferLevel)
            Views.hud?.OfferRide();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled) return;
        var obj = other.GameObject;
        if (obj.CompareTag("MoneyPile") && obj.TryGetBehaviour<MoneyPiile>(out var pile)) TakeMyMoney(pile);
        if (obj.CompareTag("Unlock") && obj.TryGetBehaviour<Unlock>(out var pad)) PayMoney(pad);
        if (obj.CompareTag("Farm") || obj.CompareTag("Farm2") || obj.CompareTag("Farm3")) WorkPose(obj.GetBehaviour<FarmSlot>());
        if ((obj.CompareTag("Stack") || obj.CompareTag("Stack2")) && obj.TryGetBehaviour<Stack>(out var stack))
        {
            Log.Debug("Grabbb");
            Grab(stack);
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        var obj = other.GameObject;
        if (obj.CompareTag("MoneyPile")) obj.GetBehaviour<MoneyPiile>()?.ReCalculatePos();
    }

    /// <summary>The tool and the "Work" pose show while this character works the spot and nobody touches the controls.</summary>
    private void WorkPose(FarmSlot? slot)
    {
        bool touching = Input.TouchHeld;
        bool working = slot is not null && slot.workingFarmer == GameObject && !touching;
        tool?.SetActive(working);
        animator?.SetBool("Work", working);
        if (working) idleTime = 0f;
    }

    /// <summary>The truck stops taking goods in the last second of its ride.</summary>
    private void Grab(Stack stack)
    {
        if (car && GameManager.instance.truckTime <= 1f) return;
        cart?.Add(stack, GameManager.instance.maxCart);
    }

    // Money ----------------------------------------------------------------------------------------

    private void TakeMyMoney(MoneyPiile pile)
    {
        // A step cut off by the object going inactive leaves its flag behind; that step is over.
        if (takingMoney && taking is { IsDone: true }) takingMoney = false;
        if (takingMoney || pile.currentQuantity <= 0f || (cashier is not null && cashier.isTaking)) return;
        taking = StartRoutine(DelayTake(pile));
    }

    /// <summary>One bundle from the pile into the player's money, credited at launch; one step a physics step.</summary>
    private IEnumerator DelayTake(MoneyPiile pile)
    {
        takingMoney = true;
        var gm = GameManager.instance;
        float pack = gm.moneyPerPack;
        gm.EarnMoney(PlayerMoney.CreditExcess(ref pile.currentQuantity, pack, pile.pos.Length));
        if (pile.currentQuantity > 0f)
        {
            GameObject? bundle = pile.productToShow is null ? null : World.Spawn(pile.productToShow, pile.prevPos, Quaternion.Identity);
            pile.UpdateNextPos(false);
            gm.EarnMoney(PlayerMoney.TakeBundle(ref pile.currentQuantity, pack));
            Log.Debug("Next: " + pile.nextIndex);
            if (bundle is not null) ParabolicMovement.Fly(bundle, Transform.Position, CollectFlight, BundleArc, () => World.Destroy(bundle));
            if (Random.Range(0, 4) == 0) PlayMoneySound();
            Captions.Say(TextRows.CaptionMoney);
            yield return null;
        }
        takingMoney = false;
    }

    private void PayMoney(Unlock pad)
    {
        if (payMoney && paying is { IsDone: true }) payMoney = false;
        if (pad.remain > 0f && GameManager.instance.money > 0f) GameManager.instance.PlayerAtWork();
        if (payMoney || pad.remain <= 0f) return;
        paying = StartRoutine(DelayPay(pad));
    }

    /// <summary>One bundle into the pad; dearer pads take their steps faster (5 / price seconds apart).</summary>
    private IEnumerator DelayPay(Unlock pad)
    {
        payMoney = true;
        var gm = GameManager.instance;
        if (pad.remain > 0f && gm.money > 0f)
        {
            gm.SpendMoney(PlayerMoney.Pay(ref pad.remain, gm.money, gm.moneyPerPack));
            if (money is not null)
            {
                var bundle = World.Spawn(money, Transform.Position, Quaternion.Identity);
                ParabolicMovement.Fly(bundle, pad.Transform.Position, PayFlight, BundleArc, () => World.Destroy(bundle));
            }
            if (Random.Range(0, 2) == 0 && gm.money > 0f) PlayMoneySound();
            yield return Wait.Seconds(pad.price > 0f ? 5f / pad.price : 0f);
        }
        payMoney = false;
    }

    private void PlayMoneySound()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.CreateSound(SoundId.Money, Transform.Position, 0.5f);
    }

    // The truck ride -------------------------------------------------------------------------------

    /// <summary>
    /// Boards the truck whose volume is <paramref name="other"/>: the farmer jumps onto its seat, the
    /// truck becomes the player with a full ride ahead, and the farmer's load moves into the truck's.
    /// </summary>
    public void GetCar(Collider other)
    {
        var truck = other.GameObject;
        Enabled = false;
        if (seat is null)
        {
            Log.Warning($"{GameObject.Name} has no truck seat to jump to; boarding from where it stands.");
            Board(truck);
            return;
        }
        ParabolicMovement.Fly(GameObject, seat.Position, BoardingJump, BundleArc, () => Board(truck));
    }

    private void Board(GameObject truck)
    {
        if (!truck.Exists()) return;
        var t = truck.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 && t.GetChild(0).GetChild(0).ChildCount > 0)
            t.GetChild(0).GetChild(0).GetChild(0).GameObject.SetActive(true);

        truck.Tag = "Player";
        var truckControl = truck.GetBehaviour<PlayerControl>();
        if (truckControl is not null)
        {
            truckControl.Enabled = true;
            if (truckControl._characterController is not null) truckControl._characterController.Enabled = true;
        }
        GameManager.instance.truckTime = RideTime;
        if (SoundManager.instance.Exists()) SoundManager.instance.CreateSound(SoundId.Door, Transform.Position, 1f);

        if (cart is not null && carCart is not null) MoveLoad(cart, carCart);
        cart?.Clear();
        GameObject.SetActive(false);
        // The object going inactive stopped any money step in flight.
        takingMoney = payMoney = false;
    }

    /// <summary>Goods go slot by slot into the truck's load, without flights.</summary>
    private static void MoveLoad(Cart from, Cart to)
    {
        for (int k = 0; k < from.cart.Count; k++)
        {
            var goods = from.cart[k];
            if (k >= to.CartPos.Length)
            {
                Log.Warning($"The truck's load has {to.CartPos.Length} slots; {from.cart.Count - k} goods did not fit and are dropped.");
                break;
            }
            to.cart.Add(goods);
            goods.Transform.SetParent(to.CartPos[k].Transform);
            goods.Transform.Rotation = to.Transform.Rotation;
            goods.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>On the truck, when the ride is over: the farmer steps out where the truck stands and the truck goes back to its place.</summary>
    private void GetOff()
    {
        GameManager.instance.truckTime = RideOver;
        if (mainPlayer is not null) mainPlayer.Transform.Position = Transform.Position;
        GameObject.Tag = GameObject.Untagged;
        Transform.SetPositionAndRotation(oldPos, oldRotation);
        // Parked as it was before the ride: a mover left on would keep reporting its last speed, and the
        // truck would go on sounding as if it drove.
        if (_characterController is not null) _characterController.Enabled = false;

        if (mainPlayer is not null)
        {
            mainPlayer.SetActive(true);
            Enabled = false;
            if (CamFollow.instance.Exists()) CamFollow.instance.player = mainPlayer;
            var walker = mainPlayer.GetBehaviour<PlayerControl>();
            if (walker is not null) walker.Enabled = true;
        }
        else
        {
            Log.Warning("The truck has no walking character to hand back to.");
            Enabled = false;
        }
        driver?.SetActive(false);

        var collection = World.FindBehaviour<TapKetHang>();
        if (collection is not null && cart is not null) collection.CreateStacks(cart);
    }
}
