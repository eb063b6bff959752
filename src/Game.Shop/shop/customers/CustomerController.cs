using System.Numerics;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A paying visitor of the shop floor: it walks in, queues at a counter or serves itself at an automatic piece,
/// pays coin for every item, may drop a tip, shows emotes and leaves. One that bought a weapon hunts the zombies of
/// the area under attack with it; an area guard (<see cref="isAreaCustomer"/>) patrols a captured area's post.
/// Pooled: every set-up resets what the states rely on.
/// </summary>
public sealed partial class CustomerController : IdleAttackBase<CustomerController>
{
    public const string FloatNodeName = "FloatNode";
    public const float ResetSpeed = 7f;
    public const string CoinIcon = "icon_03";

    // PERF: one instance of each event, filled before every send; the filled one is each customer's own (a shared
    // one was filled by the customers of every host in a process at once)
    private readonly InquireEvent inquireEvent = new();
    private static readonly InquireTotalFinishEvent inquireTotalFinishEvent = new();

    public bool isAreaCustomer;
    public ECustomerType customerType;
    public bool isCharge;
    public ECustomerStage currentStateType;
    public bool isPerfectWeapon;
    public bool isWeapon;
    public int ownerId;
    public bool isReset;
    public bool isLeave;

    private readonly RequirementData requirementData = new();
    private Transform? floatNode;
    private RequirementTip? requirementTip;
    private ICustomerQueue? customerTargetPointController;
    private IFurniturePart? furniturePartController;
    private int currentEmojiCount;
    private int currentTargetPointIndex;
    private GameObject? perfectEffect;
    private IdleEquipmentTemplate? equipmentConfig;
    private CustomerTemplate? config;
    private float defaultSpeed;
    private readonly List<EmojiTip> emojiTips = new(4);
    private Action? emojiEnd;
    private int use;

    /// <summary>The customers' rolls of <paramref name="architecture"/> (or a test's own).</summary>
    internal static IRandomSource RollsOf(IArchitecture architecture) => ShopRolls.Of(architecture).Customers;

    /// <summary>The draw of this customer's rolls (percent rolls, emotes, goodbyes, damage).</summary>
    internal IRandomSource Rolls => RollsOf(GetArchitecture());

    /// <summary>The economy the customers pay into: that of this customer's container's character system.</summary>
    public IShopEconomy? Economy => Characters?.Economy;

    /// <summary>The scene the customers walk in: that of this customer's container's character system.</summary>
    public IShopFloorScene? Scene => Characters?.Scene;

    /// <summary>The character system of this customer's container.</summary>
    private CharacterSystem? Characters => GetSystem<CharacterSystem>(autoCreate: false);

    /// <summary>The live enemy system of this customer's container.</summary>
    internal IdleEnemySystem? Enemies => IdleEnemySystem.Of(ArchitectureScope.Of(this));

    /// <summary>The floor's services of this customer's container.</summary>
    private IShopFloorServices Floor => ShopFloor.Of(GetArchitecture());

    protected override void OnCreate()
    {
        base.OnCreate();
        floatNode = Transform.Find(FloatNodeName) ?? Transform;
        emojiEnd = EmojiEnd;
        _stateMachine = new StatusMachine<CustomerController>();
        _stateMachine.AddState(new CustomerFight(this));
        _stateMachine.AddState(new CustomerIdle(this));
        _stateMachine.AddState(new CustomerToTargetLocation(this));
        _stateMachine.AddState(new CustomerAutoCollect(this));
        _stateMachine.AddState(new CustomerCheckEnemy(this));
        _stateMachine.AddState(new CustomerDead(this));
        _stateMachine.AddState(new CustomerWaitingCheck(this));
        _stateMachine.AddState(new CustomerPatrol(this));
        _stateMachine.AddState(new CustomerToIdleEnemy(this));
        if (Architecture.CurrentArchitecture is not null)
            RegisterEvent<CustomerLeaveEvent>(OnCustomerLeave).UnRegisterWhenSceneObjectDestroyed(this);
    }

