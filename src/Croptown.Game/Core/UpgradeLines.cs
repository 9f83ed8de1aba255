using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>
/// The upgrade lines of the bought entries, in the order they were built, so that pricing a basket on
/// every physics step need not search the whole world for them.
/// </summary>
public sealed class UpgradeLines : WorldService
{
    private readonly List<LevelMangament> lines = new();

    public static UpgradeLines Of(World world) => world.GetService<UpgradeLines>() ?? world.AddService(new UpgradeLines());

    /// <summary>The line that prices this goods: of several, the one built last.</summary>
    public LevelMangament? For(int goodsId)
    {
        for (int i = lines.Count - 1; i >= 0; i--)
            if (lines[i].goods is { } goods && goods.id == goodsId) return lines[i];
        return null;
    }

    internal void Add(LevelMangament line)
    {
        if (lines.Contains(line)) return;
        int i = lines.Count;
        while (i > 0 && lines[i - 1].GameObject.Id > line.GameObject.Id) i--;
        lines.Insert(i, line);
    }

    internal void Remove(LevelMangament line) => lines.Remove(line);
}
