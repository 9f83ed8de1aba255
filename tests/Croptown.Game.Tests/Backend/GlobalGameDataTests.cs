/*
 * Checks how GlobalGameData turns a loosely typed JSON document into typed lists and writes them
 * back as one line of text. Most tests go through Read, which calls the constructor and so accepts
 * a document with no game entry; Parse is used where the text itself or the refusal of such a
 * document matters. Together they cover defaults, conversion between JSON kinds, list order, the
 * exact text form and the two kinds of refusal.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Game.Backend;

namespace Croptown.Game.Tests.Backend;

public class GlobalGameDataTests
{
    /// <summary>
    /// The constructor does not insist on a game entry, so small documents holding only the member
    /// under test can be read here, even an empty object.
    /// </summary>
    private static GlobalGameData Read(string json) => new(JsonNode.Parse(json));

    [Fact]
    public void A_full_document_reads_in_document_order_and_writes_its_one_line_text_form()
    {
        var data = GlobalGameData.Parse("""
            {
              "game": [{
                "id": 54, "name": "Croptown", "ads_between_levels": "2", "flag_ad_volume": 1, "flag_admob": 1,
                "flag_loyalty_android": 0, "flag_loyalty_ios": 1, "ad_timer": 45, "android_link": "a://x", "ios_link": "i://x",
                "android_text": "Tell a friend", "ios_text": "Tell a pal", "social_media_image": "img.png", "social_media_text": "My farm",
                "twitter_points": 10, "facebook_points": 20, "share_points": 30, "tac_link": "t://x", "google_play_link": "g://x",
                "app_store_link": "s://x", "play_timer": 50, "reward_timer": 150, "reward_highscore": 500, "device": "desktop"
              }, { "id": 55 }],
              "score": [{ "player": "Mai", "score": 125000 }, { "player": "Tom", "score": -3 }],
              "tags_regular": [{ "tag": "farm" }],
              "tags_reward": []
            }
            """);

        Assert.Equal(new[] { 54, 55 }, data.game.Select(g => g.id));
        var game = data.game[0];
        // These four values are checked directly because the text form below leaves them out.
        // ads_between_levels is kept as text, hence "2" and not 2.
        Assert.Equal(("2", 50, 150, 500), (game.ads_between_levels, game.play_timer, game.reward_timer, game.reward_highscore));
        // Only the first game is written, so id 55 does not appear, and several labels differ from
        // the JSON names, such as tnclink for tac_link. Each list opens with a bar and puts
        // another after every entry, so an empty list is a single bar.
        Assert.Equal(
            "Game: id: 54, name: Croptown, flag_advolume: 1, flag_admob: 1, flag_loyalty_android: 0, flag_loyalty_ios: 1, ad_timer: 45, " +
            "androidlink: a://x, ioslink: i://x, androidtext: Tell a friend, iostext: Tell a pal, socialmediaimage: img.png, socialmediatext: My farm, " +
            "twitterpoints: 10, fbpoints: 20, sharepoints: 30, tnclink: t://x, google_play_link: g://x, app_store_link: s://x, device: desktop" +
            " || Score:  | player: Mai, score: 125000 | player: Tom, score: -3 | " +
            " || TagsRegular:  | tag: farm | " +
            " || TagsReward:  | ",
            data.ToString());
    }

    [Fact]
    public void Missing_and_null_members_take_their_defaults()
    {
        var bare = Read("""{"game":[{}]}""").game[0];
        // ad_timer is the exception among these numbers: it falls back to 30, the others to 0.
        Assert.Equal((0, 30, 0, 0), (bare.id, bare.ad_timer, bare.flag_admob, bare.share_points));
        Assert.Null(bare.name);
        // A null text is written as nothing after its label, so the line keeps its full set of
        // labels.
        Assert.StartsWith("id: 0, name: , flag_advolume: 0, ", bare.ToString());
        Assert.EndsWith(", tnclink: , google_play_link: , app_store_link: , device: ", bare.ToString());

        // An explicit null counts as missing and gives 30, while an explicit 0 on the next line is
        // a real value and stays 0.
        Assert.Equal(30, Read("""{"game":[{"ad_timer":null}]}""").game[0].ad_timer);
        Assert.Equal(0, Read("""{"game":[{"ad_timer":0}]}""").game[0].ad_timer);
        Assert.Null(Read("""{"game":[{"name":null}]}""").game[0].name);
        Assert.Equal(" | ", Read("""{"score":[]}""").ScoreList());
        Assert.Equal(" | ", Read("{}").TagsRewardList());
        Assert.Equal(" | player: , score: 0 | ", Read("""{"score":[{}]}""").ScoreList());
    }

    /// <summary>
    /// Fractions are cut toward zero, so 3.9 gives 3 and -3.9 gives -3, and text may have spaces
    /// around its number. A value of another kind, text without a number, or one too large for an
    /// int such as 1e12 gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("54", 54)]
    [InlineData("\"54\"", 54)]
    [InlineData("\" 7 \"", 7)]
    [InlineData("3.9", 3)]
    [InlineData("\"2.5\"", 2)]
    [InlineData("-3.9", -3)]
    [InlineData("\"abc\"", 0)]
    [InlineData("true", 0)]
    [InlineData("[1]", 0)]
    [InlineData("1e12", 0)]
    public void Whole_numbers_are_read_from_numbers_and_from_text_that_holds_one(string value, int expected) =>
        Assert.Equal(expected, Read($$"""{"game":[{"id":{{value}}}]}""").game[0].id);

    /// <summary>
    /// A JSON string gives its content; other kinds give their JSON text as written. That is why
    /// 1.50 keeps its last zero, which a trip through a number type could lose.
    /// </summary>
    [Theory]
    [InlineData("\"Croptown\"", "Croptown")]
    [InlineData("12", "12")]
    [InlineData("1.50", "1.50")]
    [InlineData("true", "true")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    public void Text_fields_take_the_members_text(string value, string expected) =>
        Assert.Equal(expected, Read($$"""{"game":[{"name":{{value}}}]}""").game[0].name);

    [Fact]
    public void A_list_given_as_an_object_contributes_its_values_in_order_and_other_kinds_contribute_nothing()
    {
        var data = Read("""{"tags_regular":{"b":{"tag":"second"},"a":{"tag":"first"}},"tags_reward":"spin","score":5}""");
        // "b" stands before "a" in the document and stays first: the keys are neither sorted nor
        // used, only their values.
        Assert.Equal(new[] { "second", "first" }, data.tags_regular.Select(t => t.tag));
        Assert.Empty(data.tags_reward);
        Assert.Empty(data.score);
        Assert.Equal(" | tag: second | tag: first | ", data.TagsRegularList());
    }

    [Fact]
    public void An_answer_that_is_not_json_or_describes_no_game_is_refused()
    {
        // Text that is not JSON fails in the parser itself. ThrowsAny also accepts types derived
        // from JsonException, which the parser may throw.
        Assert.ThrowsAny<JsonException>(() => GlobalGameData.Parse("<html>captive portal</html>"));
        Assert.ThrowsAny<JsonException>(() => GlobalGameData.Parse(""));
        // These are all valid JSON, so the refusal is a FormatException instead. They cover a root
        // that is not an object, an empty game list, an empty game object and a missing game
        // member.
        foreach (var document in new[] { "[]", "5", "null", """{"game":[]}""", """{"game":{}}""", """{"score":[{"player":"x"}]}""" })
            Assert.Contains("no \"game\" entry", Assert.Throws<FormatException>(() => GlobalGameData.Parse(document)).Message);
        // Without a game entry the text form still writes, with nothing for the game.
        Assert.Equal("Game:  || Score:  |  || TagsRegular:  |  || TagsReward:  | ", Read("{}").ToString());
    }
}
