using System.Text;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.Content.Data;

/// <summary>
/// The data files the world is built from, as their texts: the ones built into the game, or those of a content
/// folder a modder exported and changed. Only the known file names are ever read; every build reads fresh objects
/// from the texts, so a reloaded scene shares nothing with the last one.
/// </summary>
public sealed class GameContent
{
    /// <summary>The files a content folder holds, every one of them.</summary>
    public static readonly IReadOnlyList<string> FileNames = [GoodsCatalog.FileName, UnlockOrderData.FileName, WheelSectorData.FileName, ExcelLanguage.FileName, MapData.FileName, TemplateData.FileName,
        Farms.SecondMap, Farms.SecondUnlockOrder];

    /// <summary>Far beyond any real data file; a larger one is refused rather than read.</summary>
    public const long MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, string> texts;
    private ExcelLanguage? language;

    private GameContent(Dictionary<string, string> texts, string origin)
    {
        this.texts = texts;
        Origin = origin;
    }

    /// <summary>Where the texts came from: "the built-in content" or the folder.</summary>
    public string Origin { get; }

    /// <summary>The content built into the game.</summary>
    public static GameContent BuiltIn => builtIn.Value;

    private static readonly Lazy<GameContent> builtIn = new(() =>
        new GameContent(FileNames.ToDictionary(name => name, ContentData.Text), "the built-in content"));

    /// <summary>The text of one of <see cref="FileNames"/>.</summary>
    public string Text(string fileName) => texts[fileName];

    public IReadOnlyList<Goods> Goods() => GoodsCatalog.Parse(Text(GoodsCatalog.FileName));
    /// <summary>The unlock order of farm <paramref name="farm"/> (from 0).</summary>
    public UnlockOrderData UnlockOrder(int farm = 0) => UnlockOrderData.Parse(Text(Farms.Of(farm).UnlockOrder), Farms.Of(farm).UnlockOrder);
    public WheelSectorData WheelSectors() => WheelSectorData.Parse(Text(WheelSectorData.FileName));
    /// <summary>The map of farm <paramref name="farm"/> (from 0).</summary>
    public MapData Map(int farm = 0) => MapData.Parse(Text(Farms.Of(farm).Map), Farms.Of(farm).Map);
    public TemplateData Templates() => TemplateData.Parse(Text(TemplateData.FileName));

    /// <summary>The language table, read once: labels only read it.</summary>
    public ExcelLanguage Language => language ??= ReadLanguage(Text(ExcelLanguage.FileName), ExcelLanguage.FileName);

    /// <summary>Reads a table as the content check reads it; a text that is not one gives an empty table and a log line.</summary>
    public static ExcelLanguage ReadLanguage(string json, string source)
    {
        var problems = new ContentProblems();
        if (ContentData.TryParse<ExcelLanguage>(json, source, problems) is not { } table)
        {
            Log.Error($"The language table cannot be read ({problems}); texts stay as they are.");
            return new ExcelLanguage();
        }
        table.textLanguages ??= new List<TextLanguage>();
        table.textLanguages.RemoveAll(row => row is null);
        foreach (var row in table.textLanguages)
        {
            row.eng ??= "";
            row.vni ??= "";
        }
        return table;
    }

    /// <summary>
    /// The content of <paramref name="folder"/>: each of <see cref="FileNames"/>, a plain file inside the folder (a link that
    /// leads out of it is refused), none larger than <see cref="MaxFileBytes"/>. Null, with every fault in
    /// <paramref name="problems"/>, when a file cannot be read that way.
    /// </summary>
    public static GameContent? FromFolder(string folder, ContentProblems problems)
    {
        string root;
        try { root = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problems.Add(folder, "", "is no folder name: " + e.Message);
            return null;
        }
        if (!Directory.Exists(root))
        {
            problems.Add(folder, "", "there is no such folder");
            return null;
        }
        var read = new Dictionary<string, string>();
        foreach (var name in FileNames)
            if (ReadFile(root, name, problems) is { } text) read[name] = text;
        return read.Count == FileNames.Count ? new GameContent(read, root) : null;
    }

    private static string? ReadFile(string root, string name, ContentProblems problems)
    {
        var file = new FileInfo(Path.Combine(root, name));
        try
        {
            if (!file.Exists)
            {
                problems.Add(name, "", $"the file is missing from {root} (--export-content writes a whole set)");
                return null;
            }
            if (file.LinkTarget is not null && !Inside(root, file.ResolveLinkTarget(returnFinalTarget: true)?.FullName))
            {
                problems.Add(name, "", "the file is a link that leads out of the content folder");
                return null;
            }
            if (file.Length > MaxFileBytes)
            {
                problems.Add(name, "", $"the file holds {file.Length} bytes, more than the {MaxFileBytes} a data file may");
                return null;
            }
            return File.ReadAllText(file.FullName, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(name, "", "the file cannot be read: " + e.Message);
            return null;
        }
    }

    private static bool Inside(string root, string? path)
    {
        if (path is null) return false;
        string full = Path.GetFullPath(path);
        string folder = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the texts into <paramref name="folder"/> (made if missing) under their file names. A file already there is
    /// left alone and the whole export refused, naming it: an export never writes over a modder's work.
    /// </summary>
    public void Export(string folder, ContentProblems problems)
    {
        try
        {
            string root = Path.GetFullPath(folder);
            foreach (var name in FileNames)
                if (Path.Exists(Path.Combine(root, name)))
                    problems.Add(name, "", $"{root} already holds this file; nothing was written");
            if (problems.Any) return;
            Directory.CreateDirectory(root);
            foreach (var name in FileNames)
                File.WriteAllText(Path.Combine(root, name), Text(name), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problems.Add(folder, "", "the content cannot be written there: " + e.Message);
        }
    }
}
