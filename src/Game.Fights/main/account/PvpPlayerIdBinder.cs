using Keelwork;

namespace IdleGarrow.Main;

/// <summary>What the arena server said to moving a player's arena profile to another user id.</summary>
public enum PvpBindPlayerIdResult
{
    Accepted,
    /// <summary>The server refused (the new id has an arena profile already).</summary>
    Refused,
    /// <summary>No answer: network, time-out or an unreadable reply.</summary>
    TransportFailed,
}

/// <summary>
/// The arena's "/player/bindPlayerId": moves the arena profile of the running user id to the login being bound, before
/// the account bind. The arena client fills it; the null answer accepts at once (no arena, nothing to move).
/// </summary>
public interface IPvpPlayerIdBinder
{
    void PvpBindPlayerIdRequest(string oldUserId, string newUserId, Action<PvpBindPlayerIdResult> completed);
}

/// <summary>No arena client: nothing to move, so every rebind is accepted.</summary>
public sealed class NoPvpPlayerIdBinder : IPvpPlayerIdBinder
{
    public static readonly NoPvpPlayerIdBinder Instance = new();

    public void PvpBindPlayerIdRequest(string oldUserId, string newUserId, Action<PvpBindPlayerIdResult> completed) => completed(PvpBindPlayerIdResult.Accepted);
}

public static class PvpPlayerIdBinder
{
    /// <summary>The container's arena rebind, or the null answer.</summary>
    public static IPvpPlayerIdBinder Of(IArchitecture? architecture) => architecture?.GetUtility<IPvpPlayerIdBinder>() ?? NoPvpPlayerIdBinder.Instance;
}

/// <summary>The local save was bound to a login; the account view shows the new state.</summary>
public sealed class AccountLinkedEvent;
