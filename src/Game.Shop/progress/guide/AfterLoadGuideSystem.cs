using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>Sent by the dialogue action that ends a level's opening dialogue.</summary>
public readonly record struct DialogueTreeEndEvent;

/// <summary>
/// The chain after a level scene loads when the level starts with its opening dialogue: on the dialogue's end,
/// the offline earnings and the first guide that applies (the level loaded at login), or the level-change rewards,
/// box and tip and then the change's guide (after a change). Also the after-load guide choice itself.
/// </summary>
public sealed class AfterLoadGuideSystem : AbstractSystem
{
    private IUnRegister? handler;

    /// <summary>How many times the chain ran after a dialogue's end (tests).</summary>
    public int DialogueEnds { get; private set; }

    // the scene flow's after-load guide choice is this system's, in its container (a place a test filled is kept)
    protected override void OnInit() =>
        ScenePlaces.Fill(GetArchitecture(), ScenePlaces.AfterLevelLoadDoGuide, static a => AfterLevelLoadDoGuide(a));

    public void AfterSceneInit()
    {
        handler?.UnRegister();
        handler = RegisterEvent<DialogueTreeEndEvent>(OnDialogueTreeEnd);
    }

    public void ClearDataAfterChangeLevel()
    {
        handler?.UnRegister();
        handler = null;
        // a model cannot go on over another level's scene; left running it would hold saving for good
        GetSystem<GuideManager>(autoCreate: false)?.AbandonCurModel("the level changes");
    }

    public void OnDialogueTreeEnd(DialogueTreeEndEvent e)
    {
        DialogueEnds++;
        var arch = GetArchitecture();
        if (StageState.Of(arch).isCurrentScene)
        {
            SendCommand(new OfflineEarnCommand(true));
            AfterLevelLoadDoGuide();
        }
        else
        {
            ScenePlaces.Run(ScenePlaces.LevelChangeReward, arch);
        }
    }

    /// <summary>The first of models 1, 3, 4 and 5 that may start now (a running model makes the later checks false).</summary>
    public void AfterLevelLoadDoGuide() => AfterLevelLoadDoGuide(GetArchitecture());

    public static void AfterLevelLoadDoGuide(IArchitecture arch)
    {
        var manager = arch.GetSystem<GuideManager>(autoCreate: false);
        if (manager is null)
            return;
        void CloseAll() => arch.GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsExcept();
        if (EGuideModel.BuyFirstFuniture.CheckValid(arch))
        {
            manager.StartModel(EGuideModel.BuyFirstFuniture, CloseAll);
            return;
        }
        if (EGuideModel.RVAddition.CheckValid(arch))
        {
            manager.StartModel(EGuideModel.RVAddition, () =>
            {
                arch.GetUtility<IWalletScreen>()?.ShowBottomBar();
                CloseAll();
            });
        }
        if (EGuideModel.ChangeFirstLevel.CheckValid(arch))
        {
            manager.StartModel(EGuideModel.ChangeFirstLevel, CloseAll);
            return;
        }
        if (EGuideModel.TopTask.CheckValid(arch))
            manager.StartModel(EGuideModel.TopTask, CloseAll);
    }

    /// <summary>The change's guide: <see cref="EGuideModel.TopTask"/> when it may start.</summary>
    public void AfterChangeLevelLoadDoGuide()
    {
        var arch = GetArchitecture();
        if (EGuideModel.TopTask.CheckValid(arch))
            GetSystem<GuideManager>(autoCreate: false)?.StartModel(EGuideModel.TopTask, () => arch.GetSystem<UISystem>(autoCreate: false)?.CloseAllPanelsExcept());
    }
}

/// <summary>Hides its object, when it first becomes active, once the named guide model is completed.</summary>
public sealed class CheckHideByGuideComplete : Component
{
    public EGuideModel guideModel;

    protected override void Start()
    {
        var arch = ArchitectureScope.Of(this);
        if (arch?.GetSystem<GuideManager>(autoCreate: false) is { } manager && manager.CheckModelCompleted(guideModel))
            GameObject.SetActive(false);
    }
}
