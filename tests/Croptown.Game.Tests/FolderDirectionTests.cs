using System.Text.RegularExpressions;

namespace Croptown.Game.Tests;

/// <summary>The game's folders use each other one way: each only the folders below it.</summary>
public partial class FolderDirectionTests
{
    /// <summary>Lowest first: a folder may use the folders before it, never those after it.</summary>
    public static readonly string[] Order = { "Backend", "Services", "Motion", "Core", "Places", "Agents", "UI", "Ads", "Content" };

    /// <summary>Uses against the direction still to be broken; none may be added, and one broken must leave this list.</summary>
    private static readonly string[] NotYetOneWay =
    {
        "Agents/CarAnimation.cs uses UI",
        "Core/AwayEarnings.cs uses Agents",
        "Core/AwayEarnings.cs uses Places",
        "Core/DataManager.cs uses Places",
        "Core/GameData.cs uses Places",
        "Places/Cashier.cs uses Agents",
        "Places/Unlock.cs uses UI",
    };

    [Fact]
    public void Every_folder_of_the_game_uses_only_the_folders_below_it()
    {
        var root = Path.Combine(RepoRoot(), "src", "Croptown.Game");
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            faults.AddRange(Faults(relative, File.ReadAllText(file)));
        }
        faults.Sort(StringComparer.Ordinal);
        var added = faults.Except(NotYetOneWay).ToList();
        Assert.True(added.Count == 0, "Uses against the direction " + string.Join(" ← ", Order) + ":\n" + string.Join("\n", added));
        Assert.Equal(Array.Empty<string>(), NotYetOneWay.Except(faults));
    }

    [Theory]
    [InlineData("using Croptown.Game.UI;", "UI")]
    [InlineData("using static Croptown.Game.Agents.PlayerMoney;", "Agents")]
    [InlineData("var ui = global::Croptown.Game.UI.UIManager.instance;", "UI")]
    [InlineData("if (UI.UIManager.instance.Exists()) { }", "UI")] // relative to the game's namespace
    [InlineData("Content.Models.Palette.Grass", "Content")]
    [InlineData("using Croptown.Game.Services;\nusing Croptown.Game.Backend;", "")]
    [InlineData("// UI.UIManager shows it\nvar s = \"Croptown.Game.UI.X\"; /* Agents.Cart */", "")]
    [InlineData("var c = options.Content.Goods; gm.Core.Money();", "")] // members, not folders
    public void A_use_against_the_direction_is_named_with_its_file_and_the_folder_it_uses(string code, string used)
    {
        var faults = Faults("Core/Sample.cs", "namespace Croptown.Game.Core;\n" + code);
        Assert.Equal(used == "" ? Array.Empty<string>() : new[] { "Core/Sample.cs uses " + used }, faults);
    }

    [Fact]
    public void A_file_outside_the_ordered_folders_is_named()
    {
        Assert.Equal(new[] { "Loose.cs is in no folder of the order" }, Faults("Loose.cs", "namespace Croptown.Game;"));
    }

    /// <summary>Each folder above its own that a source file uses, as "file uses folder".</summary>
    public static IEnumerable<string> Faults(string relativePath, string source)
    {
        int slash = relativePath.IndexOf('/');
        int rank = slash < 0 ? -1 : Array.IndexOf(Order, relativePath[..slash]);
        if (rank < 0)
        {
            yield return relativePath + " is in no folder of the order";
            yield break;
        }
        var code = Namespace().Replace(CommentsAndTexts().Replace(source, " "), " ");
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Qualified().Matches(code)) used.Add(m.Groups["folder"].Value);
        foreach (Match m in Relative().Matches(code)) used.Add(m.Groups["folder"].Value);
        foreach (var folder in used)
            if (Array.IndexOf(Order, folder) > rank) yield return relativePath + " uses " + folder;
    }

    // Comments, strings and characters, which name folders without using them.
    [GeneratedRegex("""//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|\$?"(?:[^"\\\n]|\\.)*"|'(?:[^'\\\n]|\\.)+'""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndTexts();

    // The file's own namespace, which names its folder.
    [GeneratedRegex(@"^\s*namespace\s+[\w.]+", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // A using directive or a fully qualified name.
    [GeneratedRegex(@"\bCroptown\.Game\.(?<folder>[A-Z]\w*)")]
    private static partial Regex Qualified();

    // A name qualified from the game's own namespace, such as UI.UIManager inside Croptown.Game.Core.
    [GeneratedRegex(@"(?<![\w.])(?<folder>Backend|Services|Motion|Core|Places|Agents|UI|Ads|Content)\.[A-Z]")]
    private static partial Regex Relative();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Croptown.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Croptown.slnx) is not above " + AppContext.BaseDirectory);
    }
}
