using System.Text;
using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>The global game-data document of this game as plain records, in document order.</summary>
public class GlobalGameData
{
    public List<Game> game;
    public List<Score> score;
    public List<TagRegular> tags_regular;
    public List<TagReward> tags_reward;

    public GlobalGameData(JsonNode? root)
    {
        game = GameDataJson.List(root, "game", node => new Game(node));
        score = GameDataJson.List(root, "score", node => new Score(node));
        tags_regular = GameDataJson.List(root, "tags_regular", node => new TagRegular(node));
        tags_reward = GameDataJson.List(root, "tags_reward", node => new TagReward(node));
    }

    /// <summary>
    /// The record of a service answer. Text that is not JSON, or a document without a game entry (which
    /// could not describe this game), fails with the reason.
    /// </summary>
    public static GlobalGameData Parse(string answer)
    {
        var data = new GlobalGameData(JsonNode.Parse(answer));
        if (data.game.Count == 0) throw new FormatException("the document holds no \"game\" entry.");
        return data;
    }

    public string ScoreList() => ListText(score);
    public string TagsRegularList() => ListText(tags_regular);
    public string TagsRewardList() => ListText(tags_reward);

    public override string ToString() =>
        $"Game: {(game.Count > 0 ? game[0] : null)} || Score: {ScoreList()} || TagsRegular: {TagsRegularList()} || TagsReward: {TagsRewardList()}";

    private static string ListText<T>(List<T> items)
    {
        var text = new StringBuilder(" | ");
        foreach (var item in items) text.Append(item).Append(" | ");
        return text.ToString();
    }
}
