/*
 * Checks how a TextField takes the keyboard, filters what is typed and gives the keyboard up
 * again. Field places a 300 × 100 field relative to the screen centre, and Type sends text and
 * steps the host so that it arrives. Focus belongs to the display, which has at most one
 * FocusedField, so the tests watch it there as well as on the field.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class TextFieldTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so fields and focus do not leak
    /// between them.
    /// </summary>
    private readonly DisplayFixture f = new(new(1000, 1000));

    private TextField Field(Vector2 position, int maxLength = 64, string? allowed = null, bool upperCase = false)
    {
        var field = f.Element("Field", new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(300, 100)).GameObject.AddBehaviour<TextField>();
        field.MaxLength = maxLength;
        field.AllowedCharacters = allowed;
        field.UpperCase = upperCase;
        return field;
    }

    private void Type(string text)
    {
        f.Host.Type(text);
        f.Host.Step();
    }

    [Fact]
    public void Typing_reaches_a_field_only_while_a_press_on_it_has_given_it_the_keyboard()
    {
        var name = Field(new(0, 200));
        var town = Field(new(0, -200));
        // Text typed with no field focused is dropped, not saved up: it is missing from the name
        // later on.
        Type("lost");
        Assert.Equal("", name.Text);

        f.Tap(new(500, 700));
        Assert.True(name.HasFocus);
        Type("Mai");
        Type(" Lan");
        Assert.Equal("Mai Lan", name.Text);

        // Another field takes the keyboard, and a press on empty screen takes it from both.
        f.Tap(new(500, 300));
        Type("Huế");
        f.Tap(new(900, 900));
        Assert.Null(f.Display.FocusedField);
        Type("x");
        Assert.Equal(("Mai Lan", "Huế"), (name.Text, town.Text));

        // A hidden field lets the keyboard go.
        town.Focus();
        // Focus goes at once, with no step in between.
        town.GameObject.SetActive(false);
        Assert.Null(f.Display.FocusedField);
    }

    [Theory]
    [InlineData("abc-12", "ABC2", 4)]            // upper-cased, filtered, cut at the length
    [InlineData("a\tb\nc", "ABC", 10)]           // control characters never count
    [InlineData("xyzxyzxyz", "XYZX", 4)]
    public void Only_allowed_characters_up_to_the_length_are_kept(string typed, string kept, int maxLength)
    {
        // The allowed letters are capitals, so upper-casing has to come before the filter. The
        // length counts kept characters: "abc-12" loses "-" and "1" and still reaches "ABC2",
        // where cutting to four first would leave "ABC".
        var field = Field(Vector2.Zero, maxLength, allowed: "ABCXYZ23", upperCase: true);
        field.Focus();
        Type(typed);
        Assert.Equal(kept, field.Text);
        field.Text = typed.ToLowerInvariant(); // set in code, the same rules hold
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void Backspace_takes_off_the_last_character_whole_and_does_nothing_on_an_empty_field()
    {
        var field = Field(Vector2.Zero);
        field.Focus();
        // The emoji is two UTF-16 chars, so taking off a single char would leave half of it
        // behind.
        Type("a😀");
        Assert.Equal("a😀", field.Text);
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("a", field.Text);
        f.Host.PressKey(Key.Backspace);
        // This press finds the field already empty.
        f.Host.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);

        // Held down, it counts once.
        Type("abc");
        f.Host.HoldKey(Key.Backspace);
        f.Host.Step(5);
        f.Host.ReleaseKey(Key.Backspace);
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Letters_typed_into_a_field_do_not_walk_the_joystick()
    {
        var joystick = f.World.CreateObject("Play area", f.Canvas.Transform);
        // First among its siblings, the play area lies beneath the field, so it does not cover it.
        joystick.Transform.SetSiblingIndex(0);
        joystick.AddBehaviour<RectBox>().FillParent();
        var stick = joystick.AddBehaviour<Joystick>();
        var field = Field(Vector2.Zero);

        f.Host.HoldKey(Key.D);
        f.Host.Step();
        Assert.Equal(1f, stick.Horizontal);

        // D stays held to the end of the test, so the changes in Horizontal come from the focus
        // alone.
        field.Focus();
        f.Host.Step();
        Assert.Equal(0f, stick.Horizontal);

        f.Tap(new(900, 900)); // the press lands on the play area and takes the keyboard back
        f.Host.Step();
        Assert.Equal(1f, stick.Horizontal);
    }

    [Fact]
    public void The_caret_is_drawn_only_for_the_field_with_the_keyboard()
    {
        var field = Field(Vector2.Zero);
        var items = new List<DrawItem>();
        f.Display.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.Visual is TextField);

        f.Tap(new(500, 500));
        f.Display.CollectDrawList(items);
        Assert.Contains(items, i => i.Visual == field);
        Assert.True(f.Display.PointerOverControl); // a press on the field is not a press on the play area
    }
}
