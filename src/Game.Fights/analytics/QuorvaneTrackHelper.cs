/*
 * Turns game actions into analytics events. A typical method checks On, builds the event from the
 * caller's arguments and the context values it needs, and passes it to Track, which hands it to
 * the QuorvaneSystem of the current architecture. Context values such as T, LP and BL are read
 * afresh from the game's systems at each call, so an event shows the state at the moment of
 * tracking; call after the change that should be visible in it. The class stores nothing itself,
 * and its lookups pass autoCreate: false so that tracking does not bring a system into being.
 */
using System.Globalization;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// One operation per tracked action. Each gathers the shared context values (T total play seconds, LP the level's
/// shop progress, BL battle level, BC fight number, H hammer level, P total power, the arena standing), puts them
/// with the caller's values in the action's fixed positional order (the server reads "v1", "v2", ... by position),
/// builds the action's event and hands it to the runtime. Tracking never fails toward the caller: without a
/// runtime in the container nothing is sent.
/// </summary>
public static class QuorvaneTrackHelper
{
    /// <summary>
    /// Looked up again on each use, so a change of architecture takes effect at once. The game-wide
    /// one is the fallback, asked for only if it exists.
    /// </summary>
    private static IArchitecture? Arch => Architecture.CurrentArchitecture ?? (GameArchitecture.Exists ? GameArchitecture.Interface : null);

    private static void Track(QuorvaneEvent e)
    {
        // Looks the runtime up again rather than relying on On, so an event is simply dropped if
        // there is none.
        if (Arch?.GetSystem<QuorvaneSystem>(autoCreate: false) is { } runtime)
            runtime.Track(e);
    }

    /// <summary>
    /// Tested before an event is built, so that without a runtime the context values are not
    /// gathered for nothing.
    /// </summary>
    private static bool On => Arch?.GetSystem<QuorvaneSystem>(autoCreate: false) is not null;

    // ---------------------------------------------------------------- the shared context values

    /// <summary>T: total play time in whole seconds.</summary>
    public static long T => Arch?.GetSystem<UserDataSystem>(autoCreate: false)?.totalGameTime ?? 0;

    /// <summary>LP: the sum of the level's furniture levels over (its top level x the piece count).</summary>
    public static float LP
    {
        get
        {
            // Reads as 0 until the architecture, the furniture system and the user data are all
            // present.
            if (Arch is not { } arch || arch.GetSystem<FurnitureSystem>(autoCreate: false) is not { } furniture
                || arch.GetSystem<UserDataSystem>(autoCreate: false) is not { } user)
                return 0f;
            // The table is keyed by the level id as text, formatted independently of the machine's
            // locale.
            var row = Tables.LevelTemplateByte.Instance?.Tem(user.GetCurrentLevelId().ToString(CultureInfo.InvariantCulture));
            var count = furniture.Registry.Furnitures.Count;
            // Besides a missing row, this keeps a zero level cap or an empty registry from making
            // the divisor 0.
            if (row is null || row.furnitureMaxLevel <= 0 || count == 0)
                return 0f;
            // With 3 pieces, a cap of 10 and levels adding up to 15, this is 15 / (10 x 3) = 0.5.
            // The float cast keeps the division from dropping the fraction.
            return furniture.GetAllFurnitureLevel() / ((float)row.furnitureMaxLevel * count);
        }
    }

    /// <summary>
    /// Null without a battle system; the values built on it then fall back to 0 or the empty text
    /// instead of throwing.
    /// </summary>
    private static BattleSystem? Battle => Arch?.GetSystem<BattleSystem>(autoCreate: false);

    public static int BL => Battle?.GetActorBattleLevel() ?? 0;

    public static int BC => Battle?.GetCurrentBattleLevelCount() ?? 0;

    public static int H => Battle?.GetCurrentHammerLevel() ?? 0;

    /// <summary>
    /// Either link may be missing, the battle system or the actor's property info; both cases read
    /// as 0.
    /// </summary>
    public static float P => Battle?.GetActorPropertyInfo()?.GetPower() ?? 0f;

    private static string ActorProperty => Battle?.GetActorPropertyInfo()?.GetPropertyForQw() ?? "";

    // ---------------------------------------------------------------- shop, progress and account

    public static void TrackUnlockScene(int action, string sceneId)
    {
        if (On)
            Track(new QuorvaneUnlockSceneEvent(action, sceneId, T));
    }

