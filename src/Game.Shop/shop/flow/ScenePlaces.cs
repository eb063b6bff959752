using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The named calls the scene flow makes into features that are not in this build yet (analytics, music, the skeleton
/// reset, the hammer count, the battle unlock, the guides, views). A feature fills its place in a container with
/// <see cref="Set"/>; an empty place does nothing. Tests put spies in their container's places.
/// </summary>
public static class ScenePlaces
{
    public const string TrackAccountLogin = "Analytics.TrackAccountLogin";
    public const string TrackGetResource = "Analytics.TrackGetResource";
    public const string PlayMainMusic = "Sound.BGM_Main_Brooklyn";
    public const string ResetSkeletonInUI = "RenderSkeletonInUISystem.ResetData";
    public const string PreloadResources = "PreloadResourceData.InitData";
    public const string PreloadResourcesStep = "PreloadResourceData.InitDataStep";
    public const string OpenOpeningAnimation = "OpeningAnimationView";
    public const string CheckUnlockOnLevelChange = "CheckUnlockSystem.OnLevelChange";
    public const string AfterLevelLoadDoGuide = "AfterLevelLoadDoGuide";
    public const string LevelChangeReward = "RewardShowView";
    public const string StartDialogue = "StartDialogue";

    /// <summary>Whether battle is unlocked in <paramref name="architecture"/> (the hammer counter shows on the resource bar): its feature unlocks' answer.</summary>
    public static bool BattleUnlock(IArchitecture architecture) =>
        architecture.GetSystem<Progress.CheckUnlockSystem>(autoCreate: false)?.BattleUnlock == true;

    /// <summary>Whether a tutorial guide step runs in <paramref name="architecture"/>; its guide manager's answer.</summary>
    public static bool IsGuide(IArchitecture? architecture) => Progress.GuideManager.IsGuideIn(architecture);

    public static void Set(IArchitecture architecture, string name, Action<IArchitecture>? call)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var places = architecture.GetOrRegisterUtility(static () => new ScenePlaceTable()).Places;
        if (call is null)
            places.Remove(name);
        else
            places[name] = call;
    }

    /// <summary>Fills the place in <paramref name="architecture"/> unless something filled it already (a test's spy is kept).</summary>
    public static void Fill(IArchitecture architecture, string name, Action<IArchitecture> call)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        architecture.GetOrRegisterUtility(static () => new ScenePlaceTable()).Places.TryAdd(name, call);
    }

    /// <summary>Runs the call at the place, if any; a call that throws is logged.</summary>
    public static void Run(string name, IArchitecture architecture)
    {
        if (architecture.GetUtility<ScenePlaceTable>() is not { } table || !table.Places.TryGetValue(name, out var call))
            return;
        try
        {
            call(architecture);
        }
        catch (Exception e)
        {
            TaggedLog.Error(nameof(ScenePlaces), name + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }
}

/// <summary>The filled scene places of one container.</summary>
internal sealed class ScenePlaceTable
{
    public Dictionary<string, Action<IArchitecture>> Places { get; } = new(StringComparer.Ordinal);
}
