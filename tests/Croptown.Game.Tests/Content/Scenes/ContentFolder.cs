using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Game.Content.Data;

namespace Croptown.Game.Tests.Content.Scenes;

/// <summary>A content folder holding an export of the built-in content, whose files a test changes through their JSON.</summary>
public sealed class ContentFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "croptown-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        var problems = new ContentProblems();
        GameContent.BuiltIn.Export(Path, problems);
        Assert.False(problems.Any, problems.ToString());
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Changes one file as a JSON tree (comments are dropped on the way).</summary>
    public void Change(string name, Action<JsonNode> change)
    {
        var tree = JsonNode.Parse(System.IO.File.ReadAllText(File(name)), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        change(tree);
        System.IO.File.WriteAllText(File(name), tree.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The entry of the unlock order with this name, to change in place.</summary>
    public static JsonNode Entry(JsonNode order, string name) => order["entries"]!.AsArray().First(e => (string?)e!["name"] == name)!;

    /// <summary>The goods with this id.</summary>
    public static JsonNode Goods(JsonNode goods, int id) => goods["goods"]!.AsArray().First(g => (int)g!["id"]! == id)!;

    /// <summary>The folder's content, failing the test when it cannot be read.</summary>
    public GameContent Read()
    {
        var problems = new ContentProblems();
        var content = GameContent.FromFolder(Path, problems);
        Assert.True(content is not null, problems.ToString());
        return content;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
