using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>One of the game-data document's regular tags.</summary>
public class TagRegular
{
    public string? tag;

    public TagRegular(JsonNode? node) => tag = GameDataJson.Text(node, "tag");

    public override string ToString() => "tag: " + tag;
}
