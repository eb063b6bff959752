/*
 * Turns event-bus records from the game's features into analytics calls. OnInit subscribes one
 * handler per event type, and the handlers pass their fields on to QuorvaneTrackHelper, except
 * that ads and payments build an event object and hand it to the running QuorvaneSystem. Where a
 * handler needs more than the event carries, it looks up the game system when the event arrives
 * and without creating it, so a missing system leads to empty text, a zero or no record.
 * Subscriptions collect in one list, which OnReset releases. The task features skip the bus and
 * call the ITaskTrackSink methods directly.
 */
using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// Hears the analytics records the features send on the bus (they know nothing of the runtime) and turns each into
/// its tracking operation: resources, unlocks, furniture, boosts, the main screen's nodes and offers, adverts,
/// purchases and payments, blueprints and crafting, settings. It is also the task features' tracking sink.
/// </summary>
public sealed class AnalyticsTrackSystem : AbstractSystem, ITaskTrackSink
{
    /// <summary>
    /// Holds the handle of each bus registration: On adds to it, and OnReset unregisters through
    /// it.
    /// </summary>
    private readonly List<IUnRegister> subscriptions = new();

    protected override void OnInit()
    {
        On<ResourceTrackEvent>(e =>
        {
            // One event type serves both directions, and Source is a plain number whose enum
            // depends on the action: EResourceToType for a use, EResourceFromType otherwise. An
            // action other than UseResource is therefore reported as a gain.
            if (e.Action == QuorvaneCustomActionDefine.UseResource)
                QuorvaneTrackHelper.TrackUseResource(e.ResourceType, e.ResourceId, e.Amount, e.Balance, (EResourceToType)e.Source, e.SubSource);
            else
                QuorvaneTrackHelper.TrackGetResource(e.ResourceType, e.ResourceId, e.Amount, e.Balance, (EResourceFromType)e.Source, e.SubSource);
        });
        On<RewardGainReport>(e => QuorvaneTrackHelper.TrackGetResource((int)e.Category, e.ResourceId, e.Amount, e.Remaining, e.From, e.SubFrom));
        On<BlueprintGainReport>(e => QuorvaneTrackHelper.TrackGetBlueprint(e.Count, e.From, e.ItemId, e.Rarity, e.Level, e.ScienceLevel));
        On<BlueprintUseTrackEvent>(e => QuorvaneTrackHelper.TrackUseBlueprint(e.Count, e.Target, e.ItemId, e.Rarity, e.Level, e.ScienceLevel));
        On<SkillLevelTrackEvent>(e => QuorvaneTrackHelper.TrackSkillLevel(e.Action, e.Value, e.ItemId, e.Rarity, e.Level, e.ScienceLevel));
        On<CraftLevelTrackEvent>(e => QuorvaneTrackHelper.TrackShopLevel(e.Action, e.CraftLevel, e.TaskId));
        On<UnlockSceneTrackEvent>(e => QuorvaneTrackHelper.TrackUnlockScene(e.Action, e.LevelId));
        On<HammerUpgradeTrackEvent>(e => QuorvaneTrackHelper.TrackHammerUpgrade(e.Action, e.Text));
        On<FurnitureTrackEvent>(e => QuorvaneTrackHelper.TrackFurniture(e.Action, e.FurnitureId, e.Level));
        On<ProfitBonusTrackEvent>(e => QuorvaneTrackHelper.TrackProfitBonus(e.Action, e.Source));
        On<SceneUpgradeTrackEvent>(e => QuorvaneTrackHelper.TrackSceneUpgrade(e.Action, e.BonusId, e.BuyType));
        On<Talents.TalentTrackEvent>(e => QuorvaneTrackHelper.TrackTalentUpgrade(e.Action, e.TalentId, e.Type, e.ShowId));
        // The level arrives as text but is sent as a number; text that is not a whole number
        // becomes 0, so "12" gives 12 while "" and "1.5" give 0.
        On<Talents.IdleAbilityTrackEvent>(e => QuorvaneTrackHelper.TrackIdleAbility(e.Action, e.Id,
            int.TryParse(e.Level, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level) ? level : 0));
        On<MainTrackEvent>(OnMainTrack);
        On<Settings.SettingTrackEvent>(e => QuorvaneTrackHelper.TrackSetting(e.Action, e.Channel, e.State));
        On<IapTrackEvent>(e => QuorvaneTrackHelper.TrackIap(e.Action, e.From, e.Sku, e.Reason));
        // the battle pass and VIP offers
        On<OfferTrackEvent>(e =>
        {
            // The name decides how many of the four values are forwarded: all of them for the
            // battle pass, the first alone for the VIP status. An event with another name matches
            // neither branch and sends nothing.
            if (e.Name == OfferTrackEvent.BattlePass)
                QuorvaneTrackHelper.TrackPass(e.Action, e.A, e.B, e.C, e.D);
            else if (e.Name == OfferTrackEvent.VipStatus)
                QuorvaneTrackHelper.TrackVipStatus(e.Action, e.A);
        });
        // An award kind of 0 is sent as empty text, other kinds as their digits, so 3 goes out as
        // "3".
        On<AdsPopupTrackEvent>(e => QuorvaneTrackHelper.TrackAdsPopup(e.Action, e.Source, e.AwardKind == 0 ? "" : e.AwardKind.ToString(CultureInfo.InvariantCulture)));
        On<VARNIX.AdsTrackEvent>(OnAdsTrack);
        On<PaymentTrackEvent>(OnPayment);
        // the street fight: a start, a win, every gear change with the six slots' details
        On<StartFightEvent>(_ => QuorvaneTrackHelper.TrackBattle(2));
        On<PassBattleEvent>(_ => QuorvaneTrackHelper.TrackBattle(3));
        // The event is only a signal: TrackGears reads the slots itself, so the record shows the
        // gear as it stands when the handler runs.
        On<ChangeBattleGearEvent>(_ => TrackGears());
        // the pet, vehicle and supply panels
        On<PetTrackEvent>(e => QuorvaneTrackHelper.TrackBattlePets(e.Action, e.Pet?.unitData.Id ?? "", e.Pet is null ? "" : Text(e.Pet.level),
            e.Pet is null ? "" : Text(e.Pet.unitData.Rarity), e.Pet is null ? "" : PetEntryText(e.Pet), e.From, e.FeedFrom, e.ExpendPetIds));
        On<VehicleTrackEvent>(e =>
        {
            // Only the id comes from the event; level and rarity are read from the currently
            // equipped vehicle. Both go out as empty text when there is no gear system or no
            // current vehicle.
            var current = GetSystem<BattleGearSystem>(autoCreate: false)?.GetCurrentBattleVehiclesItem();
            QuorvaneTrackHelper.TrackBattleVehicles(e.Action, e.VehicleId, current is null ? "" : Text(current.level), current is null ? "" : Text(current.rarity));
        });
        On<SupplyTrackEvent>(e => QuorvaneTrackHelper.TrackBattleSupplies(e.Action, e.SupplyId, e.Level, e.TreasureLevel, e.ChestType,
            EquippedSuppliesText(GetSystem<BattleGearSystem>(autoCreate: false))));
        // the gear comparison's decisions and the automatic loot's start and stop
        On<LootTrackEvent>(OnLoot);
        On<AutoLootTrackEvent>(e => QuorvaneTrackHelper.TrackAutoLoot(e.Action, e.ChosenCount, e.MinimumQuality, e.AllMustMatch, e.PropertyNames, e.TotalGearCount));
        // the daily features: sign-in days, online-time gifts, the tarot game's steps
        On<Daily.DailyTrackEvent>(e =>
        {
            // The name selects which of the event's fields are used; a name without a case here
            // sends nothing.
            switch (e.Name)
            {
                case Daily.DailyTracking.SignIn:
                    QuorvaneTrackHelper.TrackSignIn(e.Action, e.Text);
                    break;
                case Daily.DailyTracking.DurationReward:
                    QuorvaneTrackHelper.TrackDurationReward(e.Action, e.Text);
                    break;
                case Daily.DailyTracking.Tarot:
                    QuorvaneTrackHelper.TrackTarot(e.Action, e.Turn, e.Text, e.Pot);
                    break;
            }
        });
        On<Progress.GuideTrackEvent>(e => QuorvaneTrackHelper.TrackNewGuide(e.Action, e.Id));
        On<Main.MailTrackEvent>(e => QuorvaneTrackHelper.TrackMail(e.Action, e.Type, e.Id));
        // The amount is rounded to a whole number before formatting, with halves going to the even
        // neighbour: 2.5 is sent as "2" and 3.5 as "4". The balance is read as the event is
        // handled and falls back to "0" without the user data system.
        On<FloorCoinEarnedEvent>(e => QuorvaneTrackHelper.TrackGetResource(1, 1, Math.Round(e.Value, MidpointRounding.ToEven).ToString("f0", CultureInfo.InvariantCulture),
            GetSystem<UserDataSystem>(autoCreate: false)?.GetResourcesCount(ResourcesType.Coin, false) ?? "0", EResourceFromType.MainSceneIdle, ""));
    }

