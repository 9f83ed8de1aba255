/*
 * Assembles the game's overlay under one root canvas and wires its buttons to a single UIManager.
 * Build makes that manager before the popups, because the settings, pause, level-up and restart
 * builders hook its methods into their buttons. The labels and marks they return are then copied
 * into the manager's fields, and it joins the root last. Creation order matters: later siblings
 * lie in front, so the restart confirmation follows the pause menu, whose Restart button it also
 * needs as its opener. The prefabs hold recipes that run when a message or flying icon is made,
 * and the helpers at the end place the boxes.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the heads-up display of the game scene: a screen overlay laid out for a 1080 × 1920 portrait
/// screen that fits any shape from 9:16 to 21:9, with the money, level, experience and load counters,
/// the settings and pause menus, the level-up popup, the layer for short messages, and the language
/// manager its labels read from, and the player's settings. Icons are the pictures of <see cref="Icons"/>.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Positions and sizes in this class are in these canvas units, not screen pixels, so the sums
    /// in the comments below take 1080 as the full width.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    // Rows of the language table the display shows.

    /// <summary>Builds the display and its language manager in the active scene.</summary>
    public static Hud Build(World world, ExcelLanguage? language = null)
    {
        // A null language falls back to the built-in table. The table is set in the initialiser,
        // so the manager already holds it when AddBehaviour attaches it.
        var languages = world.CreateObject("Language Manager").AddBehaviour(new LanguageManager { file = language ?? GameContent.BuiltIn.Language });
        AdWords.Follow(languages, world);

        var root = world.CreateObject("HUD");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0f;
        var playerSettings = new PlayerSettings(world);
        var scaler = root.AddBehaviour(new CanvasReferenceScaler { displayScale = playerSettings.DisplayScale });
        // The scaler took the saved scale once, when it was made; this handler carries later
        // changes to it. Without it, a changed setting would not reach the display already on
        // screen.
        playerSettings.ScaleChanged += scaler.SetDisplayScale;
        var top = Box(world, "Top bar", root.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 320f));

        // Money, top left; money icons fly in under it.
        var moneyBox = Box(world, "Money", top.Transform, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(32f, -36f), new(300f, 96f));
        moneyBox.GameObject.Tag = "MainUI2";
        Counter(moneyBox);
        var coin = Icon(world, "Coin", moneyBox.Transform, new(0f, 0.5f), new(48f, 0f), 96f, Icons.Coin);
        // The coin is 96 wide and centred at 48, so it covers 0 to 96 of the box; the left inset
        // of 104 starts the amount 8 units past it.
        var moneyText = Label(world, "Amount", moneyBox.Transform, 46f, Ink, Alignment.Left, Bold, inset: new(104f, 20f, 0f, 0f));
        // Beside the amount while sales pay half.
        var halving = Box(world, "Sales halved", moneyBox.Transform, new(1f, 0.5f), new(1f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(230f, 80f));
        Paint(halving, Plum, blocksPointer: false, corner: 40f);
        DisplayKit.Localised(world, "Text", halving.Transform, MinTextSize, Colour.White, TextRows.SalesHalved, outline: true);
        // The tag starts hidden. HalvingMark receives this object as its mark once the message
        // layer exists.
        halving.GameObject.SetActive(false);

        // Level and experience, top centre, a little right so a portrait screen has room for the money.
        var expBox = Box(world, "Experience", top.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(44f, -36f), new(400f, 96f));
        expBox.GameObject.Tag = "MainUI";
        // At a width of 1080 the money box ends at 332, this one runs from 384 to 784 (540 + 44,
        // 200 to either side) and the pause button starts at 836. That leaves 52 units free on
        // both sides, which a wider counter would eat into.
        Counter(expBox);
        var barBack = Box(world, "Bar", expBox.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(104f, 0f), new(276f, 56f));
        Paint(barBack, BarBack, corner: 28f);
        var barFill = Stretch(world, "Fill", barBack.Transform, default);
        var expBar = Paint(barFill, BarFill, corner: 28f);
        // The fill box always spans the whole bar; progress shows by cutting the picture from the
        // left through FillAmount. It starts at 0, an empty bar, and the manager receives this
        // image to update it.
        expBar.FillMethod = FillMethod.Horizontal;
        expBar.FillOrigin = FillOrigin.Left;
        expBar.FillAmount = 0f;
        var expText = Label(world, "Points", barBack.Transform, MinTextSize, Colour.White, Alignment.Centre, BoldOutlined, inset: default);
        // Centred at 50 and 120 wide, the star covers -10 to 110, so it overlaps the bar's first 6
        // units. It is created after the bar in order to lie over that end.
        var star = Icon(world, "Star", expBox.Transform, new(0f, 0.5f), new(50f, 0f), 120f, Icons.Level);
        var levelText = Label(world, "Level", star.Transform, 46f, Ink, Alignment.Centre, Bold, inset: new(0f, 0f, 10f, 0f));

        // Carried load, under the money.
        var loadBox = Box(world, "Load", top.Transform, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(32f, -150f), new(240f, 80f));
        // The money box ends 132 below the top (36 + 96), so starting at 150 leaves a gap of 18
        // between the two counters.
        Counter(loadBox);
        Icon(world, "Bag", loadBox.Transform, new(0f, 0.5f), new(42f, 0f), 70f, Icons.Load);
        var cartText = Label(world, "Count", loadBox.Transform, 42f, Ink, Alignment.Left, Bold, inset: new(84f, 16f, 0f, 0f));

        // Menu buttons, top right.
        var ui = new UIManager();
        // A change of the sound settings makes the manager read them again, so it need not be told
        // the new values.
        playerSettings.SoundChanged += ui.ReadSoundSettings;
        var settingsButton = RoundButton(world, "Settings button", top.Transform, new(-32f, -36f), Sky);
        Bars(world, settingsButton.Transform, horizontal: true);
        var pauseButton = RoundButton(world, "Pause button", top.Transform, new(-148f, -36f), Coral);
        Bars(world, pauseButton.Transform, horizontal: false);

        // The order of these builders is also their stacking order. The pause menu has to come
        // before the restart confirmation, which lies in front of it and attaches itself to the
        // Restart button the pause menu returns.
        var settings = BuildSettings(world, root.Transform, ui, playerSettings);
        var pause = BuildPause(world, root.Transform, ui);
        var levelUp = BuildLevelUp(world, root.Transform, ui);
        var transferCode = TransferCodePanelBuilder.Build(world, root.Transform);
        settings.TransferCode.OnClick.AddListener(transferCode.Open);
        var restart = BuildRestartConfirm(world, root.Transform, ui, pause.Restart);

        // Short messages sit above everything else.
        var effectLayer = Stretch(world, "Messages", root.Transform, default);
        CaptionBuilder.Build(world, root.Transform, canvas, playerSettings);
        // This needs both the hidden tag and the message layer, so it can be added only after the
        // layer has been made.
        root.AddBehaviour(new HalvingMark { mark = halving.GameObject, tip = HalvingTip, layer = effectLayer.Transform });

        settingsButton.OnClick.AddListener(() =>
        {
            // PopupFrame left the root inactive, so it is switched on before its panel goes to
            // OpenPopUp, which moves the panel into view.
            settings.Root.SetActive(true);
            ui.OpenPopUp(settings.Panel);
        });
        // Paused time would hold a sliding panel below the screen, so this one simply appears.
        pauseButton.OnClick.AddListener(() =>
        {
            ui.PauseGame();
            pause.Popup.Root.SetActive(true);
        });

        // The popup builders return their changeable labels instead of writing to the manager
        // themselves, which keeps its fields filled in one place. A new label the manager should
        // update needs a field in the builder's record and a line here.
        ui.moneyText = moneyText;
        ui.EXPBarImage = expBar;
        ui.levelText = levelText;
        ui.expText = expText;
        ui.cartText = cartText;
        ui.bonusMoneyText = levelUp.BonusMoney;
        ui.oldCart = levelUp.OldCart;
        ui.newCart = levelUp.NewCart;
        ui.reward = levelUp.Reward;
        ui.expBonus = levelUp.ExpBonus;
        ui.vnmeseImage = settings.VietnameseMark;
        ui.UILevelUp = levelUp.Root;
        // Attached only now, so the manager enters the scene with its label and image fields
        // already set rather than null.
        root.AddBehaviour(ui);

        // The arguments go by position and many share a type, so swapping two buttons or two boxes
        // would still compile. The money and experience targets are the coin and star pictures
        // rather than their counters, so a flying icon aims at the matching picture.
        return new Hud(canvas, ui, languages, coin.GameObject, star.GameObject, effectLayer.Transform,
            levelUp.Panel, settings.Panel, pause.Popup.Panel, pauseButton, settings.Close, pause.Resume, transferCode, restart.Root, restart.Cancel,
            StarIcon, MoneyIcon, NoInternetMessage, SaveFailedMessage, BugReportMessage, moneyBox, loadBox, expBox, settingsButton, playerSettings);
    }

    // Popups -------------------------------------------------------------------------------------

    private readonly record struct Popup(GameObject Root, RectBox Panel);

    private static Popup PopupFrame(World world, string name, Transform parent, Vector2 size, int titleRow, Colour header)
    {
        // The class name is spelt out because a bare Popup means the record above. The root is
        // hidden at once, so a new popup has to be switched on by whoever opens it.
        var (root, panel) = DisplayKit.Popup(world, name, parent, size, titleRow, header);
        root.SetActive(false);
        return new Popup(root, panel);
    }

    /// <summary>
    /// TransferCode here is the button in the settings window, while the TransferCode of the
    /// finished Hud is the panel that button opens.
    /// </summary>
    private readonly record struct Settings(GameObject Root, RectBox Panel, GameObject VietnameseMark, Button TransferCode, Button Close);

    private static Settings BuildSettings(World world, Transform parent, UIManager ui, PlayerSettings playerSettings)
    {
        var popup = PopupFrame(world, "Settings", parent, SettingsWindowBuilder.PanelSize, TextRows.Settings, Sky);
        var panel = popup.Panel.Transform;
        // Fill lays out the rows of the window and returns a pair; the language button is the part
        // needed here, to be captioned and connected below.
        var (_, language) = SettingsWindowBuilder.Fill(world, panel, playerSettings);

        // The language button shows the language in use: English beneath, the Vietnamese mark over it.
        Localised(world, "English", language.Transform, 38f, Colour.White, Alignment.Centre, TextRows.English, outline: true, inset: default);
        // The mark is stretched over the whole button and created after the English caption, so
        // showing it covers that caption. Switching this one object is enough to change what the
        // button says.
        var mark = Stretch(world, "Vietnamese", language.Transform, default);
        var markImage = Paint(mark, VietRed, corner: 24f);
        // The mark lies in front of the button, so it must let presses through; otherwise the
        // language could not be changed back while it shows.
        markImage.BlocksPointer = false;
        Localised(world, "Name", mark.Transform, 38f, VietYellow, Alignment.Centre, TextRows.Vietnamese, outline: true, inset: default);
        // English is the starting look. The manager gets the mark as vnmeseImage and is also what
        // the button calls, so the two stay together there.
        mark.GameObject.SetActive(false);
        language.OnClick.AddListener(ui.ChangeLanguage);

        // Both buttons are 400 wide and centred 220 to either side of the middle, so they cover 20
        // to 420 and -420 to -20, with 40 units between them.
        var transferCode = WideButton(world, "Transfer code", panel, new(220f, 50f), new(400f, 120f), Plum, TextRows.TransferCode);
        var close = WideButton(world, "Close", panel, new(-220f, 50f), new(400f, 120f), Coral, TextRows.Close);
        close.OnClick.AddListener(() => ui.TurnOffPopUp(popup.Panel));
        // The window has no choice to make, so Close serves both as its answer and as its close
        // button.
        Answers(popup.Root, close, close);
        return new Settings(popup.Root, popup.Panel, mark.GameObject, transferCode, close);
    }

    /// <summary>
    /// Restart is returned without a listener: BuildRestartConfirm adds it, since the confirmation
    /// does not exist yet when this menu is built.
    /// </summary>
    private readonly record struct Pause(Popup Popup, Button Resume, Button Restart);

    private static Pause BuildPause(World world, Transform parent, UIManager ui)
    {
        var popup = PopupFrame(world, "Pause", parent, new(760f, 920f), TextRows.Paused, Coral);
        var panel = popup.Panel.Transform;
        // The four buttons stand 160 apart, 130 high with gaps of 30, measured from the panel's
        // bottom edge. The top one ends at 760 of the panel's 920, which leaves 160 for the title;
        // a fifth button would need a taller panel.
        var resume = WideButton(world, "Resume", panel, new(0f, 630f), new(520f, 130f), Leaf, TextRows.Resume, icon: Icons.Play);
        resume.OnClick.AddListener(() =>
        {
            // Time has to run again as the menu closes: ResumeGame undoes the pause button's
            // PauseGame, and with time held a sliding panel would not move.
            ui.ResumeGame();
            ui.TurnOffPopUp(popup.Panel);
        });
        // Restart only asks here: the confirmation in front of the menu starts over.
        var restart = WideButton(world, "Restart", panel, new(0f, 470f), new(520f, 130f), Sky, TextRows.Restart, icon: Icons.Restart);
        // The host writes the report once the frame is drawn, so its screenshot shows the menu.
        var bugReport = WideButton(world, "Bug report", panel, new(0f, 310f), new(520f, 130f), Plum, TextRows.BugReport);
        // world.App is read once, here, when the listener is made, so the world must already
        // belong to its app when the display is built.
        bugReport.OnClick.AddListener(world.App.RequestBugReport);
        var quit = WideButton(world, "Quit", panel, new(0f, 150f), new(520f, 130f), Coral, TextRows.Quit, icon: Icons.Quit);
        quit.OnClick.AddListener(ui.QuitGame);
        // Resume is also the close button, so leaving the menu that way goes through the same
        // handler and does not leave the game paused.
        Answers(popup.Root, resume, resume);
        return new Pause(popup, resume, restart);
    }

    /// <summary>
    /// The root and the Cancel button go out through Hud, so the scene builder can reach the
    /// confirmation without knowing how it is built.
    /// </summary>
    private readonly record struct RestartConfirm(GameObject Root, Button Cancel);

    /// <summary>"Restart from the last save?" over the pause menu: Restart reloads, Cancel goes back to the menu.</summary>
    private static RestartConfirm BuildRestartConfirm(World world, Transform parent, UIManager ui, Button opener)
    {
        // The question box covers 150 to 300 from the top and the buttons start 370 from the top
        // (560 - 60 - 130), so a longer question has 70 units to spare.
        var popup = PopupFrame(world, "Restart confirmation", parent, new(760f, 560f), TextRows.Restart, Sky);
        var panel = popup.Panel.Transform;
        Localised(world, "Question", Box(world, "Question", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -150f), new(680f, 150f)).Transform,
            46f, Ink, Alignment.Centre, TextRows.RestartQuestion, outline: false, inset: default);
        // Cancel comes first, so a gamepad's focus starts on the harmless answer.
        var cancel = WideButton(world, "Cancel", panel, new(-170f, 60f), new(320f, 130f), Leaf, TextRows.Cancel);
        // Only the confirmation is hidden. The pause menu behind it is still open and the game
        // still paused, so the player is back where the question was asked.
        cancel.OnClick.AddListener(() => popup.Root.SetActive(false));
        var yes = WideButton(world, "Restart", panel, new(170f, 60f), new(320f, 130f), Coral, TextRows.Restart);
        yes.OnClick.AddListener(() =>
        {
            // The confirmation opens from the pause menu, so time is held at this point. Resuming
            // first means the reload does not start from a paused game.
            ui.ResumeGame();
            ui.ReloadGame();
        });
        Answers(popup.Root, cancel, cancel);
        // It simply appears and goes: the game behind it is paused.
        opener.OnClick.AddListener(() => popup.Root.SetActive(true));
        return new RestartConfirm(popup.Root, cancel);
    }

    /// <summary>
    /// These labels are created here without text; Build passes them to the manager, which supplies
    /// the numbers.
    /// </summary>
    private readonly record struct LevelUp(GameObject Root, RectBox Panel, TextLabel OldCart, TextLabel NewCart,
        TextLabel Reward, TextLabel ExpBonus, TextLabel BonusMoney);

    private static LevelUp BuildLevelUp(World world, Transform parent, UIManager ui)
    {
        var popup = PopupFrame(world, "Level up", parent, new(860f, 1040f), TextRows.LevelUp, Ribbon);
        var panel = popup.Panel.Transform;

        // Rows hung from the top of this panel are placed by their middle, while the buttons are
        // placed by their bottom edge. The rewards row therefore ends 510 from the top (440 + 70)
        // and the triple button starts at 540 (1040 - 330 - 170), leaving 30 between them.
        Localised(world, "Capacity", Box(world, "Capacity title", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -170f), new(700f, 70f)).Transform,
            42f, Ink, Alignment.Centre, TextRows.Capacity, outline: false, inset: default);
        var capacity = Box(world, "Capacity", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -270f), new(560f, 120f));
        // Two labels of 200 at the ends of a 560 row leave 160 in the middle, so the 90-wide arrow
        // has 35 free on each side.
        var oldCart = Label(world, "Before", Box(world, "Before", capacity.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(200f, 110f)).Transform,
            80f, Ink, Alignment.Centre, Bold, inset: default);
        Arrow(world, capacity.Transform);
        var newCart = Label(world, "After", Box(world, "After", capacity.Transform, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new(200f, 110f)).Transform,
            80f, Leaf, Alignment.Centre, BoldOutlined, inset: default);

        var rewards = Box(world, "Rewards", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, -440f), new(700f, 140f));
        Paint(rewards, Cream, corner: ButtonCorner);
        // Each half of the row repeats one pattern: a 90-wide icon centred 70 in, covering 25 to
        // 115, and its number from 120. The star's half counts from the row's middle, so its
        // number starts at 470.
        Icon(world, "Coin", rewards.Transform, new(0f, 0.5f), new(70f, 0f), 90f, Icons.Coin);
        var reward = Label(world, "Money", Box(world, "Money", rewards.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(120f, 0f), new(220f, 100f)).Transform,
            54f, Ink, Alignment.Left, Bold, inset: default);
        Icon(world, "Star", rewards.Transform, new(0.5f, 0.5f), new(70f, 0f), 90f, Icons.Level);
        var expBonus = Label(world, "Experience", Box(world, "Experience", rewards.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0.5f), new(120f, 0f), new(220f, 100f)).Transform,
            54f, Ink, Alignment.Left, Bold, inset: default);

        // labelTop keeps the caption in the button's upper half, which frees the lower half for
        // the coin and amount added next.
        var triple = WideButton(world, "Claim x3", panel, new(0f, 330f), new(600f, 170f), Plum, TextRows.ClaimTriple, labelTop: true);
        AdvertMark(world, triple.Transform);
        var bonusRow = Box(world, "Bonus", triple.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 16f), new(400f, 70f));
        Icon(world, "Coin", bonusRow.Transform, new(0f, 0.5f), new(40f, 0f), 64f, Icons.Coin);
        var bonusMoney = Label(world, "Amount", bonusRow.Transform, 46f, GoldLight, Alignment.Left, BoldOutlined, inset: new(90f, 0f, 0f, 0f));
        // Both claim buttons pass the panel to the manager and do nothing else, so the reward and
        // the closing of the popup are decided there.
        triple.OnClick.AddListener(() => ui.GetLevelUpRewardAds(popup.Panel));
        triple.GameObject.AddBehaviour(new RewardedOfferButton { button = triple });

        var claim = WideButton(world, "Claim", panel, new(0f, 130f), new(440f, 130f), Leaf, TextRows.Claim);
        claim.OnClick.AddListener(() => ui.GetLevelUpRewardFree(popup.Panel));
        Answers(popup.Root, claim, close: null); // a level-up is answered, not closed

        return new LevelUp(popup.Root, popup.Panel, oldCart, newCart, reward, expBonus, bonusMoney);
    }

    // Templates ---------------------------------------------------------------------------------

    /// <summary>Experience icon that flies to the bar: its picture is child 1, hidden on arrival.</summary>
    public static readonly Prefab StarIcon = new("Star icon", world => FlightIcon(world, "Star icon", Icons.Level));

    /// <summary>Money icon that flies to the counter: its picture is child 1, hidden on arrival.</summary>
    public static readonly Prefab MoneyIcon = new("Money icon", world => FlightIcon(world, "Money icon", Icons.Coin));

    /// <summary>The short no-internet message; it removes itself.</summary>
    public static readonly Prefab NoInternetMessage = new("No internet", world => Message(world, "No internet", TextRows.NoInternet, 2f));

    /// <summary>The short message that the progress could not be saved; it removes itself.</summary>
    public static readonly Prefab SaveFailedMessage = new("Save failed", world => Message(world, "Save failed", TextRows.SaveFailed, 3f));

    /// <summary>The one-time tip that sales pay half while the player holds a high balance; it removes itself.</summary>
    public static readonly Prefab HalvingTip = new("Halving tip", world => Message(world, "Halving tip", TextRows.HalvingTip, 6f, new Vector2(1100f, 130f)));

    /// <summary>Where the bug report went: the words, then the file in its second child "Where"; it removes itself.</summary>
    public static readonly Prefab BugReportMessage = new("Bug report saved", world =>
    {
        // In a box 190 high, the insets give the words 20 to 100 from the top, and the label below
        // gets 90 to 170: 80 units of height for each line.
        var root = Message(world, "Bug report saved", TextRows.BugReportSaved, 6f, new Vector2(1180f, 190f), new Insets(20f, 20f, 20f, 90f));
        // Message has already made "Text" as the first child, so this label becomes the second.
        // Adding another child before it would break code that finds it by position.
        DisplayKit.Label(world, "Where", root.Transform, 30f, Colour.White, Bold, Alignment.Centre, new Insets(20f, 20f, 90f, 20f));
        return root;
    });

    private static GameObject Message(World world, string name, int row, float seconds, Vector2? size = null, Insets inset = default)
    {
        var root = world.CreateObject(name);
        var box = root.AddBehaviour<RectBox>();
        // A message without a size of its own gets 760 by 130, enough for a short line; the longer
        // tips pass a wider box.
        box.SizeDelta = size ?? new Vector2(760f, 130f);
        Paint(box, MessageBack, corner: ButtonCorner);
        DisplayKit.Localised(world, "Text", root.Transform, 48f, Colour.White, row, outline: false, inset: inset);
        // The message carries its own timer, so whoever shows it does not have to keep it or
        // remove it.
        root.AddBehaviour(new SelfDestroy { time = seconds });
        return root;
    }

    private static GameObject FlightIcon(World world, string name, string sprite)
    {
        var root = world.CreateObject(name);
        root.AddBehaviour<RectBox>().SizeDelta = new Vector2(64f, 64f);
        // The glow has a box but no picture; it holds the place of child 0. Removing it would move
        // the picture from child 1 to child 0, and the step that hides child 1 on arrival would
        // miss it.
        world.CreateObject("Glow", root.Transform).AddBehaviour<RectBox>().SizeDelta = new Vector2(64f, 64f);
        var picture = world.CreateObject("Picture", root.Transform).AddBehaviour<RectBox>();
        picture.SizeDelta = new Vector2(64f, 64f);
        Picture(picture, sprite);
        return root;
    }

    // Pieces -------------------------------------------------------------------------------------

    private static TextLabel Label(World world, string name, Transform parent, float size, Colour colour, Alignment alignment, FontFace font, Insets inset) =>
        DisplayKit.Label(world, name, parent, size, colour, font, alignment, inset);

    /// <summary>
    /// This wrapper and Label hide the DisplayKit methods of the same name, so a bare call always
    /// lands here and must give an alignment and an inset. Calls that want the kit's shorter form
    /// have to write DisplayKit in front.
    /// </summary>
    private static TextLabel Localised(World world, string name, Transform parent, float size, Colour colour, Alignment alignment, int row, bool outline, Insets inset) =>
        DisplayKit.Localised(world, name, parent, size, colour, row, outline, alignment, inset);

    /// <summary>A counter's rounded cream back with a soft edge.</summary>
    private static void Counter(RectBox box)
    {
        // A corner of 48 is half the height of the 96-high counters, which makes their ends half
        // circles.
        var back = Paint(box, Cream, corner: 48f);
        back.ShadowColour = Shadow;
        back.ShadowOffset = new Vector2(0f, -8f);
        back.ShadowSoftness = 16f;
    }

    private static Button RoundButton(World world, string name, Transform parent, Vector2 position, Colour colour)
    {
        // The box is pinned by its own top right corner to the parent's, so x runs negative.
        // Offsets of -32 and -148 place two 96-wide buttons with 20 between them.
        var box = Box(world, name, parent, new(1f, 1f), new(1f, 1f), new(1f, 1f), position, new(96f, 96f));
        return PressButton(box, colour);
    }

    /// <summary>A wide button with its caption, and its <paramref name="icon"/> on the left when it has one.</summary>
    private static Button WideButton(World world, string name, Transform panel, Vector2 position, Vector2 size, Colour colour, int row,
        bool labelTop = false, string? icon = null)
    {
        // The position is the middle of the button's bottom edge, measured from the middle of the
        // panel's bottom edge, so a larger y moves the button up.
        var box = Box(world, name, panel, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), position, size);
        var button = PressButton(box, colour);
        var inset = labelTop ? new Insets(0f, 0f, 10f, size.Y * 0.5f) : default;
        if (icon is not null)
        {
            // For a 520 by 130 button the icon is 72.8 square and centred at 72.4, so it covers 36
            // to 108.8. The caption's left inset is that same 108.8, and it is centred in the
            // space that remains.
            float side = size.Y * 0.56f;
            Icon(world, "Icon", box.Transform, new(0f, 0.5f), new(side * 0.5f + 36f, 0f), side, icon);
            inset = new Insets(side + 36f, 0f, inset.Top, inset.Bottom);
        }
        Localised(world, "Label", box.Transform, 54f, Colour.White, Alignment.Centre, row, outline: true, inset);
        return button;
    }

    /// <summary>Three bars (a menu) or two upright ones (pause) on a button.</summary>
    private static void Bars(World world, Transform button, bool horizontal)
    {
        if (horizontal)
        {
            // Bars 10 high at -20, 0 and 20 leave gaps of 10, so the sign is 50 high, the same as
            // the upright pause bars.
            for (int i = -1; i <= 1; i++)
                Bar(world, button, new(0f, i * 20f), new(52f, 10f));
        }
        else
        {
            Bar(world, button, new(-13f, 0f), new(14f, 50f));
            Bar(world, button, new(13f, 0f), new(14f, 50f));
        }
    }

    /// <summary>
    /// The bars lie on top of a button, so they let the pointer through; a press on a bar still
    /// reaches the button.
    /// </summary>
    private static void Bar(World world, Transform parent, Vector2 position, Vector2 size) =>
        Paint(Box(world, "Icon", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size), Colour.White, blocksPointer: false, corner: 5f);

    /// <summary>A square picture pinned to a point of its parent.</summary>
    private static RectBox Icon(World world, string name, Transform parent, Vector2 anchor, Vector2 position, float size, string sprite)
    {
        // The same point serves as both anchors, so the picture keeps its size when the parent
        // stretches, and the position gives its centre.
        var icon = Box(world, name, parent, anchor, anchor, new(0.5f, 0.5f), position, new(size, size));
        Picture(icon, sprite);
        return icon;
    }

    private static void Arrow(World world, Transform parent)
    {
        var arrow = Box(world, "Arrow", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(90f, 90f));
        // The arrow picture points up, so a quarter turn clockwise makes it point right, from the
        // old capacity to the new one. It is drawn in white, which lets the tint below give it its
        // colour.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        Picture(arrow, Icons.Arrow, Leaf);
    }
}
