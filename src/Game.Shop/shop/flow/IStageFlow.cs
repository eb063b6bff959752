using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The stage switches another feature asks one container's scene flow for, by the container it holds (the arena's
/// fight: in from the opponent's detail, back from the result panel). The scene flow puts itself in the container it
/// takes (<see cref="GameSceneController.UseArchitecture"/>); a container without a scene flow (a test's, a build
/// without the shop) has none, and the caller says so in the log instead of switching.
/// </summary>
public interface IStageFlow
{
    /// <summary>Into the arena fight: the shop camera off, the fight stage shown, the top bar hidden.</summary>
    void ToPvpFight();

    /// <summary>Out of the arena fight back to the lobby.</summary>
    void BackFromPvpFight();
}

/// <summary>Finds and installs a container's <see cref="IStageFlow"/>.</summary>
public static class StageFlows
{
    /// <summary>The scene flow of <paramref name="architecture"/>, or null when none took it.</summary>
    public static IStageFlow? Of(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        return architecture.GetUtility<IStageFlow>();
    }

    /// <summary>Makes <paramref name="flow"/> the scene flow of <paramref name="architecture"/> (a later flow, a new run's, takes the place of an earlier one).</summary>
    public static void Install(IArchitecture architecture, IStageFlow flow)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        ArgumentNullException.ThrowIfNull(flow);
        if (architecture is Architecture owned)
            owned.ReplaceUtility(flow);
        else if (architecture.GetUtility<IStageFlow>() is null)
            architecture.RegisterUtility(flow);
    }
}
