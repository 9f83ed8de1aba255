using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>
/// One tab of the upgrade window: a row for every upgrade line of its tab number, laid out again each time the
/// tab is shown so it follows newly bought entries; the rows come from their template's pool.
/// </summary>
public class GetUpgradeForTab : Behaviour
{
    /// <summary>Tab whose lines keep the unlock order instead of the goods order.</summary>
    public const int UnlockOrderTab = 3;

    public List<LevelMangament> levelMangaments = new();
    /// <summary>Template of one row; it carries an <see cref="UpgradeItem"/>.</summary>
    public Prefab? itemPrefab;
    /// <summary>Where the rows go.</summary>
    public Transform? contents;
    public int type;

    protected override void OnEnabled() => UpdateList();

    protected override void OnFirstFrame() => UpdateList();

    public void UpdateList()
    {
        levelMangaments.Clear();
        if (contents is not null)
        {
            for (int i = contents.ChildCount - 1; i >= 0; i--)
            {
                // Out of the list at once, so it takes no room while it waits for the end of the frame, and
                // then back to its template's pool: opening the window again builds no row.
                var row = contents.GetChild(i).GameObject;
                row.Transform.SetParent(null, keepWorldPose: false);
                World.Destroy(row);
            }
        }

        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        foreach (var entry in gm.unlockOrder)
        {
            var line = entry.GetBehaviour<LevelMangament>();
            if (line is not null && line.type == type) levelMangaments.Add(line);
        }
        if (type != UnlockOrderTab) InGoodsOrder(levelMangaments);

        if (itemPrefab is null || contents is null)
        {
            if (levelMangaments.Count > 0) Log.Warning($"The upgrade tab '{GameObject.Name}' has no row template or no place for rows; it shows none.");
            return;
        }
        foreach (var line in levelMangaments)
        {
            var row = World.Spawn(itemPrefab, contents);
            var item = row.GetBehaviourInChildren<UpgradeItem>(includeInactive: true);
            if (item is null)
            {
                Log.Warning($"The row template '{itemPrefab.Name}' has no upgrade row; the tab '{GameObject.Name}' shows it empty.");
                continue;
            }
            item.levelMangament = line;
        }
    }

    /// <summary>Sorts by goods id in place, keeping the unlock order among equals (a few lines: an insertion sort).</summary>
    private static void InGoodsOrder(List<LevelMangament> lines)
    {
        for (int i = 1; i < lines.Count; i++)
        {
            var line = lines[i];
            int j = i - 1;
            for (; j >= 0 && lines[j].goods.id > line.goods.id; j--) lines[j + 1] = lines[j];
            lines[j + 1] = line;
        }
    }
}
