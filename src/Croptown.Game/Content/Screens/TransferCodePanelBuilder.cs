using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the transfer-code panel over the whole screen: giving this farm away with a code at the top,
/// restoring another computer's farm from a typed code below, a status line, and the question asked
/// before a restore replaces this farm. It starts hidden; <see cref="TransferCodePanel.Open"/> shows it.
/// </summary>
public static class TransferCodePanelBuilder
{
    private static readonly Vector2 Size = new(900f, 1300f);

    public static TransferCodePanel Build(World world, Transform parent)
    {
        // Not a popup of its own kind: it opens over the settings, which keep play held while it is shown.
        var root = Stretch(world, "Transfer code", parent);
        Paint(root, Shade); // dims what is behind
        root.GameObject.AddBehaviour<ModalLayer>(); // and takes the pointer, keys and focus from the settings under it
        var panel = Panel(world, "Panel", root.Transform, Size);
        KeepOnScreen(panel);
        Header(world, panel, Plum, TextRows.TransferCode);
        var p = panel.Transform;

        // This farm to another computer.
        Text(world, "Give hint", p, -185f, 44f, Ink, TextRows.GiveCodeHint);
        var getCode = Wide(world, "Get code", p, -295f, Leaf, TextRows.GetCode);
        var codeBox = FromTop(world, "Code", p, -440f, new(760f, 140f));
        Paint(codeBox, Cream, corner: ButtonCorner);
        var code = Label(world, "Code", codeBox.Transform, 100f, Ink, Bold);
        var validity = Text(world, "Valid", p, -550f, MinTextSize, InkSoft, TextRows.CodeValid);
        Paint(FromTop(world, "Line", p, -615f, new(760f, 4f)), PanelEdge, blocksPointer: false);

        // Another computer's farm to this one.
        Text(world, "Enter hint", p, -675f, 44f, Ink, TextRows.EnterCodeHint);
        var fieldBox = FromTop(world, "Field", p, -790f, new(620f, 130f));
        Paint(fieldBox, Ink, corner: ButtonCorner);
        var entry = Stretch(world, "Entry", fieldBox.Transform, new Insets(6f, 6f, 6f, 6f));
        Paint(entry, Cream, blocksPointer: false, corner: ButtonCorner - 6f);
        var field = entry.GameObject.AddBehaviour<TextField>();
        field.Label.FontSize = 84f;
        field.Label.Colour = Ink;
        Bold.ApplyTo(field.Label);
        var restore = Wide(world, "Restore", p, -935f, Sky, TextRows.Restore);

        var status = Label(world, "Status", FromTop(world, "Status", p, -1055f, new(860f, 100f)).Transform, MinTextSize, Ink, Bold);
        var close = Wide(world, "Close", p, -Size.Y + 110f, Coral, TextRows.Close);

        // Asked before a restore replaces this farm.
        var confirmation = Stretch(world, "Confirmation", panel.Transform);
        Paint(confirmation, Shade, corner: PanelCorner);
        var q = Panel(world, "Question", confirmation.Transform, new(840f, 460f), new(0f, -60f)).Transform;
        Text(world, "Ask", q, -120f, 42f, Ink, TextRows.ConfirmRestore, height: 140f, width: 780f);
        var yes = PressButton(Box(world, "Confirm restore", q, new(0.5f, 0f), new(0.5f, 0f), new(1f, 0f), new(-20f, 50f), new(340f, 120f)), Coral);
        Localised(world, "Label", yes.Transform, 50f, Colour.White, TextRows.Restore, outline: true);
        var no = PressButton(Box(world, "Cancel restore", q, new(0.5f, 0f), new(0.5f, 0f), new(0f, 0f), new(20f, 50f), new(340f, 120f)), TabIdle);
        Localised(world, "Label", no.Transform, 50f, Colour.White, TextRows.Cancel, outline: true);

        Answers(root.GameObject, getCode, close);
        // The question is a layer of its own over the panel; the harmless answer comes first.
        confirmation.GameObject.AddBehaviour<ModalLayer>();
        Answers(confirmation.GameObject, no, no);

        var behaviour = root.GameObject.AddBehaviour(new TransferCodePanel
        {
            getCode = getCode,
            restore = restore,
            confirmRestore = yes,
            cancelRestore = no,
            close = close,
            code = code,
            validity = validity.GameObject,
            field = field,
            status = status,
            confirmation = confirmation.GameObject,
        });
        confirmation.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return behaviour;
    }

    /// <summary>A rectangle centred across the panel, its middle <paramref name="y"/> below the top.</summary>
    private static RectBox FromTop(World world, string name, Transform parent, float y, Vector2 size) =>
        Box(world, name, parent, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, y), size);

    private static TextLabel Text(World world, string name, Transform parent, float y, float size, Colour colour, int row, float height = 70f, float width = 860f) =>
        Localised(world, name, FromTop(world, name, parent, y, new(width, height)).Transform, size, colour, row, outline: false);

    private static Button Wide(World world, string name, Transform parent, float y, Colour colour, int row)
    {
        var button = PressButton(FromTop(world, name, parent, y, new(460f, 120f)), colour);
        Localised(world, "Label", button.Transform, 52f, Colour.White, row, outline: true);
        return button;
    }
}
