namespace IdleGarrow.State;

/// <summary>
/// A gain the grant reports (category, resource id, amount and the owner's total after it, with its source), sent on
/// the event bus for the analytics track records.
/// </summary>
public readonly record struct RewardGainReport(EResourceType Category, int ResourceId, string Amount, string Remaining, EResourceFromType From, string SubFrom);

/// <summary>A blueprint gain the grant reports (a random blueprint from a box or a reward).</summary>
public readonly record struct BlueprintGainReport(int Count, int From, string ItemId, int Rarity, int Level, int ScienceLevel);