    protected override void OnReset()
    {
        // Unregister before clearing, because the list is what this class keeps to reach its
        // registrations. If they stayed on the bus, a later OnInit would add second handlers and
        // records would be sent twice.
        foreach (var s in subscriptions)
            s.UnRegister();
        subscriptions.Clear();
    }

    /// <summary>
    /// Subscribe through this helper rather than RegisterEvent directly; a handle that is not put
    /// in the list is not released by OnReset.
    /// </summary>
    private void On<T>(Action<T> handler) => subscriptions.Add(RegisterEvent(handler));

    // a piece's texts: its id, rarity and level, then its power change (the new one against the slot, the old one its own)
    private void OnLoot(LootTrackEvent e)
    {
        var gear = GetSystem<BattleGearSystem>(autoCreate: false);
        var newPower = gear?.GetDeltaGearPower(e.NewGear, false) ?? 0;
        // Without an old piece the power is 0 and goes unused, since the old piece's two texts
        // below are then empty strings. A missing gear system also gives 0, but the piece's texts
        // are still sent.
        var oldPower = e.OldGear is { } old ? gear?.GetDeltaGearPower(old, true) ?? 0 : 0;
        QuorvaneTrackHelper.TrackLoot(e.Action, e.LootType, e.NewGear.GetInfoForQw(), e.NewGear.GetPropertyForQw(newPower), e.ActorProperty,
            e.OldGear?.GetInfoForQw() ?? string.Empty, e.OldGear?.GetPropertyForQw(oldPower) ?? string.Empty);
    }

