/*
 * Checks how the backend serves its game documents, over HTTP and in the parser directly. Two
 * tests start a whole backend and read video_games/production/{id}: one with the built-in data,
 * one with a temporary data file. The last test calls GameDataCatalog.Parse without a server,
 * because wrong data has to fail with a reason that names its source.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Croptown.Backend.Tests;

public class GameDataServiceTests
{
    [Fact]
    public async Task Serves_the_document_of_this_game_and_404_for_any_other_id()
    {
        await using var backend = await RunningBackend.StartAsync();

        using var answer = await backend.Client.GetAsync("video_games/production/54");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        var document = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
        var game = Assert.Single(document["game"]!.AsArray())!;
        Assert.Equal(54, (int)game["id"]!);
        Assert.Equal("Croptown", (string)game["name"]!);
        Assert.Equal(30, (int)game["ad_timer"]!);
        Assert.Equal(1, (int)game["flag_admob"]!);
        Assert.NotEmpty(document["score"]!.AsArray());
        Assert.NotEmpty(document["tags_regular"]!.AsArray());
        Assert.NotEmpty(document["tags_reward"]!.AsArray());

        // "054" equals 54 as a number and still gets 404, so the id is matched as text. The last
        // entry is "../54" percent-encoded, which must not resolve back to the document.
        foreach (var other in new[] { "55", "054", "54abc", "%2E%2E%2F54" })
        {
            using var missing = await backend.Client.GetAsync("video_games/production/" + other);
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }
    }

    [Fact]
    public async Task Serves_a_data_file_given_in_place_of_the_built_in_one()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The leading comment line is deliberate: the parser has to accept comments in a data
            // file.
            File.WriteAllText(file, """
                // a test's own games
                { "7": { "game": [ { "id": 7, "name": "Seven" } ] }, "8": { "score": [] } }
                """);
            await using var backend = await RunningBackend.StartAsync(gameDataFile: file);
            Assert.Equal("""{"game":[{"id":7,"name":"Seven"}]}""", await backend.Client.GetStringAsync("video_games/production/7"));
            Assert.Equal("""{"score":[]}""", await backend.Client.GetStringAsync("video_games/production/8"));
            // The given file replaces the built-in data instead of adding to it, so 54 is now
            // unknown.
            using var builtIn = await backend.Client.GetAsync("video_games/production/54");
            Assert.Equal(HttpStatusCode.NotFound, builtIn.StatusCode);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("not json", "is not JSON")]
    [InlineData("[1, 2]", "should be a JSON object of documents by game id")]
    [InlineData("""{ "54": [] }""", "the document of game '54' should be a JSON object")]
    public void A_data_file_of_the_wrong_shape_is_refused_with_the_reason(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => GameDataCatalog.Parse(json, "games.json"));
        Assert.Contains(reason, error.Message);
        // The second argument of Parse is only a label here; no such file is opened.
        Assert.StartsWith("games.json", error.Message);
    }
}
