/*
 * Backs the developer panel, which changes the player's state by hand. The panel wires its
 * controls once, on its first opening; from then on a button's tap collects the texts of the
 * fields paired with it in the table and runs one switch case, whose returned string becomes the
 * toast. Level jumps go through a small mover interface, taken from the architecture's utilities
 * or else built around the scene controller. The A/B controls write to the stored debug group. The
 * clock editor is a component of its own, instantiated at its first use and afterwards only hidden
 * and shown.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Settings;

/// <summary>Moves the shop forward by whole levels without cost or reward (the developer panel's level jumps).</summary>
public interface IDebugLevelMover
{
    /// <summary>True when the move started.</summary>
    bool ForceToNextLevel(int deltaLevel);

    /// <summary>True when the level id has a row (a level that can be started).</summary>
    bool LevelExists(int levelId);
}

/// <summary>The game's mover: the scene controller's forced level change, with the level rows of <paramref name="architecture"/>.</summary>
public sealed class SceneLevelMover(IArchitecture architecture) : IDebugLevelMover
{
    public bool ForceToNextLevel(int deltaLevel)
    {
        // The controller is looked up at each jump, so the mover holds no scene object between
        // calls. A missing object and a missing component end in the same refusal.
        var boot = GameObject.Find(GameSceneController.BootObjectName);
        if (boot?.GetComponent<GameSceneController>() is not { } controller)
        {
            Log.Error("[DebugView] no scene controller: the level stays");
            return false;
        }
        return LevelChangeFlow.ForceToNextLevel(controller, deltaLevel);
    }

    public bool LevelExists(int levelId) =>
        ShopTables.Of(architecture).Level(levelId) is not null;
}

/// <summary>
/// The developer panel: fields and buttons that change the player's state through the game's own operations, the
/// level jumps, the save reset, the clock editor, the A/B switch and the no-ads mode. Reached from the settings'
/// debug button, shown only while the developer keys are on.
/// </summary>
public sealed class DebugView : AbstractBasePanel
{
    public const string Done = "成功！！";
    public const string LevelRefused = "关卡序号没有大于当前关卡，无法跳关！！！";
    /// <summary>
    /// Written to the log by AddEquipment, while Done and LevelRefused are returned as toast texts.
    /// </summary>
    public const string BadEntry = "输入格式错误";
    /// <summary>
    /// A language id, not a text: NotInBuild looks it up together with an English wording.
    /// </summary>
    public const string NotInBuildId = "49015";

    /// <summary>The buttons, by name, and the fields each reads.</summary>
    public static readonly (string Button, string[] Fields)[] Entries =
    [
        ("changeCoinBtn", ["coinInputField"]),
        ("changeDiamondBtn", ["diamondInputField"]),
        ("changeBattleLevelBtn", ["battleLevelInputField"]),
        ("changeIdleLevelBtn", []),
        ("changeHammerCountBtn", ["hammerInputField"]),
        ("addPetBtn", ["petInputField", "petRarityInputField"]),
        ("addRvSkipBtn", ["rvSkipInputField"]),
        ("addPetFoodBtn", ["petFoodInputField"]),
        ("getIdleEquipmentBtn", ["idleEquipmentInputField"]),
        ("getAllIdleEquipmentBtn", []),
        ("changeActorTicketBtn", ["changeActorTicketInputField"]),
        ("changePvpFightTicketBtn", ["changePvpFightTicketInputField"]),
        ("addVehicleBtn", ["addVehicleInputField"]),
        ("addVehicleUpgradeLevelCountBtn", ["addVehicleUpgradeLevelCountInputField"]),
        ("addHonorCountBtn", ["addHonorCountInputField"]),
        ("addSupplyTicketBtn", ["addSupplyTicketInputField"]),
        ("changeLevelBtn", ["changeLevelInputField"]),
        ("changeActorBattleLevelBtn", ["actorBattleLevelInputField"]),
        ("addChipsBtn", ["chipsCountInputField"]),
        ("happenEventBtn", ["eventIdInputField"]),
        ("craftExpBtn", ["craftExpInputField"]),
        ("scienceExpBtn", ["scienceExpInputField"]),
        ("fastFinishCraftTaskButton", []),
        ("clearDataBtn", []),
        ("changeTimeBtn", []),
    ];

    /// <summary>
    /// Parent of the clock editor; when it is null the editor goes under the panel's own transform.
    /// </summary>
    public RectTransform? editTimeNode;
    public Text? codeInfoTxt, abInfoTxt, pvpServerTxt;
    public NToggle? abToggle, noAdsToggle;
    public Dropdown? abSelectDropdown;
    public CustomButton? closeBtn;
    /// <summary>
    /// Keyed by the button names in Entries. It must be filled before the first opening, because
    /// EnsureCreated looks each name up just once: a button added later gets no listener, and a
    /// name without a button is skipped.
    /// </summary>
    public readonly Dictionary<string, CustomButton> buttons = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the field names in Entries and read at the tap, so a missing field counts as an
    /// empty text.
    /// </summary>
    public readonly Dictionary<string, InputField> fields = new(StringComparer.Ordinal);

    /// <summary>The last toast the panel showed (null when none since the last tap).</summary>
    public string? LastToast { get; private set; }

    private bool created;
    /// <summary>
    /// Null until the clock editor has been instantiated, then kept so the same instance is shown
    /// again.
    /// </summary>
    private TimePanel? timePanel;

    private void EnsureCreated()
    {
        // InitWithPanelData calls this at each opening. Without the guard a second opening would
        // add second listeners, and one tap would then apply its change twice.
        if (created)
            return;
        created = true;
        abToggle?.OnValueChanged.AddListener(on =>
        {
            // This changes only the stored switch. The current group stays as it is until the
            // dropdown picks one or the next launch runs SetUpGroup.
            ABGroupHelper.SetABDebugMode(on);
            RefreshABInfo();
        });
        noAdsToggle?.OnValueChanged.AddListener(on => StageState.Of(GetArchitecture()).debugNoAds = on);
        closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<DebugView>());
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
        foreach (var (button, names) in Entries)
        {
            // The lambda reads the fields when the button is tapped, not when it is wired. A
            // missing field gives "" instead of being left out, so each text keeps the index its
            // case expects: the rarity of addPetBtn stays at 1 even when the pet field is missing.
            if (buttons.TryGetValue(button, out var b))
                b.OnClick.AddListener(() => Tap(button, [.. names.Select(n => fields.TryGetValue(n, out var f) ? f.Value : "")]));
        }
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        // The toggles are set without notifying, since showing the present state must not run the
        // listeners above, which would store the preference again.
        abToggle?.SetIsOnWithoutNotify(ABGroupHelper.GetABDebugModeEnable());
        noAdsToggle?.SetIsOnWithoutNotify(StageState.Of(GetArchitecture()).debugNoAds);
        RefreshABInfo();
        // the arena server settings come with the arena; until then the name stays empty
        if (pvpServerTxt is not null)
            pvpServerTxt.Value = "";
        if (codeInfoTxt is not null)
            codeInfoTxt.Value = "Code: " + QZNative.Instance.GetDeviceUID();
    }

    public void RefreshABInfo()
    {
        var on = ABGroupHelper.GetABDebugModeEnable();
        if (abSelectDropdown is not null)
        {
            abSelectDropdown.GameObject.SetActive(on);
            // The option index doubles as the group's number, so the order of the two names must
            // follow the enum's values. The clamp affects only the option shown: a stored group of
            // 5 selects index 1, while the group itself stays 5.
            if (on)
                abSelectDropdown.Init(["Default", "B"], Math.Clamp((int)ABGroupHelper.ABGroupType, 0, 1), index =>
                {
                    // The group has to become current before RefreshABVersion reads it back; the
                    // other way round the label would show the previous group.
                    ABGroupHelper.SetABDebugType(index);
                    abSelectDropdown.Refresh(index);
                    abSelectDropdown.Hide();
                    RefreshABVersion();
                });
        }
        RefreshABVersion();
    }

    public void RefreshABVersion()
    {
        // Shows the group in force now, which can differ from what the switch suggests until a
        // group is picked or the game restarts.
        if (abInfoTxt is not null)
            abInfoTxt.Value = "AB_VERSION = " + ABGroupHelper.ABGroupType;
    }

    /// <summary>One button with its fields' texts: the change, and the toast it shows (null for none).</summary>
    public string? Tap(string button, string[] values)
    {
        // Null means there is nothing to show: the text did not parse, the user system is absent,
        // or the case gives no message of its own. An empty coin field, for example, changes
        // nothing and shows nothing.
        LastToast = Run(button, values);
        if (LastToast is not null)
            MessageBox.Create(LastToast);
        return LastToast;
    }

    private static string NotInBuild => GameUtils.GetText(NotInBuildId, "Not in this build");

    private string? Run(string button, string[] v)
    {
        var a = GetArchitecture();
        var user = a.GetSystem<UserDataSystem>(autoCreate: false);
        // The shared path of the cases that take one whole number: apply runs only after the text
        // has parsed, and only then is Done returned. "12" calls apply(12) and "-5" calls
        // apply(-5), while "1.5" or an empty text returns null and applies nothing.
        string? Int(int at, Action<int> apply)
        {
            if (!TryInt(v, at, out var value))
                return null;
            apply(value);
            return Done;
        }
        switch (button)
        {
            case "changeCoinBtn":
                // Coins are a decimal amount, unlike the whole numbers of the other fields, so
                // "1e6" is accepted and passes 1000000.
                if (user is null || !TryFinite(v, 0, out var coin))
                    return null;
                user.ChangeCoin(coin);
                return Done;
            case "changeDiamondBtn":
                return user is null ? null : Int(0, n => user.ChangeDiamond(n, true));
            case "changeBattleLevelBtn":
                return a.GetModel<BattleModel>() is { } battle ? Int(0, battle.SetCurrentBattleLevelCount) : NotInBuild;
            case "changeIdleLevelBtn":
                Mover(a).ForceToNextLevel(1);
                return null;
            case "changeHammerCountBtn":
                return a.GetSystem<BattleSystem>(autoCreate: false) is { } bs ? Int(0, bs.ChangeHammerCount) : NotInBuild;
            case "addPetBtn":
                if (a.GetModel<PetModel>() is not { } pets)
                    return NotInBuild;
                // Both fields are checked before anything is added: a pet id with an unreadable
                // rarity adds no pet.
                if (v.Length < 2 || string.IsNullOrWhiteSpace(v[0]) || !TryInt(v, 1, out var rarity))
                    return null;
                pets.AddBattlePet(v[0].Trim(), rarity);
                return Done;
            case "addRvSkipBtn":
                return user is null ? null : Int(0, n => user.ChangeSkipRvItem(n, true));
            case "addPetFoodBtn":
                return a.GetSystem<BattleGearSystem>(autoCreate: false) is { } g1 ? Int(0, g1.ChangeFoodCount) : NotInBuild;
            case "getIdleEquipmentBtn":
                AddEquipment(v.Length > 0 ? v[0] : "");
                return Done;
            case "getAllIdleEquipmentBtn":
                // Each table row goes through the same text form a tester would type, at level 1.
                // A table that is not loaded gives an empty loop.
                foreach (var row in IdleEquipmentTemplateByte.Instance?.Data ?? [])
                    AddEquipment("3003:" + row.key + ":1");
                return null;
            case "changeActorTicketBtn":
                return a.GetSystem<CharacterSystem>(autoCreate: false) is { } cs ? Int(0, cs.ChangeActorChangeTicketCount) : NotInBuild;
            case "changePvpFightTicketBtn":
                return a.GetModel<PvpModel>() is { } pvp ? Int(0, pvp.ChangePvpTicketCount) : NotInBuild;
            case "addVehicleBtn":
                if (a.GetSystem<BattleGearSystem>(autoCreate: false) is not { } g2)
                    return NotInBuild;
                if (v.Length == 0 || string.IsNullOrWhiteSpace(v[0]))
                    return null;
                g2.AddVehicles(v[0].Trim());
                return Done;
            case "addVehicleUpgradeLevelCountBtn":
                return a.GetSystem<BattleGearSystem>(autoCreate: false) is { } g3 ? Int(0, g3.ChangeVehiclesUpgradeLevelCount) : NotInBuild;
            case "addHonorCountBtn":
                return a.GetModel<PvpModel>() is { } honor ? Int(0, honor.ChangePvpHonorCount) : NotInBuild;
            case "addSupplyTicketBtn":
                return a.GetSystem<BattleGearSystem>(autoCreate: false) is { } g4 ? Int(0, g4.ChangeSupplyChestTicketCount) : NotInBuild;
            case "changeLevelBtn":
                return JumpTo(a, user, v);
            case "changeActorBattleLevelBtn":
                if (a.GetModel<BattleModel>() is not { } model)
                    return NotInBuild;
                // The model is upgraded one step per call, so 3 makes three upgrades; zero or a
                // negative number makes none.
                return Int(0, n =>
                {
                    for (var i = 0; i < n; i++)
                        model.ActorBattleUpgrade();
                });
            case "addChipsBtn":
                return a.GetSystem<TalentSystem>(autoCreate: false) is { } talents ? Int(0, talents.ChangeChipsCount) : NotInBuild;
            case "happenEventBtn":
                if (v.Length == 0 || string.IsNullOrWhiteSpace(v[0]))
                    return null;
                IdleEvents.Of(a).HappenEvent(v[0].Trim());
                // The toast is made here, before the two panels close, and the case returns null
                // so that Tap does not make a second one.
                MessageBox.Create(Done);
                GetSystem<UISystem>(autoCreate: false)?.ClosePanel<DebugView>();
                GetSystem<UISystem>(autoCreate: false)?.ClosePanel<SettingView>();
                LastToast = Done;
                return null;
            case "craftExpBtn":
                return a.GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false) is { } craft ? Int(0, craft.TestAddCraftExp) : NotInBuild;
            case "scienceExpBtn":
                return a.GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false) is { } science ? Int(0, science.TestAddScienceExp) : NotInBuild;
            case "fastFinishCraftTaskButton":
                if (a.GetSystem<Equipment.IdleEquipmentCraftTaskSystem>(autoCreate: false) is not { } tasks)
                    return NotInBuild;
                tasks.TestFinishCurTask();
                return null;
            case "clearDataBtn":
                // The case returns before the player has answered. The account is reset only in
                // the callback, and only when the answer is yes.
                GetSystem<UISystem>(autoCreate: false)?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
                {
                    content = GameUtils.GetText("219", "Erase this save and start over?"),
                    showType = EConfirmType.Both,
                    callBack = ok =>
                    {
                        if (ok)
                            a.GetSystem<SaveDataSystem>(autoCreate: false)?.ResetAccount();
                    },
                });
                return null;
            case "changeTimeBtn":
                OpenTimePanel();
                return null;
        }
        // Each case above returns, so only a name without a case gets here. A new row in Entries
        // needs its own case in this switch.
        Garrow.Engine.Log.Error("[DebugView] no button " + button);
        return null;
    }

    private static string? JumpTo(IArchitecture a, UserDataSystem? user, string[] v)
    {
        if (user is null || !TryInt(v, 0, out var target))
            return null;
        var current = user.GetCurrentLevelId();
        var mover = Mover(a);
        // a jump backwards, or past the map's last level (a level with no row), starts nothing
        if (target - current <= 0 || !mover.LevelExists(target))
            return LevelRefused;
        // The mover takes a distance, not a level id: from level 12, a target of 15 passes 3,
        // while 12 or 9 has already been refused above.
        mover.ForceToNextLevel(target - current);
        return null;
    }

    /// <summary>
    /// A mover registered as a utility takes precedence over the scene's. The fallback keeps
    /// nothing but the architecture, so making a new one at each call loses no state.
    /// </summary>
    private static IDebugLevelMover Mover(IArchitecture a) => a.GetUtility<IDebugLevelMover>() ?? new SceneLevelMover(a);

    /// <summary>"type:id:number": 3003 adds that idle equipment at that level; 3002 (forge materials) waits for the forge.</summary>
    public void AddEquipment(string text)
    {
        // A null text becomes one empty part and is logged as a bad entry. Parts after the third
        // are ignored, and a type other than the two below adds nothing.
        var parts = (text ?? "").Split(':');
        if (parts.Length < 3)
        {
            TaggedLog.Error(nameof(DebugView), BadEntry);
            return;
        }
        switch (parts[0].Trim())
        {
            case "3002":
                // The number is passed on as text, because AddMaterial parses it itself.
                AddMaterial(parts[1].Trim(), parts[2].Trim());
                break;
            case "3003":
                if (!int.TryParse(parts[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                {
                    TaggedLog.Error(nameof(DebugView), BadEntry);
                    return;
                }
                GetArchitecture().GetModel<IdleEquipmentModel>()?.AddEquipmentToBag(parts[1].Trim(), level, true, true, 0);
                break;
        }
    }

    /// <summary>Forge materials: 1001 the random blueprint material, 1006 the normal, 1007 the prime; other ids add nothing.</summary>
    public void AddMaterial(string id, string number)
    {
        IdleEquipmentMaterialType? type = id switch
        {
            "1001" => IdleEquipmentMaterialType.RandomMap,
            "1006" => IdleEquipmentMaterialType.Normal,
            "1007" => IdleEquipmentMaterialType.Prime,
            _ => null,
        };
        // An unknown id or an unreadable number ends here without a log line.
        if (type is null || !int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            return;
        if (GetArchitecture().GetSystem<Equipment.IdleEquipmentCraftSystem>(autoCreate: false) is { } craft)
            craft.ChangeMaterialCount(type.Value, count);
        else
            Garrow.Engine.Log.Info("[DebugView] forge material " + id + " x" + number + ": no forge in this build");
    }

    private void OpenTimePanel()
    {
        // The editor's close button only deactivates it, so a later tap shows the same instance
        // and refreshes it at once instead of leaving the old time on screen.
        if (timePanel is not null)
        {
            timePanel.GameObject.SetActive(true);
            timePanel.Refresh();
            return;
        }
        // Registration comes first because the instantiate below asks for the template by its
        // path.
        SettingsTemplates.EnsureRegistered();
        var go = Templates.Instantiate(SettingsTemplates.TimePanelPath, editTimeNode ?? Transform);
        // If the template or its component is missing, the field stays null and the next tap tries
        // again.
        timePanel = go?.GetComponent<TimePanel>();
        timePanel?.Refresh();
    }

    /// <summary>A whole number from field <paramref name="at"/>.</summary>
    public static bool TryInt(string[] v, int at, out int value)
    {
        // Assigned first because a missing index skips the parse and would leave the out value
        // unset. Empty text, decimals and numbers beyond the int range return false.
        value = 0;
        return at < v.Length && int.TryParse(v[at]?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A finite decimal number from field <paramref name="at"/> ("NaN" and "Infinity" are refused: they would corrupt the wallet).</summary>
    public static bool TryFinite(string[] v, int at, out double value)
    {
        value = 0;
        // Accepts an exponent ("2.5e3" gives 2500) but no comma. The finite check runs after the
        // parse, so a refused "NaN" is still in value: use it only when the result is true.
        return at < v.Length && double.TryParse(v[at]?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}

/// <summary>
/// The debug clock editor: the game clock and the debug offset, with +1 hour, +1 day and reset. The offset goes
/// through <see cref="ServerTime.SetDebugOffset"/>, which keeps it in "DebugTimeOffset" for the next start.
/// </summary>
public sealed class TimePanel : Component
{
    public const double Hour = 3600, Day = 86400;

    public Text? timeText, offsetText;
    public CustomButton? addHourBtn, addDayBtn, resetBtn, closeBtn;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;
    /// <summary>
    /// Time counted towards the next redraw, kept between frames.
    /// </summary>
    private float timer;

    /// <summary>The clock the panel moves (the process's server clock unless a test gives its own).</summary>
    public ServerTime Clock { get; set; } = ServerTime.Instance;

    protected override void Awake() => Bind();

    /// <summary>
    /// Called from both Awake and Refresh, so the flag must stop the second run; bound twice, the
    /// hour button would add two hours per tap.
    /// </summary>
    private void Bind()
    {
        if (bound)
            return;
        bound = true;
        addHourBtn?.OnClick.AddListener(() => Move(Hour));
        addDayBtn?.OnClick.AddListener(() => Move(Day));
        resetBtn?.OnClick.AddListener(() => SetOffset(0));
        closeBtn?.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    /// <summary>
    /// Steps add up from the present offset: at 3600 seconds, a day more gives 90000, shown as
    /// "+1.01:00:00".
    /// </summary>
    public void Move(double seconds) => SetOffset(Clock.DebugOffsetSeconds + seconds);

    private void SetOffset(double seconds)
    {
        Clock.SetDebugOffset(seconds);
        Refresh();
    }

    public void Refresh()
    {
        // OpenTimePanel refreshes right after instantiating, so binding here makes the buttons
        // work without relying on Awake having run.
        Bind();
        if (timeText is not null)
            timeText.Value = Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        if (offsetText is not null)
            offsetText.Value = "+" + TimeSpan.FromSeconds(Clock.DebugOffsetSeconds).ToString(@"d\.hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        // The helper advances timer by reference, and the texts are rebuilt only when it reports
        // the interval as passed, not at each frame.
        if (OneSecondRefresh.Passed(ref timer, (float)EngineTime.DeltaTime))
            Refresh();
    }
}
