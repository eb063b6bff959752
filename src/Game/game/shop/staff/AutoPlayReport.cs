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

    private readonly Dictionary<CustomerController, float> _waiting = new();
    private readonly List<double> _earnedPerMinute = new();
    private double _lastCoin = double.NaN;
    private double _minuteEarned;
    private Action<double>? _chained;
    private Action<double>? _tracker;
    private IArchitecture? _arch;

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
    public IReadOnlyList<double> EarnedPerMinute => _earnedPerMinute;

    /// <summary>The features the play met, with the minute and level each opened.</summary>
    public AutoPlayUnlocks Unlocks { get; } = new();

    /// <summary>One frame: the coin, the lines' front customers, the stock and the staff's counters.</summary>
    public void Observe(IArchitecture arch, float dt)
    {
        Seconds += dt;
        _arch = arch;
        HookPayments();
        if (arch.GetSystem<UserDataSystem>(autoCreate: false) is { } user && user.GetUserData() is { } data)
        {
            Coin = data.Coin;
            LevelId = data.LevelId;
            if (double.IsNaN(CoinStart))
                CoinStart = Coin;
            if (!double.IsNaN(_lastCoin) && Coin > _lastCoin)
            {
                Earned += Coin - _lastCoin;
                _minuteEarned += Coin - _lastCoin;
            }
            _lastCoin = Coin;
        }
        Unlocks.Observe(arch, Seconds, LevelId);
        CraftLevel = arch.GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 0;
        if (Seconds >= (_earnedPerMinute.Count + 1) * 60.0)
        {
            _earnedPerMinute.Add(_minuteEarned);
            _minuteEarned = 0;
        }
        if (arch.GetSystem<CharacterSystem>(autoCreate: false) is { } characters)
        {
            Staff = characters.StaffCounts;
            Employees = characters.GetEmployeeList().Count - (characters.GetActor() is null ? 0 : 1);
            if (Employees > 0 && double.IsNaN(EmployeesSince))
                EmployeesSince = Seconds;
            var customers = characters.GetCustomerList();
            for (var i = 0; i < customers.Count; i++)
            {
                var c = customers[i];
                if (!c.IsDestroyed && !c.GetIsRemove() && !c.isLeave && c.CheckCanInquire())
                {
                    var waited = _waiting.GetValueOrDefault(c) + dt;
                    _waiting[c] = waited;
                    LongestOrderWait = Math.Max(LongestOrderWait, waited);
                }
                else
                {
                    _waiting.Remove(c);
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

    // every goods payment passes the floor's coin tracker; the one installed before stays called
    private void HookPayments()
    {
        if (ReferenceEquals(ShopFloorPlaces.TrackGetCoin, _tracker) && _tracker is not null)
            return;
        _chained = ShopFloorPlaces.TrackGetCoin;
        _tracker = OnPayment;
        ShopFloorPlaces.TrackGetCoin = _tracker;
    }

    private void OnPayment(double value)
    {
        _chained?.Invoke(value);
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
        if (_arch?.GetSystem<FurnitureSystem>(autoCreate: false) is not { } furniture || SceneFurnituresController.Current is not { } floor)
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
    /// or employee pay; on level 1 the first upgrade not raising the pay of 6; from level 2 the
    /// stock never falling below its cap or no bullets thrown back; tip piles left lying. Empty when all holds.
    /// </summary>
    public List<string> Failures(int customersOnFloor = 0)
    {
        var f = new List<string>();
        for (var i = 0; i < _earnedPerMinute.Count; i++)
        {
            if (_earnedPerMinute[i] <= 0)
                f.Add("no coin earned in minute " + (i + 1));
        }
        if (Earned <= 0)
            f.Add("no coin earned");
        if (LongestOrderWait > OrderWaitLimitSeconds)
            f.Add("a customer waited " + Fmt(LongestOrderWait) + " s for its order to be taken");
        if (Staff.OrdersTaken == 0)
            f.Add("no order was taken");
        if (Staff.Paid + customersOnFloor < Staff.OrdersTaken)
            f.Add(Staff.OrdersTaken + " orders taken but only " + Staff.Paid + " goods paid");
        if (PaymentMismatches > 0)
            f.Add(PaymentMismatches + " payments matched no built piece's pay");
        if (Staff.PaidByLeader == 0)
            f.Add("the leader had nothing paid");
        if (Seconds - EmployeesSince >= EmployeeGraceSeconds && Staff.PaidByEmployees == 0)
            f.Add("the employees had nothing paid");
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

    /// <summary>The report line, with the check's verdict.</summary>
    public string Describe(int customersOnFloor = 0)
    {
        var b = new StringBuilder();
        b.Append("report at ").Append(Fmt(Seconds)).Append(" s, level ").Append(LevelId)
            .Append(": coin ").Append(Fmt(CoinStart)).Append(" -> ").Append(Fmt(Coin)).Append(", earned ").Append(Fmt(Earned))
            .Append(" (per minute ").Append(string.Join(" ", _earnedPerMinute.Select(Fmt))).Append(')')
            .Append("; orders taken ").Append(Staff.OrdersTaken).Append(" (leader ").Append(Staff.OrdersTakenByLeader).Append(", employees ").Append(Staff.OrdersTakenByEmployees).Append(')')
            .Append(", goods paid ").Append(Staff.Paid).Append(" (leader ").Append(Staff.PaidByLeader).Append(", employees ").Append(Staff.PaidByEmployees).Append(')')
            .Append(", payments ").Append(Payments).Append(" (").Append(PaymentMismatches).Append(" off any piece's pay)").Append(", employees ").Append(Employees)
            .Append(", longest order wait ").Append(Fmt(LongestOrderWait)).Append(" s")
            .Append("; tips dropped ").Append(TipsDropped).Append(", collected ").Append(TipsCollected).Append(", lying ").Append(PilesLying)
            .Append("; first upgrade ").Append(FirstUpgradeId ?? "none").Append(" pays ").Append(Fmt(FirstUpgradePayBefore)).Append(" -> ").Append(Fmt(FirstUpgradePayAfter))
            .Append(" (first paid after ").Append(Fmt(FirstPaymentAfterUpgrade)).Append(')')
            .Append("; stock lowest ").Append(StockLowest == int.MaxValue ? "-" : StockLowest.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(StockCap)
            .Append(", bullets thrown ").Append(Staff.BulletsThrown)
            .Append("; talent ").Append(TalentStep ?? "none")
            .Append("; forges ").Append(Forges).Append(", worn ").Append(Worn)
            .Append(", craft level ").Append(CraftLevel)
            .Append("; ").Append(Unlocks.Describe());
        var failures = Failures(customersOnFloor);
        // before the ten minutes of the acceptance run a gap is still open, not a failure
        b.Append(failures.Count == 0 ? "; check passed" : (Seconds < AcceptanceSeconds - 1 ? "; check open: " : "; check FAILED: ") + string.Join("; ", failures));
        return b.ToString();
    }

    internal void Log(IArchitecture arch)
    {
        var onFloor = arch.GetSystem<CharacterSystem>(autoCreate: false)?.GetCustomerList().Count ?? 0;
        TaggedLog.Info(nameof(ShopAutoPlay), Describe(onFloor));
    }

    private static string Fmt(double v) => v.ToString(v >= 100 || v == Math.Floor(v) ? "0" : "0.0", CultureInfo.InvariantCulture);
}
