using System.Globalization;
using System.Text;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// What the autoplay saw: the coin earned each minute, the orders the staff took and the goods they had paid, the
/// longest a customer at the front of a line waited for its order to be taken, the tips, the first upgrade of a
/// piece with its payment before and after, the ammunition stock, and the features met with their minutes. <see cref="Failures"/> checks it.
/// </summary>
public sealed class AutoPlayReport
{
    /// <summary>Longer than this at the front of a line without an order taken counts as an order left untaken.</summary>
    public const float OrderWaitLimitSeconds = 30f;

    /// <summary>The length of the acceptance run; reports before it call what is missing "open".</summary>
    public const double AcceptanceSeconds = 600;

    /// <summary>More piles than this on the floor at a report means the autoplay does not collect them.</summary>
    public const int MaxPilesLying = 2;

    private readonly Dictionary<CustomerController, float> waiting = new();
    private readonly List<double> earnedPerMinute = new();
    private double lastCoin = double.NaN;
    private double minuteEarned;
    private IUnRegister? payments;
    private IArchitecture? paymentsOf;
    private IArchitecture? arch;
    // what the minute report told last, so the next tells only what changed
    private readonly Dictionary<string, string> lastLogged = new(StringComparer.Ordinal);
    private int minutesLogged;
    private int unlocksLogged;
    private bool missingLogged;

    public double Seconds { get; private set; }
    public double CoinStart { get; private set; } = double.NaN;
    public double Coin { get; private set; }
    public double Earned { get; private set; }
    public int LevelId { get; private set; }
    public float LongestOrderWait { get; private set; }
    public int Payments { get; private set; }
    public string? FirstUpgradeId { get; private set; }
    public double FirstUpgradePayBefore { get; private set; }
    public double FirstUpgradePayAfter { get; private set; }
    public double PaymentBeforeUpgradeMin { get; private set; } = double.MaxValue;
    public double PaymentBeforeUpgradeMax { get; private set; }
    public double FirstPaymentAfterUpgrade { get; private set; }

    /// <summary>Payments that were neither a built piece's pay nor its double (a perfect).</summary>
    public int PaymentMismatches { get; private set; }
    public int StockLowest { get; private set; } = int.MaxValue;
    public int StockCap { get; private set; }
    public int Employees { get; private set; }

    /// <summary>When the first employee besides the leader stood on the floor; NaN before.</summary>
    public double EmployeesSince { get; private set; } = double.NaN;

    /// <summary>Employees on the floor this long are expected to have had goods paid.</summary>
    public const double EmployeeGraceSeconds = 60;

    /// <summary>The failure of a leader who took no order and had no goods paid for a minute of the level.</summary>
    public const string LeaderIdle = "the leader did no work (no order taken, no goods paid)";

    /// <summary>The failure of employees who took no order and had no goods paid for a minute since their hiring.</summary>
    public const string EmployeesIdle = "the employees did no work (no order taken, no goods paid)";
    public string? TalentStep { get; internal set; }

    /// <summary>The craft level at the last observation.</summary>
    public int CraftLevel { get; private set; }

    /// <summary>Blueprints and random blueprints the autoplay forged.</summary>
    public int Forges { get; internal set; }

    /// <summary>Slots with a worn piece after the autoplay's last equip.</summary>
    public int Worn { get; internal set; }
    public StaffCounters Staff { get; private set; } = new();
    public int TipsDropped { get; private set; }
    public int TipsCollected { get; private set; }

    /// <summary>Piles on the floor now (flying, lying or spent this frame).</summary>
    public int PilesLying { get; private set; }

    /// <summary>The coin earned in each whole minute so far.</summary>
    public IReadOnlyList<double> EarnedPerMinute => earnedPerMinute;

    /// <summary>The features the play met, with the minute and level each opened.</summary>
    public AutoPlayUnlocks Unlocks { get; } = new();

