/*
 * Reads a player and score pair from one JSON node through GameDataJson; a missing player stays
 * null, a missing score becomes 0.
 */
using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>One line of the game-data document's high-score list.</summary>
public class Score
{
    public string? player;
    public int score;

    public Score(JsonNode? node)
    {
        player = GameDataJson.Text(node, "player");
        score = GameDataJson.Int(node, "score");
    }

    public override string ToString() => $"player: {player}, score: {GameDataJson.Plain(score)}";
}
