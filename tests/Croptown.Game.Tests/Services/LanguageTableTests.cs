using Croptown.Game.Services;

namespace Croptown.Game.Tests.Services;

public class LanguageTableTests
{
    [Fact]
    public void The_shipped_table_has_every_row_in_both_languages_at_its_own_position()
    {
        var rows = ExcelLanguage.Authored.textLanguages;
        Assert.True(rows.Count >= 72);
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i, rows[i].id);
            Assert.False(string.IsNullOrWhiteSpace(rows[i].eng), $"row {i} has no English text");
            Assert.False(string.IsNullOrWhiteSpace(rows[i].vni), $"row {i} has no Vietnamese text");
        }
        Assert.Equal("Tomato", rows[1 + 56].eng); // goods names sit at goods id + 56
        Assert.Equal("Mứt", rows[12 + 56].vni);
    }

    [Fact]
    public void A_damaged_table_reads_as_empty_and_rows_outside_it_are_absent()
    {
        var table = ExcelLanguage.FromJson("{ not json", "test");
        Assert.Empty(table.textLanguages);
        Assert.Null(table.Row(0));
        Assert.Null(ExcelLanguage.Authored.Row(-1));
        Assert.Null(ExcelLanguage.Authored.Row(ExcelLanguage.Authored.textLanguages.Count));
    }
}
