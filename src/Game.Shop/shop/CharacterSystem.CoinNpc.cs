using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

// the coin NPC and the temporary employee of the rewarded-video offers
public sealed partial class CharacterSystem
{
    /// <summary>Seconds a temporary employee from a video offer stays when its offer row gives none.</summary>
    public const long TemporaryEmployeeSeconds = 300;

    /// <summary>Seconds a temporary employee from a video offer stays: the employee offer row's amount.</summary>
    public static long TemporaryEmployeeSecondsOfRow() =>
        long.TryParse(RewardVideoShowInfoTemplateByte.Instance?.Tem(((int)RewardVideoType.TemporaryEmployee).ToString(System.Globalization.CultureInfo.InvariantCulture))?.param,
            System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : TemporaryEmployeeSeconds;

    private Keelwork.IUnRegister? showVideo;
    private Keelwork.IUnRegister? hideVideo;

    public CoinNpcController? GetCoinNpc() => currentCoinNpcController as CoinNpcController;

    /// <summary>Listens to the rewarded-video offers coming and going (the coin NPC).</summary>
    public void ListenRewardVideos()
    {
        showVideo?.UnRegister();
        hideVideo?.UnRegister();
        showVideo = RegisterEvent<ShowRewardVideoEvent>(OnShowRewardVideo);
        hideVideo = RegisterEvent<HideRewardVideoEvent>(OnHideRewardVideo);
    }

    private void OnShowRewardVideo(ShowRewardVideoEvent e)
    {
        if (e.targetType == RewardVideoType.GetCoinRv)
            AddCoinNpc();
    }

    private void OnHideRewardVideo(HideRewardVideoEvent e)
    {
        if (e.targetType == RewardVideoType.GetCoinRv)
            GetCoinNpc()?.Leave();
    }

    /// <summary>The coin NPC at its generate point; one walking out is turned back instead of a second one.</summary>
    public CoinNpcController? AddCoinNpc()
    {
        if (GetCoinNpc() is { } existing && !existing.GetIsRemove() && !existing.IsDestroyed)
        {
            if (existing.isLeave)
                existing.WalkIn();
            return existing;
        }
        var gate = staff?.CoinNpcGeneratePoint;
        var go = CreateStaffObject(CoinNpcController.TemplateName, gate?.Position ?? System.Numerics.Vector3.Zero);
        if (go?.GetComponent<CoinNpcController>() is not { } npc)
        {
            UiUtils.SetFreeObject(go);
            return null;
        }
        npc.EnsureCreated();
        npc.SetData();
        currentCoinNpcController = npc;
        return npc;
    }

    /// <summary>A temporary employee hired by the video offer for the offer row's seconds.</summary>
    public EmployeeController? HireTemporaryEmployeeFromVideo() =>
        AddTemporaryEmployee((staff?.NowSeconds ?? CustomExtensions.NowSeconds()) + TemporaryEmployeeSecondsOfRow());
}

// the level start of the staff
public sealed partial class CharacterSystem
{
    /// <summary>The scene-start step of the floor: the scene's places, the customers' level start, then the staff.</summary>
    public static void SceneStart(Keelwork.IArchitecture architecture)
    {
        var characters = architecture.GetSystem<CharacterSystem>(autoCreate: false);
        characters?.EnsureCustomerPools();
        characters?.AfterSceneInit();
        characters?.StartStaffFromScene();
    }

    /// <summary>
    /// Before the level start: the customer pools are derived from the loaded tables again when the level's own pool
    /// is missing (a pool of another level, or one a demo floor put in, does not stand for it).
    /// </summary>
    public void EnsureCustomerPools()
    {
        var level = (GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!PreloadResourceData.customerUnitDataDic.ContainsKey(level))
            PreloadResourceData.LoadConfig();
    }

    /// <summary>
    /// The level scene's staff: the real staff behind the economy's calls, the video offers heard, and the leader,
    /// the bought and the scene's default employees and carriers, and the temporary employees restored.
    /// </summary>
    public void StartStaffFromScene()
    {
        var scene = SceneStaticObjectController.Of(GetArchitecture());
        if (scene is null)
        {
            Report("staffscene", "the level scene has no shop-floor places; the staff stay away");
            return;
        }
        StaffCounts.Reset();
        Staff = new SceneStaffEnvironment(GetArchitecture(), scene);
        UseStaffFloor();
        ListenRewardVideos();
        var values = GetSystem<SceneSystem>(autoCreate: false);
        var employees = new List<string>(scene.defaultAdditionalEmployeeIds);
        var carriers = new List<string>(scene.defaultAdditionalCarryNpcIds);
        if (values is not null)
        {
            employees.AddRange(values.GetEmployeeAddition());
            carriers.AddRange(values.GetCarryNpcList());
        }
        RestoreCharacter(employees, carriers);
        GetSystem<UI.DebugInputSystem>(autoCreate: false)?.Bind(Garrow.Engine.Input.Key.O, ToggleDeveloperOffer);
    }

    /// <summary>
    /// The developer key of the video offers: the coin offer's unit becomes ready, so the offer comes on the next
    /// frame as its cooldown would bring it (it goes by its own display time or its video).
    /// </summary>
    public void ToggleDeveloperOffer() => Store.ShopFloorStore.Of(GetArchitecture())?.ToggleCoinOffer();
}