    /// <summary>One frame: the coin, the lines' front customers, the stock and the staff's counters.</summary>
    public void Observe(IArchitecture arch, float dt)
    {
        Seconds += dt;
        this.arch = arch;
        HookPayments(arch);
        if (arch.GetSystem<UserDataSystem>(autoCreate: false) is { } user && user.GetUserData() is { } data)
        {
            Coin = data.Coin;
            NoteLevel(data.LevelId);
            if (double.IsNaN(CoinStart))
                CoinStart = Coin;
            if (!double.IsNaN(lastCoin) && Coin > lastCoin)
            {
                Earned += Coin - lastCoin;
                minuteEarned += Coin - lastCoin;
            }
            lastCoin = Coin;
        }
        Unlocks.Observe(arch, Seconds, LevelId);
        CraftLevel = arch.GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 0;
        if (Seconds >= (earnedPerMinute.Count + 1) * 60.0)
        {
            earnedPerMinute.Add(minuteEarned);
            minuteEarned = 0;
        }
        if (arch.GetSystem<CharacterSystem>(autoCreate: false) is { } characters)
        {
            Staff = characters.StaffCounts;
            NoteEmployees(characters.GetEmployeeList().Count - (characters.GetActor() is null ? 0 : 1));
            var customers = characters.GetCustomerList();
            for (var i = 0; i < customers.Count; i++)
            {
                var c = customers[i];
                if (!c.IsDestroyed && !c.GetIsRemove() && !c.isLeave && c.CheckCanInquire())
                {
                    var waited = waiting.GetValueOrDefault(c) + dt;
                    waiting[c] = waited;
                    LongestOrderWait = Math.Max(LongestOrderWait, waited);
                }
                else
                {
                    waiting.Remove(c);
                }
            }
        }
        if (arch.GetSystem<SceneSystem>(autoCreate: false) is { } values)
        {
            StockCap = values.GetMaxProductMat();
            StockLowest = Math.Min(StockLowest, values.GetProductMat());
        }
        if (arch.GetSystem<ZombieDropSystem>(autoCreate: false) is { } drops)
        {
            TipsDropped = drops.DroppedCount;
            TipsCollected = drops.CollectedCount;
            PilesLying = drops.GetDropList().Count;
        }
    }

    /// <summary>When the level played now started (0 for the first); the staff's counters start again with each level.</summary>
    public double LevelSince { get; private set; }

    // a new level starts its staff anew: the counters restart and its employees are hired again, so the pay checks
    // wait for the new level's own grace instead of judging it by the level left's clock
    internal void NoteLevel(int levelId)
    {
        if (levelId != LevelId && LevelId > 0)
        {
            LevelSince = Seconds;
            EmployeesSince = double.NaN;
        }
        LevelId = levelId;
    }

    // the employees' grace runs from when the first of them stood on this level's floor
    internal void NoteEmployees(int employees)
    {
        Employees = employees;
        if (Employees > 0 && double.IsNaN(EmployeesSince))
            EmployeesSince = Seconds;
    }

    // every goods payment is sent on the container's bus as the floor's coin event
    private void HookPayments(IArchitecture arch)
    {
        if (ReferenceEquals(paymentsOf, arch))
            return;
        payments?.UnRegister();
        paymentsOf = arch;
        payments = arch.RegisterEvent<FloorCoinEarnedEvent>(e => OnPayment(e.Value));
    }

    private void OnPayment(double value)
    {
        Payments++;
        if (!MatchesAPiece(value))
            PaymentMismatches++;
        if (FirstUpgradeId is null)
        {
            PaymentBeforeUpgradeMin = Math.Min(PaymentBeforeUpgradeMin, value);
            PaymentBeforeUpgradeMax = Math.Max(PaymentBeforeUpgradeMax, value);
        }
        else if (FirstPaymentAfterUpgrade == 0)
        {
            FirstPaymentAfterUpgrade = value;
        }
    }

    private bool MatchesAPiece(double value)
    {
        if (arch?.GetSystem<FurnitureSystem>(autoCreate: false) is not { } furniture || SceneFurnituresController.Of(arch) is not { } floor)
            return true;
        foreach (var piece in floor.furnitures)
        {
            if (piece is null)
                continue;
            var pay = furniture.GetFurnitureProfit(piece.furnitureId);
            if (pay > 0 && (value == pay || value == 2 * pay))
                return true;
        }
        return false;
    }

