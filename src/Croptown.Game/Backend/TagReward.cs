using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>One of the game-data document's reward tags.</summary>
public class TagReward
{
    public string? tag;

    public TagReward(JsonNode? node) => tag = GameDataJson.Text(node, "tag");

    public override string ToString() => "tag: " + tag;
}
