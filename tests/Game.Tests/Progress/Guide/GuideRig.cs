/*
 * Builds a small container in which the guide manager can run without a shop, and offers short
 * factories for guide data. The constructor registers preferences, facts and config first, then
 * the manager, then a listener that writes track events into Tracks; tests act through Manager and
 * Delegates and read the results from Pref and Tracks. GuideManager keeps static state, so it is
 * reset both on creation and on disposal, and a rig has to be disposed before the next is made.
 */
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>A container with the guide manager over given guide content, set facts and in-memory preferences.</summary>
internal sealed class GuideRig : IDisposable
{
    private readonly TempFolder folder = new();

    public GuideRig(IEnumerable<GuideData> guides, bool showGuide = true)
    {
        GuideManager.ResetStatics();
        // The preferences are files in this rig's own temporary folder, so completion marks from
        // one rig are not seen by another.
        C.RegisterUtility<IPrefs>(Prefs = new FilePrefs(new FolderPathProvider(folder.Path)));
        C.RegisterUtility<IGuideFacts>(Facts);
        var config = C.GetSystem<GlobalConfigSystem>();
        config.GameConfig = new GameConfig { showGuide = showGuide };
        config.GuideConfig = new GuideConfig { guides = guides.ToList() };
        // Registered last of the systems so that its preferences, facts and config are already in
        // the container.
        C.RegisterSystem(Manager = new GuideManager());
        // An entry reads action:id, as in "2:7".
        C.RegisterEvent<GuideTrackEvent>(e => Tracks.Add(e.Action + ":" + e.Id));
    }

    public Architecture C { get; } = new();

    public IPrefs Prefs { get; }

    public StubFacts Facts { get; } = new();

    public GuideManager Manager { get; }

    public List<string> Tracks { get; } = [];

    public DelegateManager Delegates => C.GetSystem<DelegateManager>();

    /// <summary>
    /// The key is the model's enum name; 0 means not completed.
    /// </summary>
    public int Pref(EGuideModel model) => Prefs.GetInt(model.ToString());

    /// <summary>
    /// Writes the same mark the manager leaves when a model ends, so a test can begin with earlier
    /// guides already done.
    /// </summary>
    public void Complete(params EGuideModel[] models)
    {
        foreach (var m in models)
            Prefs.SetInt(m.ToString(), 1);
    }

    /// <summary>A guide of <paramref name="model"/> with the given steps (valid, no prerequisite).</summary>
    public static GuideData Model(EGuideModel model, params GuideStepData[] steps) =>
        new() { id = ((int)model).ToString(System.Globalization.CultureInfo.InvariantCulture), model = model, stepDatas = steps.ToList() };

    /// <summary>One valid one-step guide for every model.</summary>
    public static IEnumerable<GuideData> AllModels() =>
        Enum.GetValues<EGuideModel>().Where(m => m != EGuideModel.None).Select(m => Model(m, Step(EGuideType.RingClick)));

    /// <summary>
    /// With the default None the step waits for no command.
    /// </summary>
    public static GuideStepData Step(EGuideType type, string param = "", DelegateCommand complete = DelegateCommand.None) =>
        new() { type = type, param = param, completeEvent = complete };

    /// <summary>A step that waits until <see cref="DelegateCommand.SelectedLeader"/> is dispatched.</summary>
    public static GuideStepData Waiting() => Step(EGuideType.OpenUI, "", DelegateCommand.SelectedLeader);

    public void Dispose()
    {
        GuideManager.ResetStatics();
        folder.Dispose();
    }
}

/// <summary>
/// Facts a test sets by hand in place of a real game state. The defaults describe a fresh start:
/// level 1, no furniture, no finished tasks.
/// </summary>
internal sealed class StubFacts : IGuideFacts
{
    public int Level { get; set; } = 1;
    public int FurnitureSum { get; set; }
    public double Coins { get; set; }
    public Dictionary<string, int> Furniture { get; } = [];
    public int NextLevel { get; set; } = -1;
    public HashSet<string> Tasks { get; } = [];

    /// <summary>
    /// Furniture that was never added counts as level 0.
    /// </summary>
    public int FurnitureLevel(string furnitureId) => Furniture.GetValueOrDefault(furnitureId);

    public int CanGoNextLevel() => NextLevel;

    public bool TaskFinished(string taskId) => Tasks.Contains(taskId);

    /// <summary>
    /// True from level 5, or earlier once task "47" is finished.
    /// </summary>
    public bool IdleAbilityUnlocked => Level > 4 || TaskFinished("47");

    /// <summary>
    /// True from level 4; at level 3 only with furniture "3" at level 1 or more.
    /// </summary>
    public bool IdleEquipmentUnlocked => Level > 3 || (Level == 3 && FurnitureLevel("3") > 0);
}
