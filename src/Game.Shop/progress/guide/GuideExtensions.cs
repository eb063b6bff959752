using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// What a guide model does to the rest of the game: its start holds saving and closes the offline earnings, its end
/// writes its completion preference, gives saving back and marks the twelve models it may have changed; the start
/// check of each model; and the handler of each step kind.
/// </summary>
public static class GuideExtensions
{
    /// <summary>The models marked for writing when a guide ends, in this order.</summary>
    public static readonly Type[] SavedAtEnd =
    [
        typeof(SceneModel), typeof(UserDataModel), typeof(CharacterModel), typeof(TaskInfoModel), typeof(TaskRecordModel),
        typeof(OfflineTicksModel), typeof(GameIntPrefsModel), typeof(GameStringPrefsModel), typeof(IdleEquipmentModel),
        typeof(BattleModel), typeof(GearModel), typeof(ShopModel),
    ];

    private static readonly string[] prefKeys = BuildPrefKeys();

    private static string[] BuildPrefKeys()
    {
        var keys = new string[31];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = ((EGuideModel)i).ToString();
        return keys;
    }

    /// <summary>The completion preference's key: the model's name (made once per model, so a check allocates nothing).</summary>
    public static string PrefKey(EGuideModel model) => (int)model is >= 0 and < 31 ? prefKeys[(int)model] : model.ToString();

    /// <summary>A model's completion preference (the model's name), 0 when unset.</summary>
    public static int GetPref(IArchitecture architecture, EGuideModel model, int defaultValue = 0) =>
        architecture.GetUtility<IPrefs>()?.GetInt(PrefKey(model), defaultValue) ?? defaultValue;

    /// <summary>Sets the model's completion preference to 1 and marks the int preferences for writing at once.</summary>
    public static void SetCompletedPref(IArchitecture architecture, EGuideModel model)
    {
        if (architecture.GetUtility<IPrefs>() is not { } prefs)
            return;
        prefs.SetInt(PrefKey(model), 1);
        foreach (var m in architecture.GetAllModels())
        {
            if (m is IPrefsModel { HoldsStrings: false } p)
                p.Save();
        }
    }

    /// <summary>A model starts: saving is held and the offline earnings' window closes.</summary>
    public static void Start(this EGuideModel model, IArchitecture architecture)
    {
        if (ArchiveManager.Instance is { } archive)
            archive.holdByGuide = true;
        MainScreenViews.Of(architecture)?.CloseOfflineEarnings();
    }

    /// <summary>
    /// A model ends: its preference is 1 (written at once), saving is given back, and the twelve models are marked;
    /// they are written together on the next frame. With <paramref name="keepHold"/> (another model still runs) the
    /// hold stays.
    /// </summary>
    public static void Completed(this EGuideModel model, IArchitecture architecture, bool keepHold = false)
    {
        SetCompletedPref(architecture, model);
        if (!keepHold)
            ReleaseHold();
        var models = architecture.GetAllModels();
        foreach (var type in SavedAtEnd)
        {
            foreach (var m in models)
            {
                if (m.GetType() == type && m is IMarkableModel markable)
                {
                    markable.Save();
                    break;
                }
            }
        }
    }

    /// <summary>A stored model left unfinished: saving goes back on unless the preference reads 0.</summary>
    public static void ForceModelReset(this EGuideModel model, IArchitecture architecture)
    {
        if (GetPref(architecture, model, 1) != 0)
            ReleaseHold();
    }

    internal static void ReleaseHold()
    {
        if (ArchiveManager.Instance is { } archive)
            archive.holdByGuide = false;
    }

    /// <summary>Whether <paramref name="model"/> may start now: the manager's check and the model's own condition.</summary>
    public static bool CheckValid(this EGuideModel model, IArchitecture architecture) =>
        GuideBaseChecker.For(model) is { } checker && checker.Check(architecture);

