using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// The idle equipment screens' red points (science level, craft equipment, craft upgrade), recomputed from the
/// equipment and craft events while a level runs. The equipment feature installs the three checks and hooks its
/// own events with <see cref="RecomputeOn{TEvent}"/>; views are told through <see cref="Refreshed"/>.
/// </summary>
public sealed class RedPointSystem : AbstractSystem
{
    private readonly Dictionary<ERedPoint, bool> redPointDic = new();
    private readonly List<IUnRegister> handlers = new();
    private readonly List<(Type Event, Func<IUnRegister> Register)> extraTriggers = new();

    public Func<bool>? ScienceCanUpgrade { get; set; }
    public Func<bool>? CraftEquipmentCheck { get; set; }
    public Func<bool>? CraftUpgradeCheck { get; set; }

    /// <summary>The VIP system's "a reward can be taken", once the VIP feature connects it.</summary>
    public Func<bool>? VipAnyRewardCanGet { get; set; }

    /// <summary>Raised with the kind after each recomputation (the bag, craft and main top views refresh their points).</summary>
    public event Action<ERedPoint>? Refreshed;

    /// <summary>The bag button of the main top bar refreshes (new equipment, equip, unequip).</summary>
    public event Action? BagRedPointRefresh;

    protected override void OnInit()
    {
        foreach (var k in Enum.GetValues<ERedPoint>())
            redPointDic[k] = false;
        // the mail handling's red point, for the whole run (the head's menu reads the flag when it opens)
        RegisterEvent<Settings.UpdateMailRedPointEvent>(e => MailCallBack(e.state));
    }

    public void AfterSceneInit()
    {
        ClearDataAfterChangeLevel();
        handlers.Add(RegisterEvent<GetNewEquipmentEvent>(_ => BagRedPointRefresh?.Invoke()));
        handlers.Add(RegisterEvent<EquipEquipmentEvent>(_ => { ComputeCraftEquipment(); BagRedPointRefresh?.Invoke(); }));
        handlers.Add(RegisterEvent<DisEquipEquipmentEvent>(_ => { ComputeCraftEquipment(); BagRedPointRefresh?.Invoke(); }));
        foreach (var (_, register) in extraTriggers)
            handlers.Add(register());
        ComputeScienceLevel();
        ComputeCraftEquipment();
        ComputeCraftUpgrade();
    }

    public void ClearDataAfterChangeLevel()
    {
        foreach (var h in handlers)
            h.UnRegister();
        handlers.Clear();
    }

    /// <summary>Recomputes one flag whenever <typeparamref name="TEvent"/> is sent while a level runs.</summary>
    public void RecomputeOn<TEvent>(ERedPoint kind)
    {
        extraTriggers.Add((typeof(TEvent), () => RegisterEvent<TEvent>(_ => Compute(kind))));
    }

    public void Compute(ERedPoint kind)
    {
        switch (kind)
        {
            case ERedPoint.ScienceLevel:
                ComputeScienceLevel();
                break;
            case ERedPoint.CraftEquipment:
                ComputeCraftEquipment();
                break;
            case ERedPoint.CraftUpgrade:
                ComputeCraftUpgrade();
                break;
        }
    }

    private void ComputeScienceLevel() => Set(ERedPoint.ScienceLevel, ScienceCanUpgrade?.Invoke() == true);

    private void ComputeCraftEquipment() => Set(ERedPoint.CraftEquipment, CraftEquipmentCheck?.Invoke() == true);

    private void ComputeCraftUpgrade() => Set(ERedPoint.CraftUpgrade, CraftUpgradeCheck?.Invoke() == true);

    private void Set(ERedPoint kind, bool value)
    {
        redPointDic[kind] = value;
        Refreshed?.Invoke(kind);
    }

    public bool GetRedPointState(ERedPoint kind) => redPointDic.GetValueOrDefault(kind);

    public void LookedRedPoint(ERedPoint kind) => redPointDic[kind] = false;

    public void MailCallBack(bool state) => Set(ERedPoint.Mail, state);

    public void RefreshVipRedPoint()
    {
        var v = VipAnyRewardCanGet?.Invoke() == true;
        if (v != GetRedPointState(ERedPoint.Vip))
            Set(ERedPoint.Vip, v);
    }

    public void RefreshVipRedPointAfterBuy() => Set(ERedPoint.Vip, VipAnyRewardCanGet?.Invoke() == true);

    /// <summary>How many handlers the running level holds (tests: they must not pile up over level changes).</summary>
    internal int HandlerCount => handlers.Count;
}
