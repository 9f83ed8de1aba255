/*
 * Checks how the stored language setting chooses texts and fonts, and how a switch reaches labels
 * that are active, hidden or placed in the world. Each test creates a Fixture, which builds a
 * scene with a manager, a UI and several labels and listens to the log, then steps once so the
 * labels take their text. ChangeLanguage flips the setting between 1 for English and 0 for
 * Vietnamese and stores it. LanguageManager.instance is static and outlives a world, which matters
 * to the last test.
 */
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Services;

public class LanguageTests
{
    /// <summary>
    /// The ids 7 and 3 do not match the positions 0 and 1, so a lookup by id would not find the
    /// rows the labels ask for. The braces add to the list that ExcelLanguage already holds and do
    /// not replace it.
    /// </summary>
    private static readonly ExcelLanguage Table = new()
    {
        textLanguages =
        {
            new TextLanguage { id = 7, eng = "Level", vni = "Cấp độ" },
            new TextLanguage { id = 3, eng = "Claim", vni = "Nhận" },
        },
    };

    private sealed class Fixture
    {
        public readonly TestWorld Host;
        public LanguageManager Manager = null!;
        public UIManager Ui = null!;
        public TextLabel Plain = null!, Outlined = null!;
        public WorldLabel Price = null!;
        public GameObject Popup = null!;
        public TextLabel PopupLabel = null!;
        public readonly List<string> Log = new();

        public Fixture(float? stored)
        {
            var store = KeyValueStore.InMemory();
            // With null the key is left out of the store altogether, which exercises the default
            // and not a stored English.
            if (stored is float value) store.SetFloat(SettingKeys.Language, value);
            Host = new TestWorld(store: store);
            Host.Build(_ =>
            {
                var w = Host.World;
                Manager = w.CreateObject("Language").AddBehaviour(new LanguageManager
                {
                    file = Table,
                    ENOutline = new FontFace("EN bold", Outline: true),
                    VNI = new FontFace("VN plain", Outline: false),
                    VNIOutline = new FontFace("VN bold", Outline: true),
                });
                var canvas = w.CreateObject("Canvas");
                canvas.AddBehaviour<Canvas>();
                Ui = canvas.AddBehaviour(new UIManager { vnmeseImage = w.CreateObject("Flag", canvas.Transform) });
                Plain = Label(w, canvas, "Title", 0, outline: false);
                Outlined = Label(w, canvas, "Button", 1, outline: true);
                Popup = w.CreateObject("Popup", canvas.Transform);
                // The popup is switched off before its label is added, so that label gets no text
                // until the popup is shown.
                Popup.SetActive(false);
                PopupLabel = Label(w, Popup, "Popup title", 0, outline: false);
                var pad = w.CreateObject("Pad price");
                Price = pad.AddBehaviour<WorldLabel>();
                pad.AddBehaviour(new LaguageSetter { notUi = true, index = 1 });
            });
            // Listening starts after the build, so lines written during it are not in the list.
            Engine.Log.Written += Listen;
        }

        private void Listen(LogLevel level, string line) => Log.Add(line);

        /// <summary>
        /// The log event is static, so a fixture left subscribed would go on collecting lines from
        /// other tests. It has to be called by hand; the tests do so before their assertions, so
        /// that a failing one cannot skip it.
        /// </summary>
        public void Dispose() => Engine.Log.Written -= Listen;

        private static TextLabel Label(World w, GameObject parent, string name, int index, bool outline)
        {
            var obj = w.CreateObject(name, parent.Transform);
            var label = obj.AddBehaviour<TextLabel>();
            obj.AddBehaviour(new LaguageSetter { index = index, outline = outline });
            return label;
        }
    }

    [Theory]
    [InlineData(null, "Level")]
    [InlineData(1f, "Level")]
    [InlineData(0.5f, "Level")] // only exactly 0 is Vietnamese
    [InlineData(0f, "Cấp độ")]
    public void The_stored_language_picks_the_column(float? stored, string shown)
    {
        var f = new Fixture(stored);
        f.Host.Step();
        f.Dispose();
        Assert.Equal(shown, f.Manager.GetText(0));
        Assert.Equal(shown, f.Plain.Text);
        Assert.Equal(stored == 0f, f.Ui.vnmeseImage!.ActiveSelf);
    }

