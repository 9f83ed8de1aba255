using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>The upgrade line of one bought entry and one goods: three levels that raise its sale value.</summary>
public class LevelMangament : Behaviour
{
    public int level;
    public GameObject[] unlocks = Array.Empty<GameObject>();
    public Goods goods = null!;
    public float multiple = 2f;
    public List<float> prices = new();
    public int titleIndex;
    public int type;
    public string sprite = "";
    public bool load;

    protected override void OnEnabled() => UpgradeLines.Of(World).Add(this);

    protected override void OnDisabled() => UpgradeLines.Of(World).Remove(this);

    protected override void OnFirstFrame()
    {
        // Replaces any prices set earlier; an income of 5 gives 500, then 3000.
        prices = new List<float> { goods.income * 100f, goods.income * 100f * 6f };
        foreach (var u in unlocks) u.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!load)
        {
            var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
            // With no record, or after 3 seconds of this session's play, the wait ends and the
            // level stays as it is, so an entry bought later takes nothing from the record.
            if (record is null || GameManager.instance.playTime >= 3f) load = true;
            else if (GameManager.Content(GameObject)?.ActiveInHierarchy == true)
            {
                // Goods 3 reads the third saved level, or 0 when the list is shorter.
                level = GameData.ElementFor(record.levels, goods.id);
                load = true;
            }
        }
        if (load)
            for (int i = 0; i < level && i < unlocks.Length; i++) unlocks[i].SetActive(true);
    }

    /// <summary>What the line's goods sell for at <paramref name="atLevel"/>, as a multiple of their income: 1 before any upgrade.</summary>
    public float IncomeFactor(int atLevel)
    {
        float factor = multiple * atLevel;
        return factor == 0f ? 1f : factor;
    }

    public void Upgrade()
    {
        level += 1;
        // Only requests the save; DataManager writes it in its late frame.
        if (DataManager.instance.Exists()) DataManager.instance.SaveSoon();
    }
}
