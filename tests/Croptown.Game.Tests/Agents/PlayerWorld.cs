/*
 * Builds the world in which the player tests run and offers helpers to furnish and drive it. The
 * constructor creates the managers, the canvas with its joystick and the farmer, then calls the
 * test's `build` callback, and only then copies the collected entries into the unlock order.
 * Entries therefore have to be added inside that callback, where the managers and the farmer are
 * already available. Afterwards a test steps the frames and reads the results from the exposed
 * managers.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.Places;
using Croptown.Game.Tests.UI;
using Croptown.Game.UI;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Tests.Agents;

/// <summary>
/// A small playable world: the managers, physics, a screen with the floating joystick over all of it,
/// the real walking character at the origin, and helpers that add unlock-order entries with real pads,
/// money piles, stacks and the truck.
/// </summary>
internal sealed class PlayerWorld
{
    /// <summary>
    /// Serves as both the pixel size of the screen and the canvas's reference resolution, so canvas
    /// units and pixels match.
    /// </summary>
    public const int ScreenSize = 1000;

    public readonly TestWorld Host;
    public World W => Host.World;
    public GameManager Game { get; private set; } = null!;
    public PlayerControl Player { get; private set; } = null!;
    public Joystick Stick { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public GameObject CarOffer { get; private set; } = null!;
    /// <summary>
    /// The position in this list becomes the position in the unlock order, so the order of the
    /// `Entry` calls matters.
    /// </summary>
    public readonly List<GameObject> Entries = new();

    /// <summary>
    /// `moneyPerPack` is cut to a whole number, so 2.5 would count as 2.
    /// </summary>
    public PlayerWorld(Action<PlayerWorld>? build = null, KeyValueStore? store = null, float moneyPerPack = 10)
    {
        Host = new TestWorld(store: store);
        Host.Input.ScreenSize = new Vector2(ScreenSize);
        W.AddService(new PhysicsService());
        Host.Build(_ =>
        {
            var managers = W.CreateObject("Managers");
            Game = managers.AddBehaviour<GameManager>();
            Game.moneyPerPack = (int)moneyPerPack;
            managers.AddBehaviour<DataManager>();
            managers.AddBehaviour<TweenCodes>();
            // Twelve silent clips of 441 samples at 44100 a second last 0.01 s each; they give the
            // indexes 0 to 11 something to play.
            Sound = managers.AddBehaviour(new SoundManager
            {
                music = managers.AddBehaviour(new AudioSource()),
                sound = managers.AddBehaviour(new AudioSource()),
                sounds = Enumerable.Range(0, 12).Select(i => new AudioClip("Sound " + i, new float[441], 44100)).ToArray(),
            });
            CarOffer = W.CreateObject("Truck offer");
            // Starts hidden, so a test can tell when the offer is shown.
            CarOffer.SetActive(false);
            Ui = managers.AddBehaviour(new UIManager { CarUI = CarOffer });
            managers.AddBehaviour<CamFollow>();

            var canvas = W.CreateObject("Canvas").AddBehaviour<Canvas>();
            canvas.ReferenceResolution = new Vector2(ScreenSize);
            var area = W.CreateObject("Play area", canvas.Transform).AddBehaviour<RectBox>();
            // The joystick's area covers the whole canvas, which is why `Drag` can press at the
            // screen centre.
            area.FillParent();
            Stick = area.GameObject.AddBehaviour<Joystick>();
            AddEffects(canvas.Transform);

            Player = PlayerPrefabs.Player(W);
            Player._joystick = Stick;
            // Runs once the properties are set, so the callback can use `Player`, `Stick` and
            // `Game`, but `Game.unlockOrder` is not filled yet.
            build?.Invoke(this);
            // `ToArray` takes a snapshot: an entry added later joins `Entries` but not the game's
            // order.
            Game.unlockOrder = Entries.ToArray();
        });
    }

    /// <summary>Everything that a reward flight needs, so purchases can show their burst and collection points can pay.</summary>
    private void AddEffects(Transform canvas)
    {
        // Bare rectangles are enough for the icons and counters, as they serve as places on the
        // canvas and not as pictures.
        var icons = W.CreateObject("Icons", canvas);
        icons.AddBehaviour<RectBox>();
        icons.Tag = "MainUI";
        var coins = W.CreateObject("Coins", canvas);
        coins.AddBehaviour<RectBox>();
        coins.Tag = "MainUI2";
        var bar = W.CreateObject("Star", canvas);
        bar.AddBehaviour<RectBox>();
        var counter = W.CreateObject("Money counter", canvas);
        counter.AddBehaviour<RectBox>();
        W.CreateObject("Effects").AddBehaviour(new EffectManager
        {
            star = RewardIcon.Named("star"), money = RewardIcon.Named("coin"), starEXPBar = bar, MoneyBar = counter,
            rainbowUnlock = PadPrefabs.RainbowBurst,
        });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>An unlock-order entry at <paramref name="at"/>: its content (child 0) and a real pad (child 1).</summary>
    public Unlock Entry(Vector3 at, float price, float exp = 0f, int minLevel = 0, bool area = false)
    {
        var entry = W.CreateObject($"Entry {Entries.Count}");
        entry.Transform.Position = at;
        // Created before the pad so that it becomes child 0; swapping the two would break code
        // that finds the pad as child 1.
        var content = W.CreateObject($"Content {Entries.Count}", entry.Transform);
        if (area) content.Tag = "Area";
        var pad = PadPrefabs.Pad(entry.Transform, price, exp, minLevel).GetBehaviour<Unlock>()!;
        pad.unlock = content;
        Entries.Add(entry);
        return pad;
    }

    /// <summary>The focus camera rig: its object carries the tag "FocusCamera".</summary>
    public (FocusCamera focus, GameObject camera) FocusRig()
    {
        var camera = W.CreateObject("Focus camera");
        camera.Tag = "FocusCamera";
        var lens = camera.AddBehaviour<VirtualCamera>();
        // Only the camera object is switched off; the `FocusCamera` sits on an object of its own
        // and stays active.
        camera.SetActive(false);
        return (W.CreateObject("Focus").AddBehaviour(new FocusCamera { virtualCamera = lens }), camera);
    }

    /// <summary>A money pile of <paramref name="slots"/> bundle slots at <paramref name="at"/>.</summary>
    public MoneyPiile Pile(Vector3 at, int slots = 12)
    {
        var obj = W.CreateObject("Money pile");
        obj.Transform.Position = at;
        obj.Tag = "MoneyPile";
        // The centre is raised by half the height, so the trigger spans 0 to 1 above the ground,
        // where the farmer walks into it.
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1f, 2f), Center = new Vector3(0f, 0.5f, 0f) });
        var pos = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            pos[i] = W.CreateObject($"Bundle slot {i}", obj.Transform);
            // Slots rise by 0.12 each, so the last of twelve sits at 11 * 0.12 = 1.32.
            pos[i].Transform.LocalPosition = new Vector3(0f, 0.12f * i, 0f);
        }
        return obj.AddBehaviour(new MoneyPiile { pos = pos, productToShow = CheckoutPrefabs.MoneyBundle });
    }

    /// <summary>A floor stack of <paramref name="goods"/> holding <paramref name="quantity"/> units.</summary>
    public Stack Stack(Vector3 at, Goods goods, int quantity, string tag = "Stack")
    {
        var obj = W.CreateObject("Stack");
        obj.Transform.Position = at;
        obj.Tag = tag;
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1f, 2f), Center = new Vector3(0f, 0.5f, 0f) });
        var pos = new GameObject[4];
        // The four slots get no offsets of their own, so this stack suits tests of quantities
        // rather than of layout; `quantity` may exceed four.
        for (int i = 0; i < pos.Length; i++) pos[i] = W.CreateObject($"Stack slot {i}", obj.Transform);
        return obj.AddBehaviour(new Stack { productToShow = goods, currentQuantity = quantity, pos = pos, load = true });
    }

    /// <summary>
    /// The truck "PlayerWithCar", parked at <paramref name="at"/>: a disabled controller and mover, a
    /// solid body box, the driver figure at child 0 / 0 / 0, and a load of <paramref name="slots"/> slots.
    /// </summary>
    public PlayerControl Truck(Vector3 at, int slots = 40)
    {
        var truck = W.CreateObject("PlayerWithCar");
        truck.Transform.Position = at;
        // The cab has to be created before the load to be child 0 of the truck, as the path to the
        // driver depends on it.
        var cab = W.CreateObject("Cab", truck.Transform);
        var seat = W.CreateObject("Seat", cab.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.4f);
        var driver = W.CreateObject("Driver", seat.Transform);
        // The driver figure is hidden while nobody is in the truck.
        driver.SetActive(false);
        var mover = truck.AddBehaviour(new CharacterMover { Radius = 1f, Height = 2f, Enabled = false });
        truck.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2.5f, 2f, 4f), Center = new Vector3(0f, 1f, 0f) });
        var load = W.CreateObject("Truck load", truck.Transform);
        var pos = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            pos[i] = W.CreateObject($"Truck slot {i}", load.Transform);
            // Ten slots form a column and each further column stands 0.3 behind: slot 25 gets
            // height 1 + 0.3 * 5 = 2.5 and depth -1 - 0.3 * 2 = -1.6.
            pos[i].Transform.LocalPosition = new Vector3(0f, 1f + 0.3f * (i % 10), -1f - 0.3f * (i / 10));
        }
        var cart = load.AddBehaviour(new Cart { CartPos = pos });
        // The truck shares the farmer's joystick, so its control is disabled below to keep one
        // drag from driving both.
        var control = truck.AddBehaviour(new PlayerControl
        {
            _characterController = mover, _joystick = Stick, speed = 8f, cart = cart, car = true, rotationSpeed = 180f,
            mainPlayer = Player.GameObject, driver = driver,
        });
        control.Enabled = false;
        // The farmer needs the links back to the seat and the load. It has one of each, so a
        // second truck would take the place of the first.
        Player.seat = seat.Transform;
        Player.carCart = cart;
        return control;
    }

    public static Goods MakeGoods(int id, float income = 4f) => GoodsWorld.MakeGoods(id, income);

    /// <summary>Puts goods straight into a load's slots, as a finished fill would leave them.</summary>
    public void Fill(Cart cart, Goods goods, int count)
    {
        // Filling starts at slot 0, so the load should be empty, and `count` must not exceed its
        // slots or the index fails. Only the slots and the list are written; `inCart` is not set
        // here.
        for (int i = 0; i < count; i++)
        {
            var slot = cart.CartPos[i].Transform;
            var item = W.Instantiate(goods.prefab, slot.Position, slot.Rotation, slot);
            cart.cart.Add(item);
        }
    }

    /// <summary>Presses at the screen centre and drags by <paramref name="offset"/> pixels: the joystick radius is 100.</summary>
    public void Drag(Vector2 offset)
    {
        var centre = new Vector2(ScreenSize / 2f);
        Host.PointerPress(centre);
        // The press gets a frame of its own before the pointer moves, so that the drag has a
        // starting point. No frame follows the move: the caller has to step, and the pointer stays
        // down.
        Host.Step();
        Host.PointerMove(centre + offset);
    }

    /// <summary>
    /// Drops the height so that distances and directions can be compared along the ground alone.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
