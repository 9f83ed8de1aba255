using System.Text;

namespace Croptown.Engine;

/// <summary>
/// A line the player types into. A press on it gives it the keyboard and a press anywhere else takes
/// the keyboard away again; while it has the keyboard, the characters typed each frame are added at the
/// end and Backspace takes the last one off. What it holds is shown by the label on its object, with a
/// caret after the text while it has the keyboard.
/// </summary>
public sealed class TextField : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    public TextLabel Label { get; private set; } = null!;

    /// <summary>Most characters the field holds; typing past it is dropped.</summary>
    public int MaxLength { get; set; } = 64;

    /// <summary>The only characters the field takes (after upper-casing), or null for any that is not a control character.</summary>
    public string? AllowedCharacters { get; set; }

    /// <summary>Typed letters become capitals.</summary>
    public bool UpperCase { get; set; }

    /// <summary>The field has the keyboard.</summary>
    public bool HasFocus => Display.Of(World).FocusedField == this;

    /// <summary>What the field holds. Setting it keeps only what typing could have put there.</summary>
    public string Text
    {
        get => Label.Text;
        set
        {
            Label.Text = "";
            Add(value ?? "");
        }
    }

    /// <summary>Gives the field the keyboard, as a press on it would.</summary>
    public void Focus() => Display.Of(World).Focus(this);

    internal override void OnAttached()
    {
        Box = RectBox.On(GameObject);
        Label = GetBehaviour<TextLabel>() ?? GameObject.AddBehaviour<TextLabel>();
    }

    protected internal override void OnDisabled()
    {
        var display = Display.Of(World);
        if (display.FocusedField == this) display.Focus(null);
    }

    /// <summary>This frame's typing: the typed characters, then a Backspace press.</summary>
    internal void TakeTyping(InputState input)
    {
        if (input.TypedText.Length > 0) Add(input.TypedText);
        if (input.WasPressed(Key.Backspace)) RemoveLast();
    }

    private void Add(string typed)
    {
        var text = new StringBuilder(Label.Text);
        foreach (var typedRune in typed.EnumerateRunes())
        {
            var rune = UpperCase ? Rune.ToUpperInvariant(typedRune) : typedRune;
            if (Rune.IsControl(rune)) continue;
            if (AllowedCharacters is { } allowed && !allowed.Contains(rune.ToString(), StringComparison.Ordinal)) continue;
            if (text.Length + rune.Utf16SequenceLength > MaxLength) break;
            text.Append(rune.ToString());
        }
        Label.Text = text.ToString();
    }

    private void RemoveLast()
    {
        string text = Label.Text;
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
        Label.Text = text[..^cut];
    }
}
