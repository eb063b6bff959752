using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>What the small widgets read of the game and ask of it: the player's counts, the current level, the panel
/// stack and the timers.</summary>
public interface IWidgetHost
{
    /// <summary>The skip-ad items the player holds.</summary>
    long SkipRvItems();

    /// <summary>The player's current level id.</summary>
    int CurrentLevelId();

    /// <summary>Whether the tarot can be played now, and the seconds until it can (negative once it can).</summary>
    (bool Open, long Remain) Tarot();

    /// <summary>Opens a panel by class name with its argument record; a class the game lacks logs and opens nothing.</summary>
    void OpenPanel(string name, BasePanelData? data);

    /// <summary>Runs an action every period of seconds until the returned handle is disposed; null without timers.</summary>
    IDisposable? Repeat(float period, Action action);
}

/// <summary>
/// The widgets' host of one container: a widget asks the container it sits under (<see cref="ArchitectureScope.Of"/>),
/// which answers with the <see cref="IWidgetHost"/> registered there, else with its own systems. Tests and the gallery
/// register their fixture in their container.
/// </summary>
public static class WidgetHost
{
    /// <summary>The host of the container <paramref name="widget"/> belongs to.</summary>
    public static IWidgetHost Of(Component widget) => Of(ArchitectureScope.Of(widget));

    /// <summary>The container's host, made over its systems on first ask; without a container, one with nothing to read.</summary>
    public static IWidgetHost Of(IArchitecture? architecture) =>
        architecture is null ? ContainerWidgetHost.None : architecture.GetOrRegisterUtility<IWidgetHost>(static a => new ContainerWidgetHost(a));

    /// <summary>Sends a game event through the current container (nothing without one).</summary>
    public static void Send<T>(T e) => Architecture.CurrentArchitecture?.SendEvent(e);

    /// <summary>Listens for a game event through the current container; null without one.</summary>
    public static IUnRegister? Listen<T>(Action<T> handler) => Architecture.CurrentArchitecture?.RegisterEvent(handler);
}

/// <summary>The host over a container's wallet, panel stack and timers (each read when asked, so a system registered
/// later is found).</summary>
public sealed class ContainerWidgetHost(IArchitecture? architecture) : IWidgetHost
{
    /// <summary>The host without a container: no items, level 0, the tarot open, no panels, no timers.</summary>
    public static ContainerWidgetHost None { get; } = new(null);

    public long SkipRvItems() => architecture?.GetSystem<UserDataSystem>(false)?.GetUserData()?.SkipRvItem ?? 0;

    public int CurrentLevelId() => architecture?.GetSystem<UserDataSystem>(false)?.GetCurrentLevelId() ?? 0;

    public (bool Open, long Remain) Tarot()
    {
        var user = architecture?.GetSystem<UserDataSystem>(false);
        if (user is null)
            return (true, -1);
        var open = user.CheckTarotHasOpen(out var remain);
        return (open, remain);
    }

    public void OpenPanel(string name, BasePanelData? data)
    {
        if (architecture?.GetSystem<UISystem>(false) is { } ui)
            ui.OpenPanelByName(name, data);
        else
            Log.Error("[WidgetHost] no panel stack to open " + name);
    }

    public IDisposable? Repeat(float period, Action action)
    {
        var timers = architecture?.GetSystem<TimerSystem>(false);
        if (timers is null)
            return null;
        var task = timers.AddRepeatTask(period, action);
        return new RepeatHandle(timers, task);
    }

    private sealed class RepeatHandle(TimerSystem timers, RepeatTask task) : IDisposable
    {
        public void Dispose() => timers.RemoveRepeatTask(task);
    }
}