    public static void TrackMainTask(int action, string taskId)
    {
        // Order matters here and in the methods below: the arguments become numbered positions,
        // and swapping two of the same type still compiles.
        if (On)
            Track(new QuorvaneMainTaskEvent(action, taskId, T, LP));
    }

    public static void TrackNewGuide(int action, string moduleId)
    {
        if (On)
            Track(new QuorvaneNewGuideEvent(action, moduleId, T));
    }

    public static void TrackFurniture(int action, string furnitureId, int furnitureLevel)
    {
        if (On)
            Track(new QuorvaneFurnitureEvent(action, furnitureId, furnitureLevel, T, LP));
    }

    public static void TrackSceneUpgrade(int action, string bounsId, int buyType)
    {
        // buyType is the caller's third argument but goes last, after T and LP.
        if (On)
            Track(new QuorvaneSceneUpgradeEvent(action, bounsId, T, LP, buyType));
    }

    public static void TrackProfitBonus(int action, string type)
    {
        if (On)
            Track(new QuorvaneProfitBonus(action, type, T));
    }

    public static void TrackIdleAbility(int action, string abilityType, int level)
    {
        if (On)
            Track(new QuorvaneIdleAbilityEvent(action, abilityType, level, T));
    }

    public static void TrackTalentUpgrade(int action, string talentId, string type, string showId)
    {
        if (!On)
            return;
        // Action 1 is sent bare, and the talent arguments are ignored for it. Other actions carry
        // them along with T and the craft level, which is read here and not supplied by the
        // caller.
        if (action == 1)
            Track(new QuorvaneTalentUpgradeEvent(1));
        else
            Track(new QuorvaneTalentUpgradeEvent(action, talentId, type, showId, T, Equipment.EquipmentFormulas.CraftLevel(Arch)));
    }

    /// <summary>
    /// Passed straight on with no On check here; ShopTracking decides what is sent.
    /// </summary>
    public static void TrackNode(int action, string eventId) => ShopTracking.TrackNode(action, eventId);

    public static void TrackCharacters(int action, string actorId, string actorName)
    {
        if (On)
            Track(new QuorvaneCharactersEvent(action, actorId, actorName));
    }

    public static void TrackSetting(int action, string btnType, string state)
    {
        if (On)
            Track(new QuorvaneSettingEvent(action, btnType, state));
    }

    /// <summary>A guest login (type 0) is sent as 1.</summary>
    public static void TrackAccountLogin(int action, int type, double currentCoin, long currentDiamond, long currentHammer)
    {
        if (On)
            Track(new QuorvaneAccountLoginEvent(action, type == 0 ? 1 : type, currentCoin, currentDiamond, currentHammer));
    }

    public static void TrackLinked(int action, string targetLoginType, string recordType, string targetLoginUserId)
    {
        // The same 0 to 1 mapping as in TrackAccountLogin, but on text: "0" becomes "1" and other
        // values pass unchanged. recordType is not mapped.
        if (On)
            Track(new QuorvaneLinkedEvent(action, targetLoginType == "0" ? "1" : targetLoginType, recordType, targetLoginUserId));
    }

    public static void TrackMail(int action, string type, string id)
    {
        if (On)
            Track(new QuorvaneMailEvent(action, type, id));
    }

    public static void TrackSignIn(int action, string day)
    {
        if (On)
            Track(new QuorvaneSignInEvent(action, day));
    }

    public static void TrackDurationReward(int action, string rewardId)
    {
        if (On)
            Track(new QuorvaneDurationRewardEvent(action, rewardId));
    }

    public static void TrackLuckWheel(int action, string type, string id)
    {
        if (On)
            Track(new QuorvaneLuckWheel(action, type, id));
    }

    /// <summary>A tarot step: the turn (the board's play count + 1), the card, and the awards text for actions above 1.</summary>
    public static void TrackTarot(int action, int turn, string cardId, string awards)
    {
        if (On)
            Track(new QuorvaneTarotEvent(action, turn, cardId, action > 1 ? awards : ""));
    }

    // ---------------------------------------------------------------- resources, purchases, ads, pass and VIP

    public static void TrackGetResource(int resourceType, int resourceId, string getCount, string remainCount, EResourceFromType from, string subFrom)
    {
        // The source is sent as its enum member's name, so renaming a member of EResourceFromType
        // changes the data sent. The counts arrive as text already formatted by the caller.
        if (On)
            Track(new QuorvaneGetResourceEvent(resourceType, resourceId, getCount, remainCount, from.ToString(), subFrom));
    }