    /// <summary>Starts <paramref name="model"/> when it is valid.</summary>
    public static bool StartIfValid(this EGuideModel model, IArchitecture architecture, Action? startAction = null)
    {
        if (!model.CheckValid(architecture) || architecture.GetSystem<GuideManager>(autoCreate: false) is not { } manager)
            return false;
        manager.StartModel(model, startAction);
        return true;
    }

    /// <summary>The handler of a step kind; null for the kinds that complete at once.</summary>
    public static GuideBaseHandler? GetGuideHandle(EGuideType type) => type switch
    {
        EGuideType.DialogTree => new DialogTreeHandler(),
        EGuideType.MaskClick => new MaskClickHandler(),
        EGuideType.ShowTip => new ShowTipHandler(),
        EGuideType.Dialog => new SystemDialogHandler(),
        EGuideType.UIClose => new UICloseHandler(),
        EGuideType.GivePlayerItem => new GivePlayerItemHandler(),
        EGuideType.CameraAutoMove => new CameraAutoMoveHandler(),
        EGuideType.OpenUI => new UIOpenHandler(),
        EGuideType.HideFloatView => new HideFloatViewHandler(),
        _ => null,
    };

    /// <summary>The kinds <see cref="GetGuideHandle"/> makes a handler for.</summary>
    public static bool HasHandler(EGuideType type) => type is EGuideType.DialogTree or EGuideType.MaskClick or EGuideType.ShowTip
        or EGuideType.Dialog or EGuideType.UIClose or EGuideType.GivePlayerItem or EGuideType.CameraAutoMove or EGuideType.OpenUI
        or EGuideType.HideFloatView;

    /// <summary>The kinds that complete only through their step's delegate command.</summary>
    public static bool CompletesByCommandOnly(EGuideType type) => type is EGuideType.DialogTree or EGuideType.Dialog
        or EGuideType.UIClose or EGuideType.CameraAutoMove or EGuideType.OpenUI;
}

/// <summary>What the start checkers read of the game; the container's state unless a test registers its own.</summary>
public interface IGuideFacts
{
    int Level { get; }

    /// <summary>The sum of the levels of the level's furniture.</summary>
    int FurnitureSum { get; }

    double Coins { get; }

    int FurnitureLevel(string furnitureId);

    /// <summary>0 all gates met, 1 only coins missing, -1 otherwise.</summary>
    int CanGoNextLevel();

    bool TaskFinished(string taskId);

    bool IdleAbilityUnlocked { get; }

    bool IdleEquipmentUnlocked { get; }
}

/// <summary>The checkers' facts read from a container.</summary>
public sealed class ContainerGuideFacts(IArchitecture architecture) : IGuideFacts
{
    private UserDataModel? user;

    private UserDataModel? User => user ??= architecture.GetModel<UserDataModel>();

    public int Level => User?.GetUserData().LevelId ?? 1;

    public int FurnitureSum => MainScreen.Of(architecture).Shop.GetAllFurnitureLevel();

    public double Coins => User?.GetUserData().Coin ?? 0;

    public int FurnitureLevel(string furnitureId) => MainScreen.Of(architecture).Shop.GetFurnitureLevel(furnitureId);

    public int CanGoNextLevel() => architecture.GetSystem<UserDataSystem>(autoCreate: false)?.CheckCanGoNextLevel() ?? -1;

    public bool TaskFinished(string taskId) => architecture.GetSystem<TaskSystem>(autoCreate: false)?.CheckHaveFinish(taskId) ?? false;

    public bool IdleAbilityUnlocked => Level > 4 || TaskFinished("47");

    public bool IdleEquipmentUnlocked => Level > 3 || (Level == 3 && FurnitureLevel("3") > 0);
}

/// <summary>The facts of a container: its registered answer, else one read from its state (made once per container).</summary>
public static class GuideFacts
{
    public static IGuideFacts Of(IArchitecture architecture) =>
        architecture.GetUtility<IGuideFacts>() ?? Register(architecture);

    private static ContainerGuideFacts Register(IArchitecture architecture)
    {
        var facts = new ContainerGuideFacts(architecture);
        architecture.RegisterUtility<IGuideFacts>(facts);
        return facts;
    }
}