    // ---- set-up ----

    /// <summary>A regular (kind 0) or idle-event (kind 1) customer of a customer row. False (logged) when the scene
    /// or the economy cannot take it; the customer is then freed.</summary>
    public bool SetData(int uid, CustomerTemplate config)
    {
        EnsureCreated();
        ResetCommon(uid);
        this.config = config;
        ChangeSkin(config.skinName ?? string.Empty);
        SetLife((int)(config.healthPoint * (Economy?.GetIdleAbilityValue(CustomerAbility.CustomerHp) ?? 1f)));
        currentStateType = ECustomerStage.ToQueue;
        if (Economy is not { } economy || !economy.TryGetRequirement(customerType == ECustomerType.IdleEvent, out var id, out var count))
        {
            FailSetUp("no wish can be made (no economy or nothing to sell)");
            return false;
        }
        requirementData.SetData(id, count);
        if (_navMeshAgent is { } agent)
            agent.Speed = config.moveSpeed;
        var part = economy.IsAuto(id) ? economy.GetRandomFurniturePart(id) : null;
        if (part is not null)
        {
            part.IsUsed = true;
            furniturePartController = part;
            currentStateType = ECustomerStage.SelfService;
            ShowRequirementTip();
            ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(part.InteractionPoint));
            return true;
        }
        var line = LowestQueue();
        if (line is null || !line.TryGetPointPosition(line.GetCurrentLastPointIndex(), out var place))
        {
            FailSetUp("the scene has no counter queue with places");
            return false;
        }
        customerTargetPointController = line;
        currentTargetPointIndex = line.GetCurrentLastPointIndex();
        line.ChangeCurrentLastPointIndex(1);
        ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(place));
        return true;
    }

    /// <summary>A car-event customer (kind 2): served where it stands at the car-event queue, wanting the event's items.</summary>
    public bool SetData(int uid) => SetCarData(uid, null, Floor.EventTargetCount());

    /// <summary>A car-event customer that wants <paramref name="count"/> of <paramref name="wish"/> (one that takes
    /// over what a lost one still wanted), or of a wish of its own when that is null.</summary>
    internal bool SetCarData(int uid, string? wish, int count)
    {
        EnsureCreated();
        ResetCommon(uid);
        currentStateType = ECustomerStage.Served;
        var id = wish;
        if (Economy is null || (id is null && !Economy.TryGetRequirement(true, out id, out _)))
        {
            FailSetUp("no wish can be made for the car event");
            return false;
        }
        requirementData.SetData(id, count);
        customerTargetPointController = Scene?.CarEventCustomerPoint;
        ShowRequirementTip();
        ChangeState(CharacterState.CustomerIdle);
        return true;
    }

    private void ResetCommon(int uid)
    {
        use++;
        Init();
        ResetSkin();
        _currentWeaponInfo = null;
        currentPointController = null;
        isAreaCustomer = false;
        DetachEmojis();
        HideRequirementTip();
        _stateMachine?.ClearStatus(false);
        requirementData.ClearData();
        customerTargetPointController = null;
        furniturePartController = null;
        currentTargetPointIndex = 0;
        currentEmojiCount = 0;
        equipmentConfig = null;
        isCharge = isLeave = isPerfectWeapon = isWeapon = isReset = false;
        _isDead = false;
        ownerId = uid;
    }

    private static readonly HostValue<HashSet<string>> reportedFailuresValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> reportedFailures => reportedFailuresValue.Value;

    // bad scene or table data: one line per cause, and the customer goes back at the next pass
    private void FailSetUp(string why)
    {
        if (reportedFailures.Add(why))
            LogError("a customer cannot be set up: " + why);
        Free();
    }

    private ICustomerQueue? LowestQueue()
    {
        var queues = Scene?.CustomerQueues;
        if (queues is null)
            return null;
        ICustomerQueue? best = null;
        for (var i = 0; i < queues.Count; i++)
        {
            var q = queues[i];
            if (q is not null && (best is null || q.GetCurrentLastPointIndex() < best.GetCurrentLastPointIndex()))
                best = q;
        }
        return best;
    }

    // ---- serving ----

    public bool CheckCanInquire() => requirementData.CheckCanInquire() && currentStateType == ECustomerStage.Queued && currentTargetPointIndex <= 0;

    public void SetHaveEmployeeComeCheck() => requirementData.SetHaveEmployeeComeCheck();

    public bool CheckCanTransport() => requirementData.CheckCanTransport() && currentStateType == ECustomerStage.Served;

    public void AddTransportEmployeeCount() => requirementData.AddTransportEmployeeCount();

    public bool CheckCanCarry() => requirementData.CheckCanCarry();

    public void AddCarryEmployeeCount() => requirementData.AddCarryEmployeeCount();

    public void CarryFinish() => requirementData.CarryFinish();

    public RequirementData GetRequirementData() => requirementData;

    public ICustomerQueue? GetCustomerTargetPointController() => customerTargetPointController;

    public IFurniturePart? GetFurniturePartController() => furniturePartController;

    public Transform GetFloatTipNode() => floatNode ?? Transform;

    public bool CheckIsFirstCustomer() => currentTargetPointIndex <= 0;

    public int CurrentTargetPointIndex => currentTargetPointIndex;

    public int CurrentEmojiCount => currentEmojiCount;

    public RequirementTip? RequirementTip => requirementTip;

    public IdleEquipmentTemplate? EquipmentConfig => equipmentConfig;

    public int Hp => hp;

    /// <summary>
    /// Which use of this pooled object is the current one: it changes at every set-up and every free, so whoever
    /// holds on to a customer (an employee's job) can tell that the customer it meant has gone.
    /// </summary>
    public int Use => use;

    /// <summary>
    /// The customer still holds a place of the spawn budget: a regular customer until its wish is paid (the payment
    /// gives the place back).
    /// </summary>
    public bool HoldsBudgetPlace => !_isRemove && customerType == ECustomerType.Regular && requirementData.GetRequirementCount() > 0;

    /// <summary>The customer still waits for goods: it is on the floor and its wish is not paid up.</summary>
    public bool WaitsForGoods => !_isRemove && requirementData.GetRequirementCount() > 0;

    /// <summary>One delivered item is paid (by an employee, or the leader when <paramref name="isActor"/>); true when the wish is complete.</summary>
    public bool TransportFinish(bool isActor)
    {
        // a wish already paid up owes nothing: an item that comes late (a second deliverer of the same item, staff
        // that took the order before another served it) is neither paid nor gives the customer's place back again
        if (requirementData.GetRequirementCount() <= 0)
            return false;
        var id = requirementData.GetRequirementId();
        Pay(id, isActor);
        if (customerType == ECustomerType.CarEvent)
            Floor.ChangeEventProgress(1);
        if (!requirementData.TransportFinish())
        {
            RefreshRequirementTip();
            SendInquire(id);
            return false;
        }
        if (customerType == ECustomerType.CarEvent)
        {
            requirementData.ClearData();
            HideRequirementTip();
            Free();
            return true;
        }
        if (Economy?.IsWeapon(id) == true)
        {
            isWeapon = true;
            DoCheckWeapon(id);
            isCharge = Floor.IsEnemyEventRunning();
            if (isCharge)
                GoCharge();
            else if (Floor.IsEquipmentGuideCompleted() || Economy.CurrentLevelKey != "3")
                ChangeState(CharacterState.CustomerCheckEnemy);
            else
                LeaveDirect();
        }
        else
        {
            LeaveDirect();
        }
        CheckDrop();
        requirementData.ClearData();
        Characters?.ClearStandGoods(ownerId);
        HideRequirementTip();
        if (customerTargetPointController is { } line)
        {
            line.ChangeCurrentLastPointIndex(-1);
            customerTargetPointController = null;
            line.CustomerLeave();
        }
        if (customerType == ECustomerType.Regular)
            Characters?.ChangeCustomerBudget(1);
        SendEvent(inquireTotalFinishEvent);
        GoodbyeRoll();
        if (customerType == ECustomerType.IdleEvent)
            Floor.ChangeEventProgress(1);
        SendInquire(id);
        return true;
    }

    private void SendInquire(string id)
    {
        inquireEvent.furnitureId = id;
        inquireEvent.count = 1;
        SendEvent(inquireEvent);
    }

    private void Pay(string id, bool isActor)
    {
        Floor.PlaySound("SFX_Common_UI_CashClaim", GetPosition());
        var economy = Economy;
        if (economy is null)
            return;
        var value = economy.GetFurnitureProfit(id);
        var chance = economy.GetTotalAttributeByType(EIdleEquipmentAttribute.DoublePay) + (isActor ? economy.GetTotalAttributeByType(EIdleEquipmentAttribute.OwnDoublePay) : 0) + economy.GetIdleAbilityValue(CustomerAbility.ExtraMakePerfect);
        if (GameUtils.CheckCommonRandom(chance, Rolls))
        {
            value *= 2;
            ShowPerfect();
        }
        FeatureUtils.ShowJumpTip(JumpTexts.Plus(value), CoinIcon, GetFloatTipNode().Position);
        economy.ChangeCoin(value);
        SendEvent(new FloorCoinEarnedEvent(value));
    }

    private void LeaveDirect()
    {
        isLeave = true;
        WalkTo(Scene?.CustomerDirectLeavePoint, "direct leave point");
    }

    // an enemy event gathers the armed customers at the wait points before they charge together
    private void GoCharge()
    {
        currentStateType = ECustomerStage.Charging;
        var characters = Characters;
        if (characters?.GetCurrentChargePoint() is not { } point)
        {
            // no wait points: the customer hunts on its own
            currentStateType = ECustomerStage.Served;
            ChangeState(CharacterState.CustomerCheckEnemy);
            return;
        }
        ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(point.Position));
        characters.AddChargeCustomerToMoveList(this);
    }

    /// <summary>Walks to a scene point; without it the customer cannot get anywhere and is freed (logged).</summary>
    internal void WalkTo(Transform? point, string what)
    {
        if (point is null)
        {
            LogError("the scene has no " + what + "; customer " + ownerId + " is removed");
            Free();
            return;
        }
        ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(point.Position));
    }

    private void GoodbyeRoll()
    {
        var a = Rolls.Range(0, 100);
        if (a <= 30)
        {
            var b = Rolls.Range(0, 30);
            ShowEmoji(b <= 9 ? "emoji06" : b <= 19 ? "emoji04" : "emoji03", 2f);
        }
        else if (a <= 60)
        {
            var b = Rolls.Range(0, 30);
            FeatureUtils.ShowDialogTip(GameUtils.GetLanguage(b <= 9 ? "20003" : b <= 19 ? "20004" : "20005"), GetFloatTipNode(), 3f);
        }
    }

    /// <summary>A chance of a coin tip dropped where the customer stands.</summary>
    public void CheckDrop()
    {
        if (Economy is not { } economy)
            return;
        var r = Rolls.Range(0f, 100f);
        if (r >= economy.GetIdleAbilityValue(CustomerAbility.ProbabilityOfTip) * 100f)
            return;
        Floor.CreateDropObj(GetPosition(), TipAmount(economy));
    }

    /// <summary>
    /// The coins of one tip: the income of <see cref="IShopEconomy.DropCoinCountFactor"/> seconds times the
    /// tip-rate factor (which already includes the 1), at least 1.
    /// </summary>
    public static double TipAmount(IShopEconomy economy) =>
        Math.Max(economy.GetAllFurnitureSecondProfit() * economy.DropCoinCountFactor * economy.GetIdleAbilityValue(CustomerAbility.RateOfGivingTip), 1d);

    /// <summary>Takes the weapon of the bought product: its fight data and its picture in the hand (glowing when perfect).</summary>
    public void DoCheckWeapon() => DoCheckWeapon(requirementData.GetRequirementId());

    private void DoCheckWeapon(string id)
    {
        // the piece worn on the product's furniture, else the furniture's own weapon
        TakeWeapon(Equipment.EquipmentFormulas.GetIdleEquipmentConfigByFurnitureId(GetArchitecture(), id), isPerfectWeapon);
    }

    /// <summary>Carries <paramref name="equipment"/>: its show-info row's fight data and its hand picture.</summary>
    public void TakeWeapon(IdleEquipmentTemplate? equipment, bool isPerfect)
    {
        equipmentConfig = equipment;
        _currentWeaponInfo = equipment is null ? null : PreloadResourceData.weaponInfoDic.GetValueOrDefault(equipment.weaponShowInfo);
        if (equipment is not null)
            ChangeWeapon(equipment, isPerfect);
    }

    public int GetCurrentWeaponSlot() => equipmentConfig?.slot ?? 1;

    // ---- self-service ----

    public void ToAutoCollect()
    {
        var economy = Economy;
        var id = requirementData.GetRequirementId();
        var instant = economy is not null && GameUtils.CheckCommonRandom(economy.GetIdleAbilityValue(CustomerAbility.FinishWeapon) * 100f + economy.GetTotalAttributeByType(EIdleEquipmentAttribute.QuickCollect), Rolls);
        var time = economy?.GetFurnitureProfitTime(id, false) ?? 0f;
        ChangeState(CharacterState.CustomerAutoCollect, StateArgs.For(time, instant));
    }

    internal void OnAutoCollectFinish()
    {
        // as for a late delivery: a cycle that ends after the wish is paid up pays nothing and gives no place back
        if (requirementData.GetRequirementCount() <= 0)
            return;
        var id = requirementData.GetRequirementId();
        Pay(id, false);
        if (!requirementData.TransportFinish())
        {
            ToAutoCollect();
            return;
        }
        if (furniturePartController is { } part)
            part.IsUsed = false;
        furniturePartController = null;
        Characters?.ChangeCustomerBudget(1);
        currentStateType = ECustomerStage.Served;
        if (Economy?.IsWeapon(id) == true)
        {
            isWeapon = true;
            isCharge = Floor.IsEnemyEventRunning();
            DoCheckWeapon(id);
            if (isCharge)
                GoCharge();
            else
                ChangeState(CharacterState.CustomerCheckEnemy);
        }
        else
        {
            LeaveDirect();
        }
        requirementData.ClearData();
        CheckDrop();
    }

    // ---- queue ----

    private void OnCustomerLeave(CustomerLeaveEvent e)
    {
        if (_isRemove || customerTargetPointController is null || !ReferenceEquals(e.targetPoint, customerTargetPointController))
            return;
        MoveUp();
    }

    /// <summary>A customer ahead of this one in <paramref name="line"/>, at <paramref name="index"/>, left it: this one
    /// moves up a place when it stood behind.</summary>
    internal void OnQueueGap(ICustomerQueue line, int index)
    {
        if (_isRemove || !ReferenceEquals(line, customerTargetPointController) || currentTargetPointIndex <= index)
            return;
        MoveUp();
    }

    private void MoveUp()
    {
        currentTargetPointIndex--;
        var line = customerTargetPointController!;
        if (line.CheckNeedMoveToNext(currentTargetPointIndex) && line.TryGetPointPosition(currentTargetPointIndex, out var place))
            ChangeState(CharacterState.CustomerToTargetLocation, StateArgs.At(place));
    }

    // ---- a failed step ----

    /// <summary>Who and where the customer is, for a log line: its uid, kind, stage and state.</summary>
    public string Describe() =>
        "customer " + ownerId + " (" + customerType + ", " + currentStateType + (isLeave ? ", leaving" : "") + ", in " + GetCurrentCharacterState() + ")";

    /// <summary>
    /// The customer's step failed: it leaves the floor at once and gives back what it held, so the floor does not
    /// run short for the rest of the level. Its queue place closes up (those behind move up), a self-service part is
    /// freed and the charge lists and stands forget it (by <see cref="Free"/>), an unpaid regular's budget place
    /// comes back (an unpaid event customer's event gets a new customer for what it still wanted), a guard's post is
    /// left for the next guard, and an employee taking its order or bringing its goods finds it gone
    /// (<see cref="Use"/> moves on) and drops the job without paying anything.
    /// </summary>
    internal void LeaveAfterFault()
    {
        var givesPlace = HoldsBudgetPlace;
        // the items an event customer still wanted: its event counts them to finish
        var owedToEvent = !_isRemove && (customerType is ECustomerType.IdleEvent or ECustomerType.CarEvent) ? requirementData.GetRequirementCount() : 0;
        var kind = customerType;
        var wish = requirementData.GetRequirementId();
        var line = customerTargetPointController;
        var index = currentTargetPointIndex;
        customerTargetPointController = null;
        requirementData.ClearData();
        var characters = Characters;
        // the car event's customer stands at the event's own place, which its set-up never counted in
        if (line is not null && customerType != ECustomerType.CarEvent)
        {
            line.ChangeCurrentLastPointIndex(-1);
            characters?.CloseQueueGap(line, index);
        }
        if (givesPlace)
            characters?.ChangeCustomerBudget(1);
        // an idle event counts its customers' paid wishes (the car event its customer's paid items) to finish, and
        // regular customers wait for a customer event's end: a lost one is replaced while the event runs
        if (owedToEvent > 0)
            characters?.OweEventCustomer(kind, wish, owedToEvent);
        // a guard's post is left empty, so its group sends a new guard as after a death
        LeavePost();
        Free();
    }

    // ---- arrival ----

    internal void OnArrive()
    {
        switch (currentStateType)
        {
            case ECustomerStage.ToQueue:
                currentStateType = ECustomerStage.Queued;
                ChangeState(CharacterState.CustomerIdle);
                break;
            case ECustomerStage.Queued:
                ChangeState(CharacterState.CustomerIdle);
                break;
            case ECustomerStage.Served:
                if (isLeave)
                    Free();
                else
                    ChangeState(CharacterState.CustomerIdle);
                break;
            case ECustomerStage.SelfService:
                HideRequirementTip();
                ToAutoCollect();
                break;
            case ECustomerStage.Charging:
                if (isLeave)
                {
                    Free();
                }
                else
                {
                    ChangeState(CharacterState.CustomerIdle);
                    Characters?.AddChargeCustomer(this);
                }
                break;
            case ECustomerStage.AreaGuard:
                ChangeState(CharacterState.CustomerPatrol);
                break;
        }
    }

    internal float DefaultSpeed
    {
        get => defaultSpeed;
        set => defaultSpeed = value;
    }

    // ---- bubbles and emotes ----

    public void ShowRequirementTip()
    {
        HideRequirementTip();
        var template = customerType == ECustomerType.CarEvent ? PreloadResourceData.carRequirementItemPrefab : PreloadResourceData.requirementItemPrefab;
        if (template is null || Architecture.CurrentArchitecture is null)
            return;
        var tip = GetSystem<UI.FloatTipSystem>().GetTip<RequirementTip>(template);
        if (tip is null)
            return;
        requirementTip = tip;
        tip.SetPosNode(GetFloatTipNode());
        tip.ShowTip(requirementData.GetRequirementId(), requirementData.GetRequirementCount(), currentEmojiCount > 0);
        Floor.PlaySound("SFX_Common_UI_BubblePopup", GetPosition());
    }

    public void HideRequirementTip()
    {
        if (requirementTip is { } tip && !tip.IsDestroyed)
            tip.Hide();
        requirementTip = null;
    }

    public void RefreshRequirementTip() => requirementTip?.SetCount(requirementData.GetRequirementCount());

    public void FadeShowRequirement() => requirementTip?.FadeShowRequirement();

    public void FadeHideRequirement() => requirementTip?.FadeHideRequirement();

    public void ShowEmoji(string emojiName, float time)
    {
        if (currentEmojiCount <= 0)
            FadeHideRequirement();
        currentEmojiCount++;
        var tip = FeatureUtils.ShowEmojiTip(emojiName, GetFloatTipNode(), time, emojiEnd);
        if (tip is not null)
            emojiTips.Add(tip);
    }

    public void EmojiStart()
    {
        if (currentEmojiCount <= 0)
            FadeHideRequirement();
        currentEmojiCount++;
    }

    public void EmojiEnd()
    {
        currentEmojiCount--;
        for (var i = emojiTips.Count - 1; i >= 0; i--)
        {
            if (emojiTips[i].IsRemove)
                emojiTips.RemoveAt(i);
        }
        if (currentEmojiCount <= 0)
            FadeShowRequirement();
    }

    // emotes of a previous use must not reach this one: they are cut loose and ended
    private void DetachEmojis()
    {
        for (var i = 0; i < emojiTips.Count; i++)
        {
            var tip = emojiTips[i];
            tip.DetachEnd();
            if (!tip.IsRemove && !tip.IsDestroyed)
                tip.HideNow();
        }
        emojiTips.Clear();
        currentEmojiCount = 0;
    }

    public void ShowEffectWord(string content, int type, float time) => FeatureUtils.ShowEffectWordTip(content, GetFloatTipNode(), type, time);

    public void ShowPerfect()
    {
        ShowEffectWord(GameUtils.GetLanguage("633"), 1, 1f);
        isPerfectWeapon = true;
    }

    /// <summary>The weapon's idle when armed, else the customer's own.</summary>
    public override void PlayIdle()
    {
        if (_currentWeaponInfo is not null)
            base.PlayIdle();
        else
            PlayAnimation("Idle_Customer");
    }

    public override void OnUpdate() => UpdateStateMachine();

    public override void SetToDead()
    {
        ChangeState(CharacterState.CustomerDead);
        SetIsDead();
    }

    /// <summary>The base death; a guard also leaves its post empty, so its group sends a new one later.</summary>
    public override void SetIsDead()
    {
        base.SetIsDead();
        Characters?.RemoveFightCustomer(this);
        LeavePost();
    }

    private void LeavePost()
    {
        if (isAreaCustomer && currentPointController is { } point && ReferenceEquals(point.customerController, this))
            point.CustomerDead();
    }

    public bool IsDead => _isDead;

    /// <summary>Armed customers in a hunting state are what enemies attack (never while walking).</summary>
    public override bool GetCanBeEnemyCheck()
    {
        if (_isDead || !isWeapon)
            return false;
        var s = GetCurrentCharacterState();
        return s is CharacterState.CustomerFight or CharacterState.CustomerCheckEnemy or CharacterState.CustomerWaitingCheck
            or CharacterState.CustomerPatrol or CharacterState.CustomerToIdleEnemy;
    }

    public override void Free()
    {
        if (!_isRemove)
        {
            use++;
            // whatever way it goes (served, dead, faulted), it is off the charge lists and its goods off the stands
            Characters?.RemoveChargeCustomer(this);
            Characters?.ClearStandGoods(ownerId);
        }
        Characters?.RemoveFightCustomer(this);
        HideRequirementTip();
        DetachEmojis();
        if (furniturePartController is { } part)
        {
            part.IsUsed = false;
            furniturePartController = null;
        }
        base.Free();
        if (perfectEffect is not null)
        {
            UiUtils.SetFreeObject(perfectEffect);
            perfectEffect = null;
        }
    }
}
