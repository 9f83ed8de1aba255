using System.Text.Json;
using System.Text.Json.Nodes;

namespace Croptown.Backend;

/// <summary>
/// The global game-data documents the game-data service hands out, by game id. The data file is one
/// JSON object whose members are the ids and whose values are the documents.
/// </summary>
public sealed class GameDataCatalog
{
    private const string BuiltInResource = "Croptown.Backend.video_games.json";
    private readonly Dictionary<string, string> documents;

    private GameDataCatalog(Dictionary<string, string> documents) => this.documents = documents;

    /// <summary>The game ids served.</summary>
    public IReadOnlyCollection<string> GameIds => documents.Keys;

    /// <summary>The documents that ship with the service.</summary>
    public static GameDataCatalog BuiltIn()
    {
        using var stream = typeof(GameDataCatalog).Assembly.GetManifestResourceStream(BuiltInResource)
            ?? throw new InvalidOperationException($"The resource {BuiltInResource} is missing from the build.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "the built-in game data");
    }

    /// <summary>Reads a data file; one that cannot be read or is not of that shape fails with the reason.</summary>
    public static GameDataCatalog Load(string path) => Parse(File.ReadAllText(path), path);

    public static GameDataCatalog Parse(string json, string source)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"{source} is not JSON: {e.Message}", e); }
        if (root is not JsonObject games) throw new InvalidDataException($"{source} should be a JSON object of documents by game id.");

        var documents = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, document) in games)
        {
            if (document is not JsonObject) throw new InvalidDataException($"{source}: the document of game '{id}' should be a JSON object.");
            documents[id] = document.ToJsonString();
        }
        return new GameDataCatalog(documents);
    }

    /// <summary>The document of a game as JSON text.</summary>
    public bool TryGet(string gameId, out string document) => documents.TryGetValue(gameId, out document!);
}
