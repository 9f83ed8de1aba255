using System.Numerics;

namespace Croptown.Engine;

/// <summary>One thing to draw: an image, a text label, a held joystick or the caret of a text field, in drawing order.</summary>
/// <param name="Visual">An <see cref="Image"/>, a <see cref="TextLabel"/>, a <see cref="Joystick"/> or a focused <see cref="TextField"/>.</param>
/// <param name="Box">The element's rectangle.</param>
/// <param name="Tint">Multiplies the visual's colour (a button's pressed or disabled look).</param>
/// <param name="Clip">The screen area in pixels the visual may cover, or null when nothing clips it.</param>
public readonly record struct DrawItem(Behaviour Visual, RectBox Box, Colour Tint, Box2? Clip);

/// <summary>
/// The world's display: its canvases, their layout, and the pointer. At the start of each frame it follows
/// the screen size, lays out lists and scroll views, routes the pointer and updates the joysticks. A press
/// goes to the topmost element under the pointer that catches it (a button, a scroll view, a joystick's play
/// area or an image that blocks the pointer), walking the canvases from the highest sort order down and each
/// hierarchy from the last drawn element back; inactive objects and parts clipped away by a scroll view are
/// passed over. A button clicks when the pointer is released over the same button. A press on a text field
/// gives it the keyboard, a press anywhere else takes it away; the field with the keyboard gets each frame's typing.
/// </summary>
/// <remarks>
/// While a <see cref="ModalLayer"/> is active, the topmost one takes everything: presses reach only its
/// elements, joysticks stand still (a press held from before lets go), and key focus moves among its
/// buttons, starting on its main one, which Enter presses. Without one, focus moves among the buttons of
/// every canvas once the keys or a gamepad ask for it.
/// </remarks>
public sealed class Display : WorldService
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Joystick> joysticks = new();
    private readonly List<VerticalList> lists = new();
    private readonly List<ScrollView> scrollViews = new();
    private readonly List<FitInParent> fits = new();
    private readonly List<WorldLabel> worldLabels = new();
    private readonly List<ModalLayer> modals = new();
    private readonly List<Button> focusable = new();

    private Button? pressButton;
    private ScrollView? pressScroll;
    private Joystick? pressJoystick;
    private Slider? pressSlider;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private bool scrolling;

    private Display() { }

    /// <summary>The world's display, made the first time anything asks for it.</summary>
    public static Display Of(World world) => world.GetService<Display>() ?? world.AddService(new Display());

    /// <summary>Enabled canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    /// <summary>Enabled world labels, for the renderer of the world.</summary>
    public IReadOnlyList<WorldLabel> WorldLabels => worldLabels;

    /// <summary>A gamepad's left stick, written by the backend (or a test); every joystick reads it when nothing else drives it.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>How far in pixels a press over a scroll view moves before it scrolls instead of clicking.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The current press (or the one released this frame) started on a control, not on the play area.</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>The text field that has the keyboard, if any.</summary>
    public TextField? FocusedField { get; private set; }

    /// <summary>Gives the keyboard to a field, or to none.</summary>
    public void Focus(TextField? field) => FocusedField = field;

    /// <summary>The button the current press holds down, if any.</summary>
    public Button? PressedButton => pressButton;

    /// <summary>The topmost active modal layer, as of the start of this frame; null when none is up.</summary>
    public ModalLayer? TopModal { get; private set; }

    /// <summary>The button that key focus is on, if any.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Focus is shown: the keys or a gamepad moved it, and the pointer has not been used since.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The topmost element under a screen point that catches the pointer, or null.</summary>
    public RectBox? ElementAt(Vector2 screenPoint)
    {
        if (TopModal is { } modal) return HitIn(modal.Transform, screenPoint, null);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(canvases[i].Transform, screenPoint, null);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Scrolls the scroll view under a screen point (a mouse wheel); false when there is none.</summary>
    public bool ScrollAt(Vector2 screenPoint, float pixels)
    {
        var scroll = FindUp<ScrollView>(ElementAt(screenPoint));
        scroll?.ScrollBy(pixels);
        return scroll is not null;
    }

    /// <summary>Fits every element that keeps inside its parent, lays out every list, then places the content of every scroll view.</summary>
    public void LayOut()
    {
        for (int i = 0; i < fits.Count; i++) fits[i].Fit();
        for (int i = 0; i < lists.Count; i++) lists[i].LayOut();
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].PlaceContent();
    }

    /// <summary>Fills <paramref name="into"/> with what to draw, back to front, after laying out.</summary>
    public void CollectDrawList(List<DrawItem> into)
    {
        into.Clear();
        LayOut();
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, null, Colour.White, into);
    }

    protected internal override void BeginFrame()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].FollowScreen();
        LayOut();
        FollowTopModal();
        RoutePointer(World.Input);
        if (FocusedField is { IsActiveAndEnabled: true } field) field.TakeTyping(World.Input);
        World.Input.StickHeld = GamepadStick.LengthSquared() > 0.01f;
        // Letters typed into a field are not steps of the walk.
        bool keysWalk = FocusedField is null;
        for (int i = 0; i < joysticks.Count; i++) joysticks[i].Update(World.Input, GamepadStick, keysWalk, TopModal is not null);
        NavigateFocus(World.Input);
    }

    // Modal layers ------------------------------------------------------------------------------

    private void FollowTopModal()
    {
        var top = modals.Count == 0 ? null : FindTopModal();
        if (top != TopModal)
        {
            // Focus, and whether it shows, go back where they were once the last layer closes.
            if (TopModal is null)
            {
                focusOutside = FocusedButton;
                visibleOutside = FocusVisible;
            }
            else if (top is null)
            {
                FocusedButton = focusOutside;
                FocusVisible = visibleOutside;
            }
            var was = TopModal;
            TopModal = top;
            // A press begun under the new layer (a held joystick, a half-pressed button) lets go without clicking.
            if (top is not null && PressTarget is { } pressed && !Inside(pressed, top.Transform))
                EndPress(null);
            if (FocusedButton is not null && !IsFocusable(FocusedButton)) FocusedButton = null;
            if (top is not null && top != was)
            {
                // A layer opens with its main button focused and shown, so Enter answers it.
                FocusedButton = Preferred(top);
                FocusVisible = true;
            }
        }
        // The focused button of a layer went out of reach (it locked, or closed): the layer's choice takes over.
        if (TopModal is { } layer && (FocusedButton is null || !IsFocusable(FocusedButton))) FocusedButton = Preferred(layer);
    }

    /// <summary>The layer's main button when it can be pressed, else its close button, else (when it names neither) its first.</summary>
    private Button? Preferred(ModalLayer layer)
    {
        if (layer.MainButton is { } main && IsFocusable(main)) return main;
        if (layer.CloseButton is { } close && IsFocusable(close)) return close;
        return layer.MainButton is null && layer.CloseButton is null ? FirstFocusable() : null;
    }

    private bool visibleOutside;

    private Button? focusOutside;

    private Transform? PressTarget => (pressButton as Behaviour ?? pressScroll as Behaviour ?? pressSlider as Behaviour ?? pressJoystick)?.Transform;

    private ModalLayer? FindTopModal()
    {
        // Most frames show no popup: then the walk through every canvas is not needed to know it.
        bool anyOn = false;
        for (int i = 0; i < modals.Count && !anyOn; i++) anyOn = modals[i] is { IsActiveAndEnabled: true, IsDestroyed: false };
        if (!anyOn) return null;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var found = LastModalIn(canvases[i].Transform);
            if (found is not null) return found;
        }
        return null;
    }

    private static ModalLayer? LastModalIn(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var found = LastModalIn(t.GetChild(i));
            if (found is not null) return found;
        }
        var own = t.GameObject.GetBehaviour<ModalLayer>();
        return IsOn(own) ? own : null;
    }

    private static bool Inside(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    // Key focus ---------------------------------------------------------------------------------

    /// <summary>Moves focus to the nearest button in a screen direction (y up) among those that can take it; true when it moved.</summary>
    public bool MoveFocus(Vector2 direction)
    {
        FocusVisible = true;
        CollectFocusable();
        if (FocusedButton is null || !focusable.Contains(FocusedButton))
        {
            FocusedButton = focusable.Count > 0 ? focusable[0] : null;
            return FocusedButton is not null;
        }
        var from = FocusedButton.Box.ScreenRect.Centre;
        var dir = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in focusable)
        {
            if (b == FocusedButton) continue;
            var offset = b.Box.ScreenRect.Centre - from;
            float along = Vector2.Dot(offset, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(offset.X * dir.Y - offset.Y * dir.X);
            // Straight ahead wins over near but off to the side.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is null) return false;
        FocusedButton = best;
        return true;
    }

    /// <summary>Moves focus to the next (or previous) button in drawing order, wrapping round.</summary>
    public void FocusNext(bool backwards = false)
    {
        FocusVisible = true;
        CollectFocusable();
        if (focusable.Count == 0)
        {
            FocusedButton = null;
            return;
        }
        int at = FocusedButton is null ? -1 : focusable.IndexOf(FocusedButton);
        int next = at < 0 ? (backwards ? focusable.Count - 1 : 0) : (at + (backwards ? -1 : 1) + focusable.Count) % focusable.Count;
        FocusedButton = focusable[next];
    }

    /// <summary>Clicks the focused button, as a press and release on it would; false when there is none that can take it.</summary>
    public bool PressFocused()
    {
        var button = FocusedButton;
        if (button is null || !IsFocusable(button)) return false;
        return button.Click();
    }

    private void NavigateFocus(InputState input)
    {
        if (input.PointerDown) FocusVisible = false;
        if (input.WasPressed(Key.Tab)) FocusNext(backwards: input.IsHeld(Key.LeftShift));
        // Without a layer in front the arrows walk; the d-pad and the stick move focus only in a layer.
        bool layer = TopModal is not null;
        if (input.WasPressed(Key.PadUp) || (layer && input.WasPressed(Key.Up))) Steer(new Vector2(0f, 1f));
        if (input.WasPressed(Key.PadDown) || (layer && input.WasPressed(Key.Down))) Steer(new Vector2(0f, -1f));
        if (input.WasPressed(Key.PadLeft) || (layer && input.WasPressed(Key.Left))) Steer(new Vector2(-1f, 0f));
        if (input.WasPressed(Key.PadRight) || (layer && input.WasPressed(Key.Right))) Steer(new Vector2(1f, 0f));
        if (layer) StickFocus(GamepadStick);
        else stickAimed = false;
        // Enter answers a layer in front (unless it is typed into a field); without one it needs focus shown first.
        bool enter = input.WasPressed(Key.Enter) && FocusedField is null && (layer || FocusVisible);
        if (input.WasPressed(Key.PadA) || enter)
        {
            if (FocusedButton is not null && IsFocusable(FocusedButton)) PressFocused();
            // A layer that names its buttons waits for one of them (an advertisement's close, not the advertisement).
            else if (TopModal is not { } named || (named.MainButton is null && named.CloseButton is null)) MoveFocus(Vector2.Zero);
        }
    }

    // The stick moves focus once each time it is pushed past half-way, not every frame it is held.
    private bool stickAimed;

    private void StickFocus(Vector2 stick)
    {
        if (stick.Length() < 0.5f)
        {
            stickAimed = false;
            return;
        }
        if (stickAimed) return;
        stickAimed = true;
        Steer(MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y)));
    }

    /// <summary>One push in a direction: left and right move a focused slider, anything else moves the focus.</summary>
    private void Steer(Vector2 direction)
    {
        var slider = FocusVisible ? FocusedButton?.GameObject.GetBehaviour<Slider>() : null;
        if (direction.Y == 0f && slider is not null && IsOn(slider)) slider.Nudge(direction.X > 0f ? 1 : -1);
        else MoveFocus(direction);
    }

    private Button? FirstFocusable()
    {
        CollectFocusable();
        return focusable.Count > 0 ? focusable[0] : null;
    }

    private bool IsFocusable(Button button)
    {
        if (!IsOn(button) || !button.Interactable || !button.GameObject.ActiveInHierarchy) return false;
        return TopModal is not { } modal || Inside(button.Transform, modal.Transform);
    }

    private void CollectFocusable()
    {
        focusable.Clear();
        if (TopModal is { } modal) CollectButtons(modal.Transform, focusable);
        else
            for (int i = 0; i < canvases.Count; i++) CollectButtons(canvases[i].Transform, focusable);
    }

    private static void CollectButtons(Transform t, List<Button> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        var button = t.GameObject.GetBehaviour<Button>();
        if (IsOn(button) && button!.Interactable) into.Add(button);
        for (int i = 0; i < t.ChildCount; i++) CollectButtons(t.GetChild(i), into);
    }

    // Registration by the elements themselves --------------------------------------------------

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        CanvasOrderChanged();
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void CanvasOrderChanged() =>
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.GameObject.Id.CompareTo(b.GameObject.Id));

    internal void Add(Joystick joystick) => AddOnce(joysticks, joystick);
    internal void Remove(Joystick joystick) => joysticks.Remove(joystick);
    internal void Add(VerticalList list) => AddOnce(lists, list);
    internal void Remove(VerticalList list) => lists.Remove(list);
    internal void Add(ScrollView view) => AddOnce(scrollViews, view);
    internal void Add(FitInParent fit) => AddOnce(fits, fit);
    internal void Remove(FitInParent fit) => fits.Remove(fit);
    internal void Remove(ScrollView view) => scrollViews.Remove(view);
    internal void Add(WorldLabel label) => AddOnce(worldLabels, label);
    internal void Add(ModalLayer layer) => AddOnce(modals, layer);
    internal void Remove(ModalLayer layer) => modals.Remove(layer);
    internal void Remove(WorldLabel label) => worldLabels.Remove(label);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // The pointer -------------------------------------------------------------------------------

    private void RoutePointer(InputState input)
    {
        var pointer = input.PointerPosition;
        if (input.PointerDown) BeginPress(pointer);
        else if (input.PointerHeld) Drag(pointer);
        else if (input.PointerUp) EndPress(pointer);
        else PointerOverControl = false;
    }

    private void BeginPress(Vector2 pointer)
    {
        EndPress(null);
        var target = ElementAt(pointer);
        pressButton = FindUp<Button>(target);
        pressScroll = FindUp<ScrollView>(target);
        pressSlider = FindUp<Slider>(target);
        if (pressSlider is not null) pressButton = null; // a slider is dragged, not clicked
        pressJoystick = pressButton is null && pressScroll is null && pressSlider is null ? FindUp<Joystick>(target) : null;
        FocusedField = FindUp<TextField>(target);
        // Under a layer nothing is play area, even where the layer itself catches nothing.
        PointerOverControl = (target is not null || TopModal is not null) && pressJoystick is null;
        if (pressButton is not null) pressButton.IsPressed = true;
        pressJoystick?.Press(pointer);
        pressSlider?.PointAt(pointer);
        pressStart = lastPointer = pointer;
        scrolling = false;
    }

    private void Drag(Vector2 pointer)
    {
        if (pressSlider is { IsActiveAndEnabled: true }) pressSlider.PointAt(pointer);
        if (pressScroll is not null && pressScroll.IsActiveAndEnabled)
        {
            if (!scrolling && MathF.Abs(pointer.Y - pressStart.Y) >= DragThreshold)
            {
                // From here on the press scrolls and can no longer click.
                scrolling = true;
                if (pressButton is not null) pressButton.IsPressed = false;
                pressButton = null;
                lastPointer = pressStart;
            }
            if (scrolling) pressScroll.ScrollBy(pointer.Y - lastPointer.Y);
        }
        lastPointer = pointer;
    }

    /// <summary>Ends the press; a release over the pressed button clicks it. A null pointer only cancels.</summary>
    private void EndPress(Vector2? release)
    {
        var button = pressButton;
        if (button is not null)
        {
            bool wasPressed = button.IsPressed;
            button.IsPressed = false;
            if (release is { } at && wasPressed && FindUp<Button>(ElementAt(at)) == button) button.Click();
        }
        pressJoystick?.Release();
        pressSlider = null;
        pressButton = null;
        pressScroll = null;
        pressJoystick = null;
        scrolling = false;
    }

    private static RectBox? HitIn(Transform t, Vector2 point, Box2? clip)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return null;
        var box = obj.GetBehaviour<RectBox>();

        var childClip = clip;
        if (box is not null && IsOn(obj.GetBehaviour<ScrollView>())) childClip = Clip(clip, box.ScreenRect);
        // Outside a scroll view's viewport nothing below it can be hit; skip the whole branch.
        if (childClip is null || childClip.Value.Contains(point))
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitIn(t.GetChild(i), point, childClip);
                if (hit is not null) return hit;
            }
        }

        if (box is null || (clip is { } c && !c.Contains(point)) || !CatchesPointer(obj)) return null;
        return box.Contains(point) ? box : null;
    }

    private static bool CatchesPointer(GameObject obj)
    {
        var own = obj.Behaviours;
        for (int i = 0; i < own.Count; i++)
        {
            var b = own[i];
            if (!b.Enabled || b.IsDestroyed) continue;
            if (b is Button or ScrollView or Joystick or Slider or TextField || b is Image { BlocksPointer: true }) return true;
        }
        return false;
    }

    /// <summary>The first enabled behaviour of the type on the element or its ancestors: presses bubble up.</summary>
    private static T? FindUp<T>(RectBox? from) where T : Behaviour
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetBehaviour<T>();
            if (IsOn(found)) return found;
        }
        return null;
    }

    private static bool IsOn(Behaviour? b) => b is not null && b.Enabled && !b.IsDestroyed;

    private static Box2 Clip(Box2? outer, Box2 inner) => outer is { } o ? o.Intersect(inner) : inner;

    // Drawing -----------------------------------------------------------------------------------

    /// <summary>A button's pressed or disabled tint reaches everything drawn on it: its face, its label, its icons.</summary>
    private static void Collect(Transform t, Box2? clip, Colour tint, List<DrawItem> into)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return;
        var button = obj.GetBehaviour<Button>();
        if (IsOn(button)) tint *= button!.Tint;
        var box = obj.GetBehaviour<RectBox>();
        var childClip = clip;
        if (box is not null)
        {
            bool visible = clip is not { } c || c.Overlaps(box.ScreenRect);
            if (visible) AddVisuals(obj, box, clip, tint, into);
            if (IsOn(obj.GetBehaviour<ScrollView>())) childClip = Clip(clip, box.ScreenRect);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), childClip, tint, into);
    }

    private static void AddVisuals(GameObject obj, RectBox box, Box2? clip, Colour tint, List<DrawItem> into)
    {
        var own = obj.Behaviours;
        for (int i = 0; i < own.Count; i++)
        {
            var b = own[i];
            if (!b.Enabled || b.IsDestroyed) continue;
            bool draws = b switch
            {
                Image => true,
                TextLabel label => label.Text.Length > 0,
                Joystick joystick => joystick.IsHeld,
                TextField field => field.HasFocus,
                _ => false,
            };
            if (draws) into.Add(new DrawItem(b, box, tint, clip));
        }
    }
}
