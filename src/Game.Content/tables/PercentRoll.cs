namespace IdleGarrow.Tables;

/// <summary>
/// A percentage chance of the tables (such as the tarot rates): a whole number is drawn from 0 to 99 and the roll
/// hits when it is below the rate, so 0 never hits and 100 always does.
/// </summary>
public static class PercentRoll
{
    public static bool Hit(int ratePercent, IRandomSource? random = null) =>
        (random ?? PreloadResourceData.random).Range(0, 100) < ratePercent;
}
