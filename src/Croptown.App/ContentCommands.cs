using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;

namespace Croptown.App;

/// <summary>The content options: write the built-in data files out, check a folder of them, or play from one.</summary>
internal static class ContentCommands
{
    /// <summary>--export-content: the built-in files into <paramref name="folder"/>; 2 when it already holds one of them or cannot take them.</summary>
    public static int Export(string folder)
    {
        var problems = new ContentProblems();
        GameContent.BuiltIn.Export(folder, problems);
        if (problems.Any)
        {
            Console.Error.WriteLine($"The content cannot be exported to {folder}:{Environment.NewLine}{Lines(problems)}");
            return 2;
        }
        Console.WriteLine($"Wrote {string.Join(", ", GameContent.FileNames)} into {Path.GetFullPath(folder)}.");
        return 0;
    }

    /// <summary>--check-content: 0 when the content of <paramref name="folder"/> passes, else 2 with every fault.</summary>
    public static int Check(string folder)
    {
        if (Read(folder) is not { } content) return 2;
        string farms = string.Join("; ", Farms.All.Select((_, i) => FormattableString.Invariant(
            $"{content.UnlockOrder(i).entries.Count} unlock entries on a map of {content.Map(i).props.Count} props and {content.Map(i).customerSpawns.Count} customer spawns")));
        Console.WriteLine(FormattableString.Invariant(
            $"The content in {content.Origin} passes its check: {content.Goods().Count} goods, {content.WheelSectors().sectors.Count} wheel sectors, {content.Language.textLanguages.Count} text rows and {Farms.All.Count} farms: {farms}."));
        return 0;
    }

    /// <summary>
    /// The content of <paramref name="folder"/> when it passes the check; otherwise null, with the refusal written to the
    /// terminal: --check-content and a game started with --content say the same.
    /// </summary>
    public static GameContent? Read(string folder)
    {
        var problems = new ContentProblems();
        var content = GameContent.FromFolder(folder, problems);
        if (content is not null) problems = ContentCheck.Run(content);
        if (!problems.Any) return content;
        Console.Error.WriteLine($"The content in {folder} does not pass its check:{Environment.NewLine}{Lines(problems)}");
        return null;
    }

    private static string Lines(ContentProblems problems) => string.Join(Environment.NewLine, problems.All.Select(p => "  " + p));
}