    private static void OnMainTrack(MainTrackEvent e)
    {
        switch (e.Name)
        {
            case QuorvaneCustomActionDefine.Node:
                QuorvaneTrackHelper.TrackNode(e.Action, e.Text);
                break;
            case QuorvaneCustomActionDefine.ProfitBonus:
                QuorvaneTrackHelper.TrackProfitBonus(e.Action, e.Text);
                break;
            case QuorvaneCustomActionDefine.AdsPopup:
                // Reaches the same operation as AdsPopupTrackEvent, with the award text left
                // empty.
                QuorvaneTrackHelper.TrackAdsPopup(e.Action, e.Text, "");
                break;
            case QuorvaneCustomActionDefine.ArenaInterface:
                QuorvaneTrackHelper.TrackArenaInterface(e.Action);
                break;
        }
    }

    /// <summary>The ads SDK's own records: "interstitial", "rewardedVideo", "banner" with the step, placement and failure.</summary>
    private void OnAdsTrack(VARNIX.AdsTrackEvent e)
    {
        // Lets through the three ad formats only; records with another action are dropped here.
        if (e.Action is not (QuorvaneActionDefine.Interstitial or QuorvaneActionDefine.RewardedVideo or QuorvaneActionDefine.Banner))
            return;
        GetSystem<QuorvaneSystem>(autoCreate: false)?.Track(new QuorvaneAdEvent(e.Action, e.Step, e.Placement, e.FailReason.ToString()));
    }