    /// <summary>A piece bought from <paramref name="levelBefore"/>; the first upgrade of a built piece is kept with its payments.</summary>
    public void Bought(string id, int levelBefore, double payBefore, double payAfter)
    {
        if (levelBefore < 1 || FirstUpgradeId is not null)
            return;
        FirstUpgradeId = id;
        FirstUpgradePayBefore = payBefore;
        FirstUpgradePayAfter = payAfter;
    }

    /// <summary>
    /// What went wrong: no coin earned in a whole minute, an order left untaken, goods taken but unpaid, no leader
    /// or employee work (an order taken or goods paid); on level 1 the first upgrade not raising the pay of 6; from level 2 the
    /// stock never falling below its cap or no bullets thrown back; tip piles left lying. Empty when all holds.
    /// </summary>
    public List<string> Failures(int customersOnFloor = 0)
    {
        var f = new List<string>();
        for (var i = 0; i < earnedPerMinute.Count; i++)
        {
            if (earnedPerMinute[i] <= 0)
                f.Add("no coin earned in minute " + (i + 1));
        }
        if (Earned <= 0)
            f.Add("no coin earned");
        if (LongestOrderWait > OrderWaitLimitSeconds)
            f.Add("a customer waited " + Fmt(LongestOrderWait) + " s for its order to be taken");
        if (Staff.OrdersTaken == 0 && Seconds - LevelSince >= EmployeeGraceSeconds)
            f.Add("no order was taken");
        if (Staff.Paid + customersOnFloor < Staff.OrdersTaken)
            f.Add(Staff.OrdersTaken + " orders taken but only " + Staff.Paid + " goods paid");
        if (PaymentMismatches > 0)
            f.Add(PaymentMismatches + " payments matched no built piece's pay");
        // the floor shares the work by who is free when a customer reaches the front: one side may take every order
        // while the other makes and carries every piece of goods, so each side's work is its orders and its goods
        if (Staff.OrdersTakenByLeader + Staff.PaidByLeader == 0 && Seconds - LevelSince >= EmployeeGraceSeconds)
            f.Add(LeaderIdle);
        if (Seconds - EmployeesSince >= EmployeeGraceSeconds && Staff.OrdersTakenByEmployees + Staff.PaidByEmployees == 0)
            f.Add(EmployeesIdle);
        if (LevelId <= 1)
        {
            if (FirstUpgradeId is null)
                f.Add("no piece was upgraded");
            else if (FirstUpgradePayBefore != 6 || FirstUpgradePayAfter <= 6 || PaymentBeforeUpgradeMax > 6 || FirstPaymentAfterUpgrade <= 6)
                f.Add("the first upgrade of piece " + FirstUpgradeId + " changed its pay " + FirstUpgradePayBefore + " -> " + FirstUpgradePayAfter
                    + " (paid before " + PaymentBeforeUpgradeMax + ", first after " + FirstPaymentAfterUpgrade + ")");
            // a tip comes with a 5 % chance per served customer, so ten minutes of one customer at a time may bring none;
            // what must hold is that every pile dropped was collected (piles merge, so collected may be fewer)
            if (TipsDropped > 0 && TipsCollected == 0 && PilesLying == 0)
                f.Add("tips were dropped but no pile was collected");
            if (PilesLying > MaxPilesLying)
                f.Add(PilesLying + " tip piles lie uncollected");
        }
        else
        {
            if (StockLowest >= StockCap)
                f.Add("the stock never fell below its cap " + StockCap);
            if (Staff.BulletsThrown == 0)
                f.Add("no carrier threw a bullet");
        }
        return f;
    }

    /// <summary>The whole report line, with the check's verdict.</summary>
    public string Describe(int customersOnFloor = 0)
    {
        var parts = Segments();
        parts.Insert(1, ("per minute", "per minute " + string.Join(" ", earnedPerMinute.Select(Fmt))));
        parts.Add(("unlocks", Unlocks.Describe()));
        return Line(parts, customersOnFloor);
    }

