using System.Globalization;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// The game's adaptation of the analytics runtime: the fields every event carries (configuration and resource
/// versions, the account id, the shop level, the battle level, the profit bonuses), the install props, the user
/// id of every message (the native analytics id, fetched once it answers) and the background event's fight and
/// arena times. It holds no saved state; every provider reads the container at the moment it is asked and never
/// creates a system.
/// </summary>
public sealed class JyxQuorvaneCustomModel : AbstractModel, IQuorvaneCustomModel
{
    private string uid = string.Empty;

    public Dictionary<string, Func<string>[]>? BuiltInEventExtraParam { get; set; }

    private IQuorvaneCustomModel Self => this;

    protected override void OnInit()
    {
        uid = string.Empty;
        BuiltInEventExtraParam = new Dictionary<string, Func<string>[]>(StringComparer.Ordinal)
        {
            [QuorvaneActionDefine.Background] =
            [
                () => GetArchitecture().GetSystem<BattleSystem>(autoCreate: false)?.GetInBattleTime() ?? "",
                // the arena's fight timer: no arena in this build
                () => "",
            ],
        };
    }

    /// <summary>The id and key come from the game services (written into the settings when the services are installed); nothing to add here.</summary>
    public void CustomizeQuorvaneSettingAsset()
    {
    }

    public void CollectEventParamCustomDelegates()
    {
        var arch = GetArchitecture();
        SendEvent(new QuorvaneCustomizeEvent(EnumQuorvaneCustomizeType.EventParam,
        [
            new("$conf_version", static () => App.ABGroupHelper.GetABGroupVersion()),
            new("res_version", static () => Content.AddressableHelper.GetLastValidResourceVersion()),
            new("scene", static () => ""),
            new("$inapp_id", () => arch.GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? ""),
            new("level", () => arch.GetSystem<UserDataSystem>(autoCreate: false) is { } user && user.GetUserData() is { } data
                ? data.LevelId.ToString(CultureInfo.InvariantCulture) : ""),
            new("clvl", () => arch.GetSystem<BattleSystem>(autoCreate: false)?.GetActorBattleLevel().ToString(CultureInfo.InvariantCulture) ?? ""),
            new("equip_bonus", () => arch.GetSystem<AdditionSystem>(autoCreate: false) is { } a ? a.GetIdleEquipmentTotalIncrease() * 100f : ""),
            new("total_bonus", () => arch.GetSystem<AdditionSystem>(autoCreate: false) is { } a ? a.GetTotalAddition(includeTalent: false) * 100f : ""),
        ]));
    }

    public void CollectEventPropsCustomDelegates() =>
        SendEvent(new QuorvaneCustomizeEvent(EnumQuorvaneCustomizeType.EventProps,
        [
            new("group_conf_version", static () => App.ABGroupHelper.GetABGroupVersion()),
            new("res_version", static () => Content.AddressableHelper.GetLastValidResourceVersion()),
        ]));

    public void CollectMessageParamCustomDelegates()
    {
    }

    public void CollectMessageUserPropertyCustomDelegates() => Self.SetMessageUserPropertyDelegate(QuorvaneUserPropertyDefine.Uid, FetchUid);

    private QValue FetchUid()
    {
        if (uid.Length == 0)
        {
            uid = VARNIX.QZNative.Instance.CallAction_Retstr(VARNIX.NativeActions._ACTION_RETSTR_GET_IDLE_QWUID, "");
            // the id itself is never logged
            Log("analytics id read (" + uid.Length + " characters)");
        }
        return uid;
    }

    /// <summary>The background event: the session's seconds, then the street-fight and arena times.</summary>
    public QuorvaneEvent GetCustomBackgroundEvent(double totalSeconds)
    {
        if (BuiltInEventExtraParam is { } map && map.TryGetValue(QuorvaneActionDefine.Background, out var providers) && providers.Length >= 2)
            return new QuorvaneBackgroundEvent(totalSeconds, providers[0](), providers[1]());
        return new QuorvaneBackgroundEvent(totalSeconds);
    }
}