    [Fact]
    public void A_switch_rewrites_active_labels_at_once_and_a_popup_shown_later_fetches_its_text()
    {
        var f = new Fixture(null);
        f.Host.Step();
        f.Dispose();
        Assert.Equal(("Level", "Claim", "Claim"), (f.Plain.Text, f.Outlined.Text, f.Price.Text));

        f.Ui.ChangeLanguage();
        // The fallback of -1 differs from both languages, so a missing key cannot pass for a
        // stored value.
        Assert.Equal(0f, f.Host.World.Store.GetFloat(SettingKeys.Language, -1f));
        Assert.Equal(0f, f.Manager.language);
        Assert.Equal(("Cấp độ", "Nhận", "Nhận"), (f.Plain.Text, f.Outlined.Text, f.Price.Text));
        Assert.Equal("", f.PopupLabel.Text); // inactive during the switch

        // The text arrives on activation itself, with no step in between. From then on the popup
        // is active and follows the next switch like the other labels.
        f.Popup.SetActive(true);
        Assert.Equal("Cấp độ", f.PopupLabel.Text);

        f.Ui.ChangeLanguage();
        Assert.Equal(1f, f.Host.World.Store.GetFloat(SettingKeys.Language, -1f));
        Assert.Equal(("Level", "Level"), (f.Plain.Text, f.PopupLabel.Text));
    }

    [Fact]
    public void Outlined_labels_switch_between_the_outlined_fonts_only()
    {
        var f = new Fixture(null);
        f.Host.Step();
        f.Dispose();
        Assert.Equal("EN bold", f.Outlined.Font);
        Assert.True(f.Outlined.HasOutline);
        // The fixture gives the manager no plain English font, and the plain label shows
        // FontNames.Regular. After the switch it takes the plain Vietnamese font, while the
        // outlined label moves from one outlined font to the other.
        Assert.Equal(FontNames.Regular, f.Plain.Font);
        Assert.False(f.Plain.HasOutline);

        f.Ui.ChangeLanguage();
        Assert.Equal(("VN bold", "VN plain"), (f.Outlined.Font, f.Plain.Font));
        Assert.True(f.Outlined.HasOutline);

        f.Ui.ChangeLanguage();
        Assert.Equal("EN bold", f.Outlined.Font);
        Assert.True(f.Outlined.HasOutline);
    }

    [Fact]
    public void Rows_are_found_by_position_not_by_their_authored_id()
    {
        var f = new Fixture(null);
        f.Host.Step();
        f.Dispose();
        Assert.Equal("Claim", f.Manager.GetText(1)); // its id is 3
        Assert.Equal("Level", f.Manager.GetText(0)); // its id is 7
    }

    /// <summary>
    /// Rows 2 and -1 are both missing and give one line each. The third call repeats row 2 and adds
    /// none, hence two lines from three calls. GetText answers a missing row with an empty string.
    /// </summary>
    [Fact]
    public void A_row_outside_the_table_leaves_the_label_alone_and_is_reported_once()
    {
        var f = new Fixture(null);
        f.Host.Step();
        f.Plain.Text = "kept";
        f.Log.Clear();
        f.Manager.SetText(2, f.Plain, false);
        f.Manager.SetText(-1, f.Plain, false);
        f.Manager.SetText(2, f.Plain, false);
        f.Dispose();
        Assert.Equal("kept", f.Plain.Text);
        Assert.Equal(2, f.Log.Count(l => l.Contains("no row")));
        Assert.Equal("", f.Manager.GetText(5));
    }

    /// <summary>
    /// Ten equal calls leave a single line, from the first call, which changes Level to Claim. The
    /// line names the text being replaced and not the new one.
    /// </summary>
    [Fact]
    public void Setting_the_same_text_every_frame_writes_the_log_only_when_it_changes()
    {
        var f = new Fixture(null);
        f.Host.Step();
        f.Log.Clear();
        for (int i = 0; i < 10; i++) f.Manager.SetText(1, f.Plain, false);
        f.Dispose();
        var lines = f.Log.Where(l => l.StartsWith("Text of Title")).ToList();
        Assert.Equal(new[] { "Text of Title: Level" }, lines); // the text it had before
        Assert.Equal("Claim", f.Plain.Text);
    }

    [Fact]
    public void A_label_without_a_manager_is_left_as_it_is()
    {
        LanguageManager.instance = null!; // the slot outlives the worlds of earlier tests
        var host = new TestWorld();
        TextLabel label = null!;
        host.Build(_ =>
        {
            var obj = host.World.CreateObject("Orphan");
            label = obj.AddBehaviour<TextLabel>();
            label.Text = "as authored";
            // Index 0 would be a valid row if a manager were present, so the authored text
            // survives because there is none, not because the row is missing.
            obj.AddBehaviour(new LaguageSetter { index = 0 });
        });
        host.Step();
        Assert.Equal("as authored", label.Text);
    }
}
