namespace Croptown.Game.Content.Data;

/// <summary>One fault in the content: the file, the entry in it at fault (empty for the file as a whole) and what is wrong.</summary>
public readonly record struct ContentProblem(string File, string Entry, string Message)
{
    public override string ToString() => Entry.Length == 0 ? $"{File}: {Message}" : $"{File}: {Entry}: {Message}";
}

/// <summary>The faults found in content files; each reader adds what it finds in its own file.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> list = new();

    public IReadOnlyList<ContentProblem> All => list;
    public bool Any => list.Count > 0;

    public void Add(string file, string entry, string message) => list.Add(new ContentProblem(file, entry, message));

    /// <summary>Every fault, one a line.</summary>
    public override string ToString() => string.Join(Environment.NewLine, list);

    /// <summary>Throws the faults when there are any: for content that must be whole before the game builds from it.</summary>
    public void ThrowIfAny()
    {
        if (Any) throw new InvalidDataException(ToString());
    }
}
