using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>What the views above the guide ask of it.</summary>
public static class Guides
{
    /// <summary>Whether a guide is under way (its views set the orders of the panels it leads through).</summary>
    public static bool Running(IArchitecture architecture) =>
        architecture.GetSystem<GuideManager>(autoCreate: false) is { } guides && guides.CurModel != EGuideModel.None;
}