    public static void TrackUseResource(int resourceType, int resourceId, string useCount, string remainCount, EResourceToType to, string subTo)
    {
        // The counterpart for spending; here the member names of EResourceToType are what is sent.
        if (On)
            Track(new QuorvaneUseResourceEvent(resourceType, resourceId, useCount, remainCount, to.ToString(), subTo));
    }

    /// <summary>The failure reason's member name, or the empty text for none (0).</summary>
    public static void TrackIap(int action, App.EIAPFrom from, string id, int failedReason)
    {
        // A null id becomes the empty text, and the purchase source is sent by its member name.
        if (On)
            Track(new QuorvaneIapEvent(action, from.ToString(), id ?? "", IapFailureName(failedReason), T));
    }

    /// <summary>
    /// Codes without a name are sent as their digits, so 7 gives "7" and a new code still reaches
    /// the event before it is named here.
    /// </summary>
    public static string IapFailureName(int reason) => reason switch
    {
        0 => "",
        1 => "UserCancel",
        2 => "PayFailed",
        _ => reason.ToString(CultureInfo.InvariantCulture),
    };

    public static void TrackAdsPopup(int action, string from, string type)
    {
        // Only type is guarded against null; from is passed as given.
        if (On)
            Track(new QuorvaneAdsPopupEvent(action, from, type ?? ""));
    }

    /// <summary>Action 4 (a reward granted) carries its award source; the others only the placement.</summary>
    public static void TrackAdsPopupQw(int action, int from, int awardFrom)
    {
        if (!On)
            return;
        // awardFrom is dropped for actions other than 4. Both branches pass from as a number,
        // whereas TrackAdsPopup passes it as text.
        if (action == 4)
            Track(new QuorvaneAdsPopupEvent(4, from, awardFrom));
        else
            Track(new QuorvaneAdsPopupEvent(action, from));
    }

    public static void TrackPass(int action, string rewardId, string passLevel, string passRank, string expSource)
    {
        if (On)
            Track(new QuorvanePassEvent(action, rewardId, passLevel, passRank, expSource));
    }

    public static void TrackPassTask(int action, string taskId)
    {
        if (On)
            Track(new QuorvanePassTaskEvent(action, taskId));
    }

    public static void TrackVipStatus(int action, string currentExp)
    {
        if (On)
            Track(new QuorvaneVipStatusEvent(action, currentExp));
    }

    // ---------------------------------------------------------------- idle equipment

    public static void TrackGetBlueprint(int count, int from, string itemId, int rarity, int level, int scLevel)
    {
        // Has no action number: the count comes first. TrackUseBlueprint keeps the same order, and
        // only the event type tells gaining from using.
        if (On)
            Track(new QuorvaneTrackGetBlueprintEvent(count, from, itemId, rarity, level, scLevel));
    }

    public static void TrackUseBlueprint(int count, int from, string itemId, int rarity, int level, int scLevel)
    {
        if (On)
            Track(new QuorvaneTrackUseBlueprintEvent(count, from, itemId, rarity, level, scLevel));
    }

    public static void TrackSkillLevel(int action, int value, string itemId, int rarity, int level, int scLevel)
    {
        if (On)
            Track(new QuorvaneTrackSkillLevelEvent(action, value, itemId, rarity, level, scLevel, T));
    }

    public static void TrackShopLevel(int action, int craftLevel, string taskId)
    {
        // T goes before taskId, although taskId is the caller's last argument. The craft level
        // comes from the caller here, unlike in TrackTalentUpgrade.
        if (On)
            Track(new QuorvaneTrackShopLevelEvent(action, craftLevel, T, taskId));
    }

    public static void TrackEquipmentList(int action, string itemIdsAndLevel)
    {
        if (On)
            Track(new QuorvaneTrackEquipmentListEvent(action, itemIdsAndLevel, T));
    }

    // ---------------------------------------------------------------- street fight and gear

    /// <summary>The actor's property text goes last ("v8") although it is the fifth argument.</summary>
    public static void TrackLoot(int action, int lootType, string newGearInfo, string newGearProperty, string actorProperty, string oldGearInfo, string oldGearProperty)
    {
        // BL is inserted as the second value, which moves the rest along: lootType is third, the
        // new gear's two texts fourth and fifth, the old gear's sixth and seventh.
        if (On)
            Track(new QuorvaneLootEvent(action, BL, lootType, newGearInfo, newGearProperty, oldGearInfo, oldGearProperty, actorProperty));
    }

