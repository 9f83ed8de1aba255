/*
 * Guards the language table, which code addresses by row number. The tests check that ids match
 * positions, that both languages are filled in, that the row constants still point at the right
 * texts, and that bad input gives an empty table or null.
 */
using System.Reflection;
using Croptown.Game.Content.Data;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Services;

public class LanguageTableTests
{
    [Fact]
    public void The_shipped_table_has_every_row_in_both_languages_at_its_own_position()
    {
        var rows = GameContent.BuiltIn.Language.textLanguages;
        Assert.True(rows.Count >= 72);
        // The id has to equal the index because rows are fetched by position; a row inserted or
        // removed without renumbering fails here.
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i, rows[i].id);
            Assert.False(string.IsNullOrWhiteSpace(rows[i].eng), $"row {i} has no English text");
            Assert.False(string.IsNullOrWhiteSpace(rows[i].vni), $"row {i} has no Vietnamese text");
        }
        var goods = GoodsCatalog.Load();
        Assert.Equal("Tomato", rows[goods[0].nameRow].eng);
        Assert.Equal("Mứt", rows[goods[11].nameRow].vni);
    }

    [Fact]
    public void Every_row_the_code_names_is_in_the_table_and_says_what_its_name_says()
    {
        // Reflection collects the constants, so a newly added one is checked without touching this
        // test. NotEmpty is needed because Assert.All passes on an empty list.
        var named = typeof(TextRows).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, f => Assert.NotNull(GameContent.BuiltIn.Language.Row((int)f.GetValue(null)!)));
        // A row inserted in the middle of the table would shift these.
        Assert.Equal("Watch an ad", GameContent.BuiltIn.Language.Row(TextRows.WatchAd)!.eng);
        Assert.Equal("Speed x2", GameContent.BuiltIn.Language.Row(TextRows.SpeedBoost)!.eng);
        Assert.Equal("Machines", GameContent.BuiltIn.Language.Row(TextRows.Machines)!.eng);
    }

    [Fact]
    public void A_damaged_table_reads_as_empty_and_rows_outside_it_are_absent()
    {
        var table = GameContent.ReadLanguage("{ not json", "test");
        Assert.Empty(table.textLanguages);
        Assert.Null(table.Row(0));
        Assert.Null(GameContent.BuiltIn.Language.Row(-1));
        // Count is the first index past the last row, and gives null like -1 does.
        Assert.Null(GameContent.BuiltIn.Language.Row(GameContent.BuiltIn.Language.textLanguages.Count));
    }
}
