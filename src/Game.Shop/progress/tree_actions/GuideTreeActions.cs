using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Trees;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The game's actions for the scene trees, registered by name with the tree runner: they end dialogues, show NPC
/// lines, hold the player's controls during a scene, spawn event customers and wait. Each reaches the game's
/// container when it runs. The 2D-body actions stay unregistered: the engine has no 2D bodies and no shipped tree
/// names them (a tree that does logs the unknown action and goes on). The idle events register their own customer
/// actions ("AddEventCustomer", "AddCarEventCustomer", "SetActorControlEnable"); these never replace them.
/// </summary>
public static class GuideTreeActions
{
    public static readonly string[] Names =
    [
        "DialogueEnd", "DialogueTreeEnd", "ShowDialogue", "PlayListDialogTree", "StartDialogueTree",
        "SetGenerateCustomerBan", "SetControlValid", "CloseTargetPanel", "WaitRandomSec",
        "PlayShake", "SetRewardVideoTipVisible", "SetSceneId",
    ];

    private static IArchitecture? Arch => Architecture.CurrentArchitecture;

    private static bool Bool(TreeContext c, string name, bool fallback) =>
        bool.TryParse(c.Arg(name, fallback ? "true" : "false"), out var v) ? v : fallback;

    private static float Float(TreeContext c, string name, float fallback) =>
        float.TryParse(c.Arg(name, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static void Register()
    {
        foreach (var name in Names)
        {
            if (TreeRunner.HasAction(name))
                TaggedLog.Warning(nameof(GuideTreeActions), "tree action " + name + " was registered before; the guide's replaces it");
        }
        TreeRunner.RegisterAction("DialogueEnd", static _ => Arch?.SendEvent(new DialogueTreeEndEvent()));
        TreeRunner.RegisterAction("DialogueTreeEnd", static _ => Arch?.GetSystem<DelegateManager>().Dispatch(DelegateCommand.DialogueTreeEnd));
        TreeRunner.RegisterAction("ShowDialogue", static c =>
        {
            if (Arch is not { } arch)
                return null;
            var done = false;
            FeatureUtils.ShowGameDialog(arch, c.Arg("dialogueId"), () => done = true);
            return () => done;
        });
        // every dialogue tree under the named object, one after another; the pause after each start is a wait in
        // the tree, never a block of the game's thread
        TreeRunner.RegisterAction("PlayListDialogTree", static c =>
        {
            var root = GameObject.Find(c.Arg("rootObj"));
            if (root is null)
                return null;
            var trees = root.GetComponentsInChildren<DialogueTreeController>(includeInactive: false).ToList();
            var waitActionFinish = Bool(c, "waitActionFinish", true);
            var pause = Math.Max(0, Float(c, "waitTime", 0)) / 1000f;
            var index = -1;
            var pauseLeft = 0f;
            DialogueTreeController? current = null;
            return () =>
            {
                if (current is not null && waitActionFinish && current.IsRunning)
                    return false;
                if (pauseLeft > 0)
                {
                    pauseLeft -= EngineTime.DeltaTime;
                    return false;
                }
                index++;
                if (index >= trees.Count)
                    return true;
                current = trees[index];
                current.StartDialogue();
                pauseLeft = waitActionFinish ? pause : 0;
                return false;
            };
        });
        // waits until the tree that runs it stops it
        TreeRunner.RegisterAction("StartDialogueTree", static _ => static () => false);
        TreeRunner.RegisterAction("SetGenerateCustomerBan", static c =>
        {
            if (Arch?.GetSystem<CharacterSystem>(autoCreate: false) is { } characters)
                characters.banGenerateCustomer = Bool(c, "isBan", false);
        });
        TreeRunner.RegisterAction("SetControlValid", static c => SetControlValid(Arch, Bool(c, "enable", true)));
        TreeRunner.RegisterAction("CloseTargetPanel", static _ =>
        {
            var ui = Arch?.GetSystem<UISystem>(autoCreate: false);
            ui?.ClosePanel(typeof(IdleGarrow.LevelChange.IdleEventDetailView));
            ui?.GetOpenedPanel<FloatView>()?.HidePanel();
        });
        TreeRunner.RegisterAction("WaitRandomSec", static c =>
        {
            var min = Float(c, "waitTimeMin", 1);
            var max = Float(c, "waitTimeMax", 1);
            var wait = max > min ? SharedRandomSource.Instance.Range(min, max) : min;
            var elapsed = 0f;
            return () => (elapsed += EngineTime.DeltaTime) >= wait;
        });
        foreach (var inert in new[] { "PlayShake", "SetRewardVideoTipVisible", "SetSceneId" })
            TreeRunner.RegisterAction(inert, static _ => { });
        SceneTreeActions.Register();
    }

    /// <summary>With <paramref name="enable"/> the player's controls come back; without, the guide mask holds them.</summary>
    public static void SetControlValid(IArchitecture? arch, bool enable)
    {
        var ui = arch?.GetSystem<UISystem>(autoCreate: false);
        if (enable)
            ui?.ClosePanel<GuideMaskView>();
        else
        {
            ui?.OpenPanel<GuideMaskView>();
            ui?.GetOpenedPanel<FloatView>()?.HidePanel();
        }
        if (arch?.GetSystem<GuideManager>(autoCreate: false) is { } guides)
            guides.IsMask = !enable;
    }
}