    /// <summary>The store's completed purchase: the pay event and the two profile events, with their time and level as numbers.</summary>
    private void OnPayment(PaymentTrackEvent e)
    {
        // Leaving here also skips the purchase report to the social service at the end of the
        // method.
        if (GetSystem<QuorvaneSystem>(autoCreate: false) is not { } runtime)
            return;
        // A missing array becomes an empty one, so the length checks below can run and choose the
        // events without values.
        var v = e.Values ?? [];
        // The arm with the length check must stand before the plain arm of the same name, or it
        // could not be reached. Seven pay values fill the event, while six fall through to the one
        // built without values. A name with no arm gives null.
        QuorvaneEvent? made = e.Name switch
        {
            "QuorvanePayEvent" when v.Length == 7 => new QuorvanePayEvent(v[0], v[1], v[2], v[3], v[4], Long(v[5]), Int(v[6])),
            "QuorvanePayEvent" => new QuorvanePayEvent(),
            "QuorvanePaySetProfileOnceEvent" when v.Length == 3 => new QuorvanePaySetProfileOnceEvent(Long(v[0]), v[1], Int(v[2])),
            "QuorvanePaySetProfileOnceEvent" => new QuorvanePaySetProfileOnceEvent(),
            "QuorvanePayIncProfileEvent" when v.Length == 1 => new QuorvanePayIncProfileEvent(v[0]),
            "QuorvanePayIncProfileEvent" => new QuorvanePayIncProfileEvent(),
            _ => null,
        };
        runtime.Track(made);
        // the social app-event service hears the purchase too (price, currency, product as id and name)
        if (e.Name == "QuorvanePayEvent" && v.Length == 7 && v[4] != ShopSystem.TestProductType && float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var price))
            FacebookEventHelper.TrackPurchaseEvent(price, v[1], v[3], v[3]);
    }

    private void TrackGears()
    {
        if (GetSystem<Battle.BattleGearSystem>(autoCreate: false) is not { } gear)
            return;
        var details = new string[Battle.BattleGearSystem.SlotCount];
        // Slots count from 1 and the array from 0, so slot 1 lands in details[0]. An empty slot is
        // written as "", which keeps the array at full length and lets the position identify the
        // slot.
        for (var slot = 1; slot <= details.Length; slot++)
            details[slot - 1] = gear.GetNormalUnitItemByType(slot)?.GetDetailPropertyForQw(0f) ?? "";
        QuorvaneTrackHelper.TrackBattleGears(details);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A pet's entries from the second on whose value is above 0: "Name,value%" each, joined by ",".</summary>
    public static string PetEntryText(BattlePetUnitItem pet)
    {
        var entries = pet.unitData.EntryDataList;
        if (entries is null)
            return "";
        var parts = new List<string>();
        for (var i = 1; i < entries.Count; i++)
        {
            // The value is a fraction scaled to percent without rounding. With values 0.2, 0 and
            // 0.5, the first is skipped by position and the second by its value, leaving
            // "Name,50%". The comma inside a pair is also the separator between pairs, so a reader
            // must take the pieces two at a time.
            if (entries[i].EntryValue > 0)
                parts.Add(((CharacterProperty)entries[i].EntryType).ToString() + "," + (entries[i].EntryValue * 100).ToString(CultureInfo.InvariantCulture) + "%");
        }
        return string.Join(",", parts);
    }

    /// <summary>Each equip slot's supply id and level ("0,0" for an empty slot), joined by ",".</summary>
    public static string EquippedSuppliesText(BattleGearSystem? gear)
    {
        if (gear is null)
            return "";
        var parts = new List<string>();
        // An id with no owned supply still adds "0,0", so the pairs stay in step with the equip
        // slots: supply 7 at level 3 followed by an empty slot gives "7,3,0,0".
        foreach (var id in gear.GetEquipSupplyList())
            parts.Add(gear.GetOwnSupplyUnitById(id) is { } item ? id + "," + Text(item.data.Level) : "0,0");
        return string.Join(",", parts);
    }

    /// <summary>
    /// Text that does not parse is kept as text instead of being lost: "1700" becomes the number
    /// 1700, "abc" stays "abc".
    /// </summary>
    private static QValue Long(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : text;

    /// <summary>
    /// Works as Long does but within the int range, so "3000000000" does not fit and stays text.
    /// </summary>
    private static QValue Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : text;

    /// <summary>
    /// The task features reach this and the two methods below through the ITaskTrackSink
    /// registration made in AnalyticsServices, so these calls do not depend on the bus
    /// subscriptions.
    /// </summary>
    public void TrackMainTask(int state, string taskId) => QuorvaneTrackHelper.TrackMainTask(state, taskId);

    public void TrackPassTask(int state, string taskId) => QuorvaneTrackHelper.TrackPassTask(state, taskId);

    public void TrackArenaReputation(int state, string a, string taskKey) => QuorvaneTrackHelper.TrackArenaReputation(state, a, taskKey);
}

/// <summary>An ads SDK record ("interstitial", "rewardedVideo", "banner"): the step, the placement and the failure reason.</summary>
public sealed class QuorvaneAdEvent : QuorvaneEvent
{
    /// <summary>
    /// The values are positional, so the caller's order (step, placement, failure reason) is the
    /// order the base class receives. The span is valid only during the call.
    /// </summary>
    public QuorvaneAdEvent(string action, params ReadOnlySpan<QValue> values) : base(values)
    {
        // The ad format becomes the event's action name and is not among its values.
        ActionName = action;
    }
}
