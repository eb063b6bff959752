using System.Globalization;
using System.Text;
using IdleGarrow.Progress;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The features the autoplay met: once a game second it asks the unlock checks which features are open, and notes
/// the first second, the minute and the level of each. The minute report lists them; a new one is logged at once.
/// </summary>
public sealed class AutoPlayUnlocks
{
    /// <summary>Seconds of game time between two looks at the checks.</summary>
    public const double LookSeconds = 1;

    /// <summary>The checks, in the order of the unlock table.</summary>
    public static readonly (string Feature, Func<CheckUnlockSystem, bool> Check)[] Checks =
    [
        ("level bonuses", static c => c.CheckLevelBouns()),
        ("level-bonus bank", static c => c.CheckLevelBounsBank()),
        ("video offers", static c => c.CheckRvUnlock()),
        ("profit multipliers", static c => c.CheckAdditionUnlock()),
        ("idle equipment bag", static c => c.CheckIdleEquipmentUnlock()),
        ("street fights", static c => c.CheckBattleUnlock()),
        ("lucky wheel", static c => c.CheckLuckyWheelUnlock()),
        ("idle abilities", static c => c.CheckIdleAbilityUnlock()),
        ("diamond", static c => c.CheckDiamondUnlock()),
        ("daily sign-in", static c => c.CheckSignInUnlock()),
        ("tarot", static c => c.CheckTarotUnlock()),
        ("online-time rewards", static c => c.CheckDurationRewardUnlock()),
        ("battle pass", static c => c.CheckPassUnlock()),
        ("arena", static c => c.CheckPvpUnlock()),
        ("battle supplies", static c => c.CheckSupplyUnlock()),
    ];

    private readonly List<(string Feature, double Second, int Level)> opened = [];
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private double nextLook;

    /// <summary>The features opened so far, in the order they opened: the game second and the level of each.</summary>
    public IReadOnlyList<(string Feature, double Second, int Level)> Opened => opened;

    /// <summary>The features not open yet.</summary>
    public IEnumerable<string> Missing => Checks.Select(c => c.Feature).Where(f => !seen.Contains(f));

    /// <summary>Looks at the checks when a game second has passed since the last look.</summary>
    public void Observe(IArchitecture arch, double seconds, int level)
    {
        if (seconds < nextLook || seen.Count == Checks.Length)
            return;
        nextLook = seconds + LookSeconds;
        if (arch.GetSystem<CheckUnlockSystem>(autoCreate: false) is not { } unlocks || level < 1)
            return;
        foreach (var (feature, check) in Checks)
        {
            if (seen.Contains(feature) || !check(unlocks))
                continue;
            seen.Add(feature);
            opened.Add((feature, seconds, level));
            TaggedLog.Info(nameof(ShopAutoPlay), "unlocked " + feature + " at " + seconds.ToString("0", CultureInfo.InvariantCulture) + " s (minute "
                + (seconds / 60).ToString("0.0", CultureInfo.InvariantCulture) + ", level " + level + ")");
        }
    }

    /// <summary>"unlocks since the last report: ...; still locked: ..." from the <paramref name="from"/>th opened feature on.</summary>
    public string DescribeSince(int from)
    {
        var b = new StringBuilder(from == 0 ? "unlocks: " : "new unlocks: ");
        var opened = this.opened.Skip(from).ToList();
        b.Append(opened.Count == 0 ? "none" : string.Join(", ", opened.Select(o =>
            o.Feature + " " + (o.Second / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min (level " + o.Level + ")")));
        var missing = Missing.ToList();
        if (missing.Count > 0)
            b.Append("; still locked: ").Append(missing.Count).Append(missing.Count <= 3 ? " (" + string.Join(", ", missing) + ")" : "");
        return b.ToString();
    }

    /// <summary>"unlocks: feature minute (level), ...; still locked: ..." for the minute report.</summary>
    public string Describe()
    {
        var b = new StringBuilder("unlocks: ");
        b.Append(opened.Count == 0 ? "none" : string.Join(", ", opened.Select(o =>
            o.Feature + " " + (o.Second / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min (level " + o.Level + ")")));
        var missing = Missing.ToList();
        if (missing.Count > 0)
            b.Append("; still locked: ").Append(string.Join(", ", missing));
        return b.ToString();
    }
}