    public static void TrackAutoLoot(int action, int chosenCount, int minimumQuality, bool allMustMatch, string propertyNames, int totalGearCount)
    {
        // The hammer level H is inserted after the action, and the flag is sent as a number: 2
        // when all must match, 1 otherwise.
        if (On)
            Track(new QuorvaneAutoLootEvent(action, H, chosenCount, minimumQuality, allMustMatch ? 2 : 1, propertyNames, totalGearCount));
    }

    public static void TrackHammerUpgrade(int action, string leftTime)
    {
        if (On)
            Track(new QuorvaneHammerUpgradeEvent(action, BL, leftTime, T));
    }

    public static void TrackBattle(int action)
    {
        // The caller gives only the action; battle level, fight number, property text and play
        // time are read at this moment, so calling before or after the fight count changes gives
        // different events.
        if (On)
            Track(new QuorvaneBattleEvent(action, BL, BC, ActorProperty, T));
    }

    /// <summary>Every gear change: the six slots' detail texts in the order clothes, glove, hat, knife, gun, shoe (empty for none).</summary>
    public static void TrackBattleGears(IReadOnlyList<string> slotDetails)
    {
        if (!On)
            return;
        // Pads short lists and null entries with the empty text: a list of four leaves gun and
        // shoe empty, and entries past the sixth are not sent. The list itself must not be null.
        static string At(IReadOnlyList<string> s, int i) => i < s.Count ? s[i] ?? "" : "";
        // The action is always 1, and the positions follow the slot order, so the caller must fill
        // the list in that order.
        Track(new QuorvaneBattleGearsEvent(1, BL, BC, At(slotDetails, 0), At(slotDetails, 1), At(slotDetails, 2), At(slotDetails, 3), At(slotDetails, 4), At(slotDetails, 5)));
    }

    public static void TrackBattlePets(int action, string petId, string petLevel, string petRarity, string petEntries, string from, string feedFrom, string expendPetIds)
    {
        // Carries only the caller's values; no play time or battle level is added.
        if (On)
            Track(new QuorvaneBattlePetsEvent(action, petId, petLevel, petRarity, petEntries, from, feedFrom, expendPetIds));
    }

    public static void TrackBattleVehicles(int action, string vehicleId, string level, string rarity)
    {
        if (On)
            Track(new QuorvaneBattleVehiclesEvent(action, vehicleId, level, rarity));
    }

    public static void TrackBattleSupplies(int action, string supplyId, string level, string treasureLevel, string chestType, string equipped)
    {
        // equipped is sent for actions 2 and 3 only; for the others its position stays, filled
        // with the empty text.
        if (On)
            Track(new QuorvaneBattleSuppliesEvent(action, supplyId, level, treasureLevel, chestType, action is 2 or 3 ? equipped : ""));
    }

    // ---------------------------------------------------------------- arena (no arena info in this build: its standing reads as none)

    public static void TrackArenaInterface(int action)
    {
        if (!On)
            return;
        // Action 1 is sent bare. Other actions fill the standing with zeros, and only the power P
        // is a live value.
        if (action == 1)
            Track(new QuorvaneArenaInterfaceEvent(1));
        else
            Track(new QuorvaneArenaInterfaceEvent(action, 0, P, 0, 0));
    }

    public static void TrackArenaReward(int action, string rewardId)
    {
        // The zeros hold the positions of the standing, so that rewardId stays last.
        if (On)
            Track(new QuorvaneArenaRewardEvent(action, 0, P, 0, 0, 0, rewardId));
    }

    public static void TrackArenaReputation(int action, string stepId, string taskId)
    {
        // In this event the standing is filled with empty texts rather than zeros, around the live
        // power.
        if (On)
            Track(new QuorvaneArenaReputationEvent(action, "", P, "", "", stepId, taskId, T));
    }

    public static void TrackArenaBattle(int action, string from, string currentRank, string opponent, string fightResult, string changePoint)
    {
        // A null or empty rank is sent as "0", and from moves behind it. The opponent text goes
        // out for actions 1, 3 and 4 only; with action 2 it is replaced by the empty text, even if
        // the caller supplied one.
        if (On)
            Track(new QuorvaneArenaBattleEvent(action, 0, P, 0, string.IsNullOrEmpty(currentRank) ? "0" : currentRank, from, action is 1 or 3 or 4 ? opponent : "", fightResult, changePoint));
    }

    /// <summary>The opponent text of an arena fight: power, battle points and rank index as "{0}, {1},{2}".</summary>
    public static string OpponentText(float power, int battlePoint, int rankIndex) =>
        string.Format(CultureInfo.InvariantCulture, "{0}, {1},{2}", power, battlePoint, rankIndex);
}