    /// <summary>
    /// The minute report: the line's head ("report at S s, level N"), only the parts that changed since the last
    /// call (the new minutes' earnings, the new unlocks), and the check's verdict, which is always there.
    /// </summary>
    public string DescribeChanges(int customersOnFloor = 0)
    {
        var parts = Segments();
        var changed = new List<(string Key, string Text)>(parts.Count);
        foreach (var part in parts)
        {
            if (lastLogged.TryGetValue(part.Key, out var last) && last == part.Text)
                continue;
            lastLogged[part.Key] = part.Text;
            changed.Add(part);
        }
        // the lists grow: only their new entries are told
        var minutes = earnedPerMinute.Count;
        if (minutes > minutesLogged)
        {
            changed.Add(("per minute", "earned in minute " + (minutesLogged + 1) + (minutes > minutesLogged + 1 ? "-" + minutes : "")
                + " " + string.Join(" ", earnedPerMinute.Skip(minutesLogged).Select(Fmt))));
            minutesLogged = minutes;
        }
        var opened = Unlocks.Opened.Count;
        if (opened > unlocksLogged || !missingLogged)
        {
            changed.Add(("unlocks", Unlocks.DescribeSince(unlocksLogged)));
            unlocksLogged = opened;
            missingLogged = true;
        }
        if (changed.Count == 0)
            changed.Add(("", "nothing changed"));
        return Line(changed, customersOnFloor);
    }

    // the parts of the report that are told whole each time they change
    private List<(string Key, string Text)> Segments()
    {
        var inv = CultureInfo.InvariantCulture;
        return
        [
            ("coin", "coin " + Fmt(CoinStart) + " -> " + Fmt(Coin) + ", earned " + Fmt(Earned)),
            ("orders", "orders taken " + Staff.OrdersTaken + " (leader " + Staff.OrdersTakenByLeader + ", employees " + Staff.OrdersTakenByEmployees + ")"
                + ", goods paid " + Staff.Paid + " (leader " + Staff.PaidByLeader + ", employees " + Staff.PaidByEmployees + ")"),
            ("payments", "payments " + Payments + " (" + PaymentMismatches + " off any piece's pay)"),
            ("employees", "employees " + Employees),
            ("wait", "longest order wait " + Fmt(LongestOrderWait) + " s"),
            ("tips", "tips dropped " + TipsDropped + ", collected " + TipsCollected + ", lying " + PilesLying),
            ("upgrade", "first upgrade " + (FirstUpgradeId ?? "none") + " pays " + Fmt(FirstUpgradePayBefore) + " -> " + Fmt(FirstUpgradePayAfter)
                + " (first paid after " + Fmt(FirstPaymentAfterUpgrade) + ")"),
            ("stock", "stock lowest " + (StockLowest == int.MaxValue ? "-" : StockLowest.ToString(inv)) + " of " + StockCap + ", bullets thrown " + Staff.BulletsThrown),
            ("talent", "talent " + (TalentStep ?? "none")),
            ("craft", "forges " + Forges + ", worn " + Worn + ", craft level " + CraftLevel),
        ];
    }

    private string Line(List<(string Key, string Text)> parts, int customersOnFloor)
    {
        var b = new StringBuilder();
        b.Append("report at ").Append(Fmt(Seconds)).Append(" s, level ").Append(LevelId).Append(": ");
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0)
                b.Append("; ");
            b.Append(parts[i].Text);
        }
        var failures = Failures(customersOnFloor);
        // before the ten minutes of the acceptance run a gap is still open, not a failure
        b.Append(failures.Count == 0 ? "; check passed" : (Seconds < AcceptanceSeconds - 1 ? "; check open: " : "; check FAILED: ") + string.Join("; ", failures));
        return b.ToString();
    }

    internal void Log(IArchitecture arch)
    {
        var onFloor = arch.GetSystem<CharacterSystem>(autoCreate: false)?.GetCustomerList().Count ?? 0;
        TaggedLog.Info(nameof(ShopAutoPlay), DescribeChanges(onFloor));
    }

    private static string Fmt(double v) => v.ToString(v >= 100 || v == Math.Floor(v) ? "0" : "0.0", CultureInfo.InvariantCulture);
}
