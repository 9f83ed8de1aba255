using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Agents;
using Croptown.Game.Backend;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Content.Screens;
using Croptown.Game.Content.Sound;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Content.Scenes;

/// <summary>What the app tells the game scene when it starts.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Adds the developer pad that unlocks everything.</summary>
    public bool DeveloperPad;

    /// <summary>Adds the debug console (the backquote key opens and closes it).</summary>
    public bool DeveloperConsole;

    /// <summary>Lets the built-in bot play.</summary>
    public bool Autoplay;

    /// <summary>The player the bot stands in for.</summary>
    public AutoplayStyle AutoplayStyle = AutoplayStyle.Full;
    /// <summary>What the bot plays with.</summary>
    public BotInput AutoplayInput = BotInput.StickAndPointer;

    /// <summary>Base address of the device service; empty for none.</summary>
    public string DeviceServiceAddress = "";

    /// <summary>Base address of the game-data service; empty for none.</summary>
    public string GameDataServiceAddress = "";

    /// <summary>Base address of the cloud-save service; empty keeps the saves on this computer.</summary>
    public string CloudSaveAddress = "";

    /// <summary>A transfer code to redeem once the game has started; empty for none.</summary>
    public string TransferCodeAtStart = "";

    /// <summary>Base address of the backend that takes the game's events and serves the remote settings; blank: neither.</summary>
    public string LiveOpsAddress = "";

    /// <summary>The file the events wait in until the backend takes them; blank keeps them in memory.</summary>
    public string EventQueueFile = "";

    /// <summary>The advertisement unit of each format.</summary>
    public AdUnits AdUnits = new("house-banner", "house-interstitial", "house-rewarded", "house-app-open");

    /// <summary>The data files the world is built from; the app hands over only content that passed <see cref="ContentCheck"/>.</summary>
    public GameContent Content = GameContent.BuiltIn;
}

