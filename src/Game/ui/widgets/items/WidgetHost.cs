using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// What the small widgets read of the game and ask of it: the player's counts, the current level, the panel stack
/// and the timers. Each entry reads the current game container; tests and the gallery swap them for fixtures.
/// </summary>
public static class WidgetHost
{
    private static IArchitecture? Arch => Architecture.CurrentArchitecture;

    /// <summary>The skip-ad items the player holds.</summary>
    public static Func<long> SkipRvItems { get; set; } = static () => Arch?.GetSystem<UserDataSystem>(false)?.GetUserData()?.SkipRvItem ?? 0;

    /// <summary>The player's current level id.</summary>
    public static Func<int> CurrentLevelId { get; set; } = static () => Arch?.GetSystem<UserDataSystem>(false)?.GetCurrentLevelId() ?? 0;

    /// <summary>Whether the tarot can be played now, and the seconds until it can (negative once it can).</summary>
    public static Func<(bool Open, long Remain)> Tarot { get; set; } = static () =>
    {
        var user = Arch?.GetSystem<UserDataSystem>(false);
        if (user is null)
            return (true, -1);
        var open = user.CheckTarotHasOpen(out var remain);
        return (open, remain);
    };

    /// <summary>Opens a panel by class name with its argument record; a class the game lacks logs and opens nothing.</summary>
    public static Action<string, BasePanelData?> OpenPanel { get; set; } = static (name, data) =>
    {
        if (Arch?.GetSystem<UISystem>(false) is { } ui)
            ui.OpenPanelByName(name, data);
        else
            Log.Error("[WidgetHost] no panel stack to open " + name);
    };

    /// <summary>Runs an action every period of seconds until the returned handle is disposed.</summary>
    public static Func<float, Action, IDisposable?> Repeat { get; set; } = static (period, action) =>
    {
        var timers = Arch?.GetSystem<TimerSystem>(false);
        if (timers is null)
            return null;
        var task = timers.AddRepeatTask(period, action);
        return new RepeatHandle(timers, task);
    };

    /// <summary>Sends a game event through the current container (nothing without one).</summary>
    public static void Send<T>(T e) => Arch?.SendEvent(e);

    /// <summary>Listens for a game event through the current container; null without one.</summary>
    public static IUnRegister? Listen<T>(Action<T> handler) => Arch?.RegisterEvent(handler);

    private sealed class RepeatHandle(TimerSystem timers, RepeatTask task) : IDisposable
    {
        public void Dispose() => timers.RemoveRepeatTask(task);
    }
}
