namespace IdleGarrow.Battle;

/// <summary>Whether auto loot breaks a piece down, from the player's settings and what the piece is.</summary>
public static class AutoLootFilter
{
    /// <param name="isAnd">and-mode: every active criterion must accept the piece; or-mode: one is enough.</param>
    /// <param name="low">the piece's rarity is below the selected minimum</param>
    /// <param name="stopBetter">the stop-at-better setting is on</param>
    /// <param name="raises">stop-at-better is on and the piece would raise the hero's power</param>
    /// <param name="empty">no property is selected</param>
    /// <param name="wanted">one of the piece's entries is a selected property</param>
    public static bool BreaksDown(bool isAnd, bool low, bool stopBetter, bool raises, bool empty, bool wanted)
    {
        if (isAnd)
            return low || (stopBetter && !raises) || (!empty && !wanted);
        return low && !(stopBetter && raises) && (empty || !wanted);
    }
}
