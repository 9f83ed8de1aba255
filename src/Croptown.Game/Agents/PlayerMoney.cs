namespace Croptown.Game.Agents;

/// <summary>
/// The amounts of the player's money steps: what one payment into an unlock pad moves, and what one
/// collection from a money pile takes. The routines around them add the bundles, flights and sounds.
/// </summary>
public static class PlayerMoney
{
    /// <summary>
    /// One payment into a pad: a whole bundle while both sides have more than one, else whatever
    /// closes the gap. Nothing moves while either side is empty.
    /// </summary>
    public static void Pay(ref float remain, ref float money, float pack)
    {
        if (remain <= 0f || money <= 0f) return;
        if (remain >= pack && money > pack)
        {
            remain -= pack;
            money -= pack;
        }
        else if (money > remain)
        {
            money -= remain;
            remain = 0f;
        }
        else
        {
            remain -= money;
            money = 0f;
        }
    }

    /// <summary>
    /// Money the pile cannot show as bundles (more than <paramref name="pack"/> per slot) goes to the
    /// player at once, leaving the pile at what its slots can show.
    /// </summary>
    public static void CreditExcess(ref float pile, ref float money, float pack, int slots)
    {
        float cap = pack * slots;
        if (pile <= cap) return;
        money += pile - cap;
        pile = cap;
    }

    /// <summary>One bundle from the pile: a whole pack, or the rest when less is left.</summary>
    public static void TakeBundle(ref float pile, ref float money, float pack)
    {
        if (pile <= 0f) return;
        if (pile >= pack)
        {
            pile -= pack;
            money += pack;
        }
        else
        {
            money += pile;
            pile = 0f;
        }
    }
}
