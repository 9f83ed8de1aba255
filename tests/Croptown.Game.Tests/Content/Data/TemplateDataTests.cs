/*
 * Checks that the template data drives the game and that bad data is refused. One test changes the
 * built-in JSON, builds a crop field from it and times the ripening; the other breaks two entries
 * and reads the result through both Read and Parse.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Places;

namespace Croptown.Game.Tests.Content.Data;

public class TemplateDataTests
{
    private static readonly Goods tomato = GoodsCatalog.Load().Single(g => g.productName == "Tomato");

    /// <summary>The built-in templates, or with the field's growing time changed as a modder would.</summary>
    private static TemplateData Templates(float? growTime)
    {
        var tree = JsonNode.Parse(ContentData.Text(TemplateData.FileName))!;
        // Only the growing time is replaced, so the planting time stays at 1.5 s: a growTime of 4
        // ripens at 5.5 s.
        if (growTime is { } seconds) tree["field"]!["growTime"] = seconds;
        return TemplateData.Parse(tree.ToJsonString());
    }

    [Theory]
    [InlineData(null, 9.5f)] // built in: planted in 1.5 s, grown in 8
    [InlineData(4f, 5.5f)]
    public void A_field_ripens_on_the_times_its_template_gives(float? growTime, float ripeAfter)
    {
        FarmSlot field = null!;
        Cart worker = null!;
        var w = new GoodsWorld(g =>
        {
            field = g.W.Instantiate(ProductionPrefabs.CropField(tomato, Templates(growTime)), Vector3.Zero, Quaternion.Identity).GetBehaviour<FarmSlot>()!;
            worker = g.AddCarrier("Player", "Player", 10, new Vector3(0, 0, 2));
        });
        w.Step();
        field.workingFarmer = worker.GameObject;

        // The two checks bracket the expected moment by 0.3 s: for 9.5 the field must be unripe at
        // 9.2 s and ripe at 9.8 s.
        w.StepSeconds(ripeAfter - 0.3f);
        Assert.NotEqual(2, field.farmStatus);
        w.StepSeconds(0.6f);
        Assert.Equal(2, field.farmStatus);
    }

    [Fact]
    public void Templates_with_a_fault_are_refused_whole_with_every_fault()
    {
        var tree = JsonNode.Parse(ContentData.Text(TemplateData.FileName))!;
        tree["field"]!["growTime"] = -1;
        tree["truck"]!["duration"] = 0;
        var problems = new ContentProblems();

        // Read collects a problem for each bad entry and returns null, while Parse throws on the
        // same text.
        Assert.Null(TemplateData.Read(tree.ToJsonString(), problems));
        Assert.Equal(["field", "truck"], problems.All.Select(p => p.Entry));
        Assert.Throws<InvalidDataException>(() => TemplateData.Parse(tree.ToJsonString()));
    }
}