/// <summary>
/// The game world: managers, camera rig, the meadow and the market, the unlock order built from its
/// data file, the player and the display.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene, GameSceneOptions options)
    {
        var world = scene.World;
        // The record names the farm it plays; the rest of it is read once the farm stands.
        int farm = DataManager.StoredFarm(world.Store, Farms.All.Count);
        var data = options.Content.UnlockOrder(farm);
        var goods = options.Content.Goods();
        var map = options.Content.Map(farm);
        var templates = options.Content.Templates();
        // The content check has made sure every id the order names is a goods.
        Goods GoodsById(int id) => goods[id - 1];

        var managers = world.CreateObject("Managers");
        var gm = managers.AddBehaviour(new GameManager
        {
            money = data.startMoney, moneyPerPack = data.moneyPerPack, promptsAfterPlay = IdlePromptBuilder.PromptsAfterPlay,
            promptsAfterAd = IdlePromptBuilder.PromptsAfterAd,
            farm = farm, farmEntries = Farms.All.Select((_, i) => i == farm ? data.entries.Count : options.Content.UnlockOrder(i).entries.Count).ToArray(),
        });
        managers.AddBehaviour<DataManager>();
        managers.AddBehaviour<PacingRecorder>();
        BuildSound(managers);

        var cameras = BuildCamera(world, map);
        var markers = Scenery.Build(world, entries: data.entries, map: map);

        Icons.Register(world, goods);
        var hud = HudBuilder.Build(world, options.Content.Language);
        managers.AddBehaviour(new CameraZoom { settings = hud.Settings, cameras = cameras, offset = map.CameraOffset });
        var effects = managers.AddBehaviour(new EffectManager { rainbowUnlock = PadPrefabs.RainbowBurst, dustTrail = TruckPrefabs.ExhaustPuff });
        hud.Connect(effects);
        managers.AddBehaviour<TweenCodes>();
        var joystick = BuildJoystick(world, hud.Canvas);
        var wheels = WheelBuilder.Build(world, hud.Canvas.Transform, hud, options.Content.WheelSectors());
        wheels.Connect(hud.Manager);
        var prompts = IdlePromptBuilder.Build(world, hud.Canvas.Transform);
        prompts.Connect((delay, placement) => ZkAdBridge.instance?.LoadAdNormal(delay, placement));
        prompts.Connect(hud.Manager);
        hud.Manager.rewardedAds = ZkAdBridge.RequestRewarded;
        SideBar.Build(world, hud, wheels);
        var upgrades = UpgradeWindowBuilder.Build(world, hud);
        upgrades.Connect(hud.Manager);
        AwayEarningsBuilder.Build(world, hud);
        FarmDoneBuilder.Build(world, hud, Farms.All[farm].NameRow, farm + 1 < Farms.All.Count ? Farms.All[farm + 1].NameRow : -1);
        managers.AddBehaviour(new EscapeKey { pauseButton = hud.PauseButton, pauseMenu = hud.PausePanel.Transform.Parent?.GameObject, resumeButton = hud.Resume });
        AddIntro(hud, upgrades, prompts);
        BuildServices(world, options);
        BackendScreens.NoInternetPanel(world, hud.Canvas.Transform);
        managers.AddBehaviour<AppTracking>();
        managers.AddBehaviour(new RemoteConfigManager { serviceAddress = options.LiveOpsAddress });
        managers.AddBehaviour<AnalyticManager>();
        if (options.DeveloperConsole) BackendScreens.DebugConsole(world);

        var market = world.CreateObject("Market");
        world.Instantiate(ShelfPrefabs.Shelf(GoodsById(map.startingShelf.goods)), MapData.Point(map.startingShelf.at), Quaternion.Identity, market.Transform);
        // The line runs south from its first place, so the checkout is turned to face it.
        var checkout = world.Instantiate(CheckoutPrefabs.Checkout(LineFor(map.QueueStart.X)), StartingCheckout(map), Rotation.Euler(0f, 180f, 0f), market.Transform)
            .GetBehaviour<Cashier>()!;
        markers.CollectionPoint.AddBehaviour<TapKetHang>();

        var player = PlayerPrefabs.Player(world);
        player.Transform.Position = map.PlayerStart;
        player._joystick = joystick;
        player.GameObject.AddBehaviour(new TapToWalk { joystick = joystick });
        player.cashier = checkout;
        checkout.playerControl = player;
        hud.Manager.playerCart = player.cart;
        GuideBuilder.Build(world, hud, player.cart, player.GameObject);
        var truck = TruckPrefabs.Truck(world, markers.TruckParking, player, templates.truck, hud.Canvas.Transform);
        hud.Manager.truckCart = truck.Load;
        TruckPrefabs.Offer(world, hud.Canvas.Transform, hud.Manager);
        UnlockOfferBuilder.Build(world, hud.Canvas.Transform, hud.Manager);

        if (options.DeveloperPad)
        {
            var dev = PadPrefabs.DeveloperPad(market.Transform, world, unlockAll: true);
            dev.Transform.Position = map.PlayerStart + new Vector3(3f, 0f, 0f);
        }
        if (options.Autoplay && options.AutoplayStyle == AutoplayStyle.Newcomer) managers.AddBehaviour<NewcomerBot>();
        else if (options.Autoplay) managers.AddBehaviour(new AutoplayBot { Style = options.AutoplayStyle, Hands = new BotHands(options.AutoplayInput) });

        var spawner = world.CreateObject("Customer spawner");
        spawner.AddBehaviour(new CustomerSpawner
        {
            customerPrefab = CustomerPrefabs.Customers(goods, templates.customer),
            spawnLocations = markers.CustomerSpawns.Select(t => t.GameObject).ToArray(),
        });

        var order = world.CreateObject("Unlock order");
        var entries = new List<GameObject>();
        var areaStacks = new Dictionary<int, Stack>();
        foreach (var entry in data.entries)
            entries.Add(BuildEntry(world, order.Transform, entry, GoodsById, templates, areaStacks));
        gm.unlockOrder = entries.ToArray();
        // The first crop of a new game ripens in moments: the whole loop shows before the player waits.
        if (entries.Count > 0 && GameManager.Content(entries[0])?.GetBehaviourInChildren<FarmSlot>(includeInactive: true) is { } firstField)
            firstField.firstGrowTime = templates.field.firstGrowTime;
        if (entries.Count > 0) StarterTrail(world, GameManager.Pad(entries[0])!.Transform.Position);
        FarmRoads(world, map, options.Content);
        WarmPools(world);

        var physics = world.GetService<PhysicsService>() ?? world.AddService(new PhysicsService());
        // Customers have nothing to say to each other; a full plaza would report thousands of overlaps a step.
        physics.IgnoreTriggersBetween(CustomerPrefabs.CrowdLayer, CustomerPrefabs.CrowdLayer);
        var nav = world.GetService<NavGrid>() ?? world.AddService(new NavGrid());
        nav.Bake();
        managers.AddBehaviour<NavRebake>();
        StackLayers(hud, prompts);
    }

    /// <summary>
    /// The backend client, the cloud save and the advertising facade. All survive scene changes, so a reload through the
    /// loading scene finds them and its copies remove themselves.
    /// </summary>
    private static void BuildServices(World world, GameSceneOptions options)
    {
        var ads = world.CreateObject("Advertising");
        ads.AddBehaviour(new Zk_AdPlay { adUnits = options.AdUnits });
        ads.AddBehaviour<ZkAdBridge>();
        var backend = world.CreateObject("Backend client");
        var api = backend.AddBehaviour(new API_Manager
        {
            deviceServiceAddress = options.DeviceServiceAddress,
            gameDataServiceAddress = options.GameDataServiceAddress,
        });
        api.GlobalDataArrived.AddListener(Zk_GlobalRef.Init);
        world.CreateObject("Cloud save").AddBehaviour(new CloudSave
        {
            serviceAddress = options.CloudSaveAddress,
            codeAtStart = options.TransferCodeAtStart,
        });
        world.CreateObject("Event outbox").AddBehaviour(new EventOutbox { serviceAddress = options.LiveOpsAddress, queueFile = options.EventQueueFile });
    }

    private static void BuildSound(GameObject managers)
    {
        var music = managers.AddBehaviour(new AudioSource { Clip = SoundRecipes.Music(), Loop = true, PlayOnCreate = true });
        var sound = managers.AddBehaviour(new AudioSource());
        managers.AddBehaviour(new SoundManager { music = music, sound = sound, sounds = SoundRecipes.SoundList() });
    }

    /// <summary>The camera and its anchor; returns the follow and the focus virtual cameras.</summary>
    private static VirtualCamera[] BuildCamera(World world, MapData map)
    {
        var anchor = world.CreateObject("Camera anchor");
        anchor.AddBehaviour<CamFollow>();

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddBehaviour(new CameraLens { FieldOfView = 50f });
        camera.AddBehaviour<CameraBrain>();
        camera.AddBehaviour<CalmCamera>();
        camera.AddBehaviour<ClearSight>();

        var follow = world.CreateObject("Follow camera");
        var followCamera = follow.AddBehaviour(new VirtualCamera { Priority = 10, Follow = anchor.Transform, Offset = map.CameraOffset, ViewAngles = map.CameraAngles });

        var focus = world.CreateObject("Focus camera");
        focus.Tag = "FocusCamera";
        var focusCamera = focus.AddBehaviour(new VirtualCamera { Priority = 20, Offset = map.CameraOffset, ViewAngles = map.CameraAngles });
        focus.SetActive(false);
        world.CreateObject("Focus").AddBehaviour(new FocusCamera { virtualCamera = focusCamera });
        return new[] { followCamera, focusCamera };
    }

    /// <summary>One entry of the unlock order: child 0 the content it reveals, child 1 its pad.</summary>
    private static GameObject BuildEntry(World world, Transform parent, UnlockEntryData data, Func<int, Goods> goodsById, TemplateData templates,
        Dictionary<int, Stack> areaStacks)
    {
        var at = new Vector3(data.at[0], 0f, data.at.Length > 1 ? data.at[1] : 0f);
        var entry = world.CreateObject(data.name, parent);
        var content = world.CreateObject(data.name + " content", entry.Transform);
        content.Transform.Position = at;

        switch (data.kind)
        {
            case UnlockKind.Field:
            case UnlockKind.Pen:
            case UnlockKind.Machine:
            {
                content.Tag = "Area";
                var output = goodsById(data.goods);
                var prefab = data.kind switch
                {
                    UnlockKind.Field => ProductionPrefabs.CropField(output, templates),
                    UnlockKind.Pen => ProductionPrefabs.Pen(output, goodsById(data.input), templates),
                    _ => ProductionPrefabs.Machine(output, goodsById(data.input), templates),
                };
                var spot = world.Instantiate(prefab, at, Quaternion.Identity, content.Transform);
                var stack = spot.GetBehaviourInChildren<Stack>(includeInactive: true);
                if (stack is not null) areaStacks[output.id] = stack;
                entry.AddBehaviour(new LevelMangament
                {
                    goods = output, multiple = output.multiple, titleIndex = output.nameRow, type = KindTab(data.kind), sprite = output.sprite,
                    unlocks = UpgradeModels.For(data.kind, spot.Transform),
                });
                break;
            }
            case UnlockKind.Plot:
            {
                // A second plot of goods already grown: it feeds the area's stack, so each goods keeps one stack.
                var output = goodsById(data.goods);
                var spot = world.Instantiate(ProductionPrefabs.CropField(output, templates), at, Quaternion.Identity, content.Transform);
                var own = spot.GetBehaviourInChildren<Stack>(includeInactive: true);
                if (own is not null && areaStacks.TryGetValue(output.id, out var shared))
                {
                    var slot = spot.GetBehaviourInChildren<FarmSlot>(includeInactive: true)!;
                    slot.stack = shared;
                    world.DestroyNow(own.GameObject);
                }
                break;
            }
            case UnlockKind.Shelf:
                world.Instantiate(ShelfPrefabs.Shelf(goodsById(data.goods)), at, Quaternion.Identity, content.Transform);
                break;
            case UnlockKind.Farmer:
                world.Instantiate(WorkerPrefabs.Farmer(data.tag, templates.farmer), at, Quaternion.Identity, content.Transform);
                break;
            case UnlockKind.Shipper:
                world.Instantiate(WorkerPrefabs.Shipper(content, templates.shipper), at, Quaternion.Identity, content.Transform);
                break;
            case UnlockKind.Checkout:
            {
                // Another till with its own worker; its line runs south like the first one's.
                var till = world.Instantiate(CheckoutPrefabs.Checkout(LineFor(at.X), data.name), at, Rotation.Euler(0f, 180f, 0f), content.Transform);
                var cashier = till.GetBehaviour<Cashier>()!;
                var seat = till.GetBehaviourInChildren<CashierWorkPlace>(includeInactive: true)!;
                world.Instantiate(CheckoutPrefabs.CashierWorker(cashier), seat.Transform.Position, seat.Transform.Rotation, content.Transform);
                break;
            }
            case UnlockKind.Prestige:
                Prestige(world, data.model, content.Transform);
                break;
        }

        var pad = PadPrefabs.Pad(entry.Transform, data.price, ExperienceFor(data.price), data.level);
        pad.Name = data.name + " pad";
        pad.Transform.Position = at + PadOffset(data.kind);
        pad.GetBehaviour<Unlock>()!.unlock = content;
        Describe(pad, data, goodsById);
        return entry;
    }

    /// <summary>What a pad says it builds: the place of a goods with the goods' picture, a worker, a checkout or a decoration.</summary>
    private static void Describe(GameObject pad, UnlockEntryData data, Func<int, Goods> goodsById)
    {
        void Goods(int row) => PadPrefabs.Describe(pad, row, goodsById(data.goods).nameRow, at => GoodsPicture(at, goodsById(data.goods)));
        switch (data.kind)
        {
            case UnlockKind.Field or UnlockKind.Plot: Goods(TextRows.FieldOf); break;
            case UnlockKind.Pen: Goods(TextRows.PenOf); break;
            case UnlockKind.Machine: Goods(TextRows.MachineOf); break;
            case UnlockKind.Shelf: Goods(TextRows.ShelfOf); break;
            case UnlockKind.Farmer: PadPrefabs.Describe(pad, TextRows.Farmer, -1, PadPrefabs.Hat); break;
            case UnlockKind.Shipper: PadPrefabs.Describe(pad, TextRows.Shipper, -1, PadPrefabs.Hat); break;
            case UnlockKind.Checkout: PadPrefabs.Describe(pad, TextRows.Checkout, -1, PadPrefabs.Till); break;
            case UnlockKind.Prestige:
                int row = data.model switch { PrestigeModel.Windmill => TextRows.Windmill, PrestigeModel.GoldenStatue => TextRows.GoldenStatue, _ => TextRows.Fountain };
                PadPrefabs.Describe(pad, row, -1, PadPrefabs.Trophy);
                break;
        }
    }

    /// <summary>A goods model at the size a pad shows it.</summary>
    private static void GoodsPicture(Transform at, Goods goods)
    {
        var holder = ModelKit.Group(at, goods.productName, Vector3.Zero);
        holder.Transform.LocalScale = new Vector3(PadPictureScale);
        GoodsModels.Model(holder.Transform, goods);
    }

    /// <summary>How much larger than a unit on a shelf a pad's picture of its goods is.</summary>
    private const float PadPictureScale = 2.2f;

    /// <summary>
    /// Goods units and money bundles come and go all the time (made, picked up, handed over, sold, paid):
    /// each has as many built while the farm loads as the stacks, shelves and money piles that show it
    /// hold, so steady play takes them from their pools.
    /// </summary>
    private static void WarmPools(World world)
    {
        var copies = new Dictionary<Prefab, int>();
        void Add(Prefab prefab, int slots) => copies[prefab] = copies.GetValueOrDefault(prefab) + slots;
        foreach (var obj in world.Objects)
        {
            if (obj.GetBehaviour<Stack>() is { } stack) Add(stack.productToShow.prefab, stack.pos.Length);
            if (obj.GetBehaviour<Shelf>() is { } shelf) Add(shelf.productToShow.prefab, shelf.pos.Length);
            if (obj.GetBehaviour<MoneyPiile>() is { } pile) Add(pile.productToShow, pile.pos.Length);
        }
        foreach (var (prefab, count) in copies) world.WarmPool(prefab, count);
    }

    /// <summary>Where the starting checkout stands: its counter the line's front north of the line's first place.</summary>
    public static Vector3 StartingCheckout(MapData map) => map.QueueStart + new Vector3(0f, 0f, CheckoutPrefabs.LineFront);

    /// <summary>
    /// A line leaves the hall southwards and turns along the plaza before the kerb: the checkouts beside
    /// the middle turn outwards after four places, the middle one turns west after six, behind them.
    /// The checkouts stand turned to the south, so their +x is west.
    /// </summary>
    private static LineBend LineFor(float x) => MathF.Abs(x) < 1f ? new LineBend(6, 1) : new LineBend(4, -MathF.Sign(x));

    /// <summary>A prestige piece on its content's spot (the content already stands there).</summary>
    private static void Prestige(World world, PrestigeModel model, Transform parent)
    {
        switch (model)
        {
            case PrestigeModel.Windmill:
                PrestigeModels.Windmill(world, parent, out var sails);
                sails.GameObject.AddBehaviour(new SpinAnimation { spinAxis = new Vector3(0f, 0f, 1f), spinDuration = 6f, isLooping = true });
                break;
            case PrestigeModel.GoldenStatue:
                PrestigeModels.GoldenStatue(world, parent);
                break;
            case PrestigeModel.Fountain:
                PrestigeModels.Fountain(world, parent);
                break;
        }
    }

    /// <summary>The signs at the road to the other farms, each naming the farm it leads to.</summary>
    private static void FarmRoads(World world, MapData map, GameContent content)
    {
        var roads = world.CreateObject("Farm roads");
        foreach (var road in map.farmRoads)
        {
            int to = road.to - 1;
            var order = content.UnlockOrder(to);
            RoadPrefabs.Sign(world, roads.Transform, MapData.Point(road.at), to, Farms.All[to].NameRow, order.entries.Count > 0 ? order.entries[0].price : 0f, order.startMoney);
        }
    }

    /// <summary>The level at which the starter trail has done its job and goes.</summary>
    public const int TrailUntilLevel = 2;

    /// <summary>
    /// Yellow stepping stones from the market's north door to the first pad, for a new player; they
    /// go once the player reaches level 2.
    /// </summary>
    private static void StarterTrail(World world, Vector3 firstPad)
    {
        var trail = world.CreateObject("Starter trail");
        var from = new Vector3(0f, 0f, 8.6f);
        var to = firstPad - Vector3.Normalize(firstPad - from) * 1.6f;
        const int stones = 6;
        for (int i = 0; i < stones; i++)
        {
            var at = Vector3.Lerp(from, to, i / (stones - 1f));
            ModelKit.Cylinder(trail.Transform, Palette.Yellow, at + new Vector3(0f, 0.02f, 0f), new Vector3(0.55f, 0.04f, 0.55f), name: "Stone");
        }
        trail.AddBehaviour(new DisableAtLevel { level = TrailUntilLevel });
    }

    /// <summary>Pads stand on the market side of what they reveal, where the player arrives.</summary>
    private static Vector3 PadOffset(UnlockKind kind) => kind switch
    {
        UnlockKind.Field or UnlockKind.Plot => new Vector3(0f, 0f, -3.2f),
        UnlockKind.Pen => new Vector3(-3.5f, 0f, 0f),
        UnlockKind.Machine => new Vector3(3.5f, 0f, 0f),
        UnlockKind.Checkout => new Vector3(0f, 0f, 2.2f),
        UnlockKind.Farmer or UnlockKind.Shipper => new Vector3(0f, 0f, -1.5f),
        _ => Vector3.Zero,
    };

    /// <summary>Experience of a purchase grows with its price, so dearer pads move the level on more.</summary>
    private static float ExperienceFor(float price) => MathF.Round(15f + price * 0.08f);

    /// <summary>Seconds of each element's slide into the display at the start.</summary>
    public const float IntroSlide = 0.5f;

    /// <summary>
    /// The display slides in at the start: money, the two menu buttons, the upgrades, the load, the
    /// interstitial invitation and prompts, the experience bar and the side bar, each from its own edge.
    /// </summary>
    private static void AddIntro(Hud hud, UpgradeWindow upgrades, IdlePrompts prompts)
    {
        RectBox Of(Behaviour part) => part.GetBehaviour<RectBox>()!;
        var rects = new[]
        {
            hud.Money, Of(hud.SettingsButton), Of(hud.PauseButton), Of(upgrades.Opener), hud.Load,
            Of(prompts.Invite), prompts.Place, hud.Experience, hud.Manager.BottomUI!.GetBehaviour<RectBox>()!,
        };
        hud.Canvas.GameObject.AddBehaviour(new StartMainUI { rects = rects, speed = IntroSlide });
    }

    /// <summary>
    /// Draw order of the display's top layers: the popups above every button of the display (in the order
    /// they were made), the advertisement countdown above them, the short messages last.
    /// </summary>
    private static void StackLayers(Hud hud, IdlePrompts prompts)
    {
        var canvas = hud.Canvas.Transform;
        var popups = new List<Transform>();
        for (int i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).GameObject.GetBehaviour<ModalLayer>() is not null) popups.Add(canvas.GetChild(i));
        foreach (var popup in popups) popup.SetAsLastSibling();
        prompts.Place.Transform.SetAsLastSibling(); // the countdown rings of both prompts
        hud.MessageLayer.SetAsLastSibling();
    }

    /// <summary>The floating joystick covers the whole play area, under every control of the display.</summary>
    private static Joystick BuildJoystick(World world, Canvas canvas)
    {
        var area = world.CreateObject("Joystick", canvas.Transform);
        area.Transform.SetSiblingIndex(0);
        area.AddBehaviour<RectBox>().FillParent();
        return area.AddBehaviour<Joystick>();
    }

    private static int KindTab(UnlockKind kind) => kind switch { UnlockKind.Field => 0, UnlockKind.Pen => 1, _ => 2 };
}
