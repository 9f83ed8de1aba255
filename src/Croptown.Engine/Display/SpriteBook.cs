namespace Croptown.Engine;

/// <summary>
/// The world's named pictures, which images show through <see cref="Image.Sprite"/>. Content adds them
/// at start; a drawing backend turns each into a texture once, when it first sees it. Headless runs keep
/// only the names. Adding a name again replaces its picture.
/// </summary>
public sealed class SpriteBook : WorldService
{
    private readonly Dictionary<string, SpritePicture> pictures = new(StringComparer.Ordinal);
    private readonly List<string> pending = new();

    private SpriteBook() { }

    /// <summary>The world's sprite book, made the first time anything asks for it.</summary>
    public static SpriteBook Of(World world) => world.GetService<SpriteBook>() ?? world.AddService(new SpriteBook());

    public int Count => pictures.Count;

    public bool Contains(string? name) => name is not null && pictures.ContainsKey(name);

    public void Add(string name, SpritePicture picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        if (pictures.TryGetValue(name, out var old) && ReferenceEquals(old, picture)) return;
        pictures[name] = picture;
        if (!pending.Contains(name)) pending.Add(name);
    }

    /// <summary>Pictures added or replaced since the backend last took them, with their names.</summary>
    public bool HasPending => pending.Count > 0;

    /// <summary>Hands every pending picture to <paramref name="make"/> and forgets that it was pending.</summary>
    public void TakePending(Action<string, SpritePicture> make)
    {
        for (int i = 0; i < pending.Count; i++) make(pending[i], pictures[pending[i]]);
        pending.Clear();
    }
}
