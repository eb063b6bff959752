using Garrow.Engine.Input;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// Developer keyboard shortcuts (grant resources, open panels, skip fights). They exist only while the debug
/// setting "DebugInputEnabled" is "1"; it is off unless a developer turns it on, so shipped builds have no keys.
/// The features bind their shortcut actions with <see cref="Bind"/>.
/// </summary>
public sealed class DebugInputSystem : AbstractSystem
{
    // the default actions, which name the features above this layer: the roots hand them in
    private readonly Action<DebugInputSystem>? bindDefaults;

    /// <summary>Keys without default actions: only what the features bind.</summary>
    public DebugInputSystem()
    {
    }

    /// <param name="bindDefaults">binds the default actions as the keys start (the roots pass the game's own)</param>
    public DebugInputSystem(Action<DebugInputSystem>? bindDefaults) => this.bindDefaults = bindDefaults;

    /// <summary>The engine preference that turns the developer keys on ("1").</summary>
    public const string SettingKey = ShowFps.DeveloperSettingKey;

    // 1 exp, 2 hammer, E hammer level, G mail, C coins, V/B furniture, N float view, M bonuses, A level bonus,
    // S next level, D guide, T talents, R skip fight, U craft tasks, I science exp, O the coin video offer on and off
    public static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.E, Key.G, Key.C, Key.V, Key.B, Key.N, Key.M, Key.A, Key.S, Key.D, Key.T, Key.R, Key.U, Key.I, Key.O];

    private readonly Dictionary<Key, Action> actions = new();
    private IUnRegister? polling;

    /// <summary>The switch: the stored debug setting.</summary>
    public static bool IsEnabled() => GameSetting.GetConfig(SettingKey, "0") == "1";

    public bool Active => polling is not null;

    protected override void OnInit()
    {
        if (!IsEnabled())
            return;
        LogWarning("developer keys are on");
        bindDefaults?.Invoke(this);
        polling = RegisterEvent<UpdateEvent>(_ => Poll());
    }

    protected override void OnReset()
    {
        polling?.UnRegister();
        polling = null;
    }

    public void Bind(Key key, Action action) => actions[key] = action;

    /// <summary>Whether a key has an action.</summary>
    public bool IsBound(Key key) => actions.ContainsKey(key);

    private void Poll()
    {
        var input = InputSystem.Current;
        foreach (var key in Keys)
        {
            if (!input.GetKeyDown(key))
                continue;
            if (actions.TryGetValue(key, out var action))
                action();
            else
                Log("developer key " + key + " has no action yet");
        }
    }
}
