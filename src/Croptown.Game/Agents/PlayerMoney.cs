namespace Croptown.Game.Agents;

/// <summary>
/// The amounts of the player's money steps: what one payment into an unlock pad moves, and what one
/// collection from a money pile takes. Each returns the player's side of the step, for the game
/// manager to spend or earn; the routines around them add the bundles, flights and sounds.
/// </summary>
public static class PlayerMoney
{
    /// <summary>
    /// One payment into a pad, returning what leaves the player's <paramref name="money"/>: a whole
    /// bundle while both sides have more than one, else whatever closes the gap. Nothing moves while
    /// either side is empty.
    /// </summary>
    public static float Pay(ref float remain, float money, float pack)
    {
        if (remain <= 0f || money <= 0f) return 0f;
        if (remain >= pack && money > pack)
        {
            remain -= pack;
            return pack;
        }
        if (money > remain)
        {
            float rest = remain;
            remain = 0f;
            return rest;
        }
        remain -= money;
        return money;
    }

    /// <summary>
    /// Money the pile cannot show as bundles (more than <paramref name="pack"/> per slot) goes to the
    /// player at once, leaving the pile at what its slots can show; returns what the player gets.
    /// </summary>
    public static float CreditExcess(ref float pile, float pack, int slots)
    {
        float cap = pack * slots;
        if (pile <= cap) return 0f;
        float excess = pile - cap;
        pile = cap;
        return excess;
    }

    /// <summary>One bundle from the pile: a whole pack, or the rest when less is left; returns what the player gets.</summary>
    public static float TakeBundle(ref float pile, float pack)
    {
        if (pile <= 0f) return 0f;
        if (pile >= pack)
        {
            pile -= pack;
            return pack;
        }
        float rest = pile;
        pile = 0f;
        return rest;
    }
}
