using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// Pays offline earnings when the player comes back to the app: losing focus stamps the last-seen second, regaining
/// it works out the time away and sends <see cref="OfflineEarnCommand"/> {false}. A return pays only when a loss was
/// stamped since the last return, so two focus gains in a row pay once; the loss is stamped even while the scene flow
/// is busy (loading, changing level, a dialogue), and a return while it is busy pays nothing.
/// </summary>
/// <remarks>
/// On the desktop the wallet keeps its one-second stamp running while the window is in the background, so a return
/// pays only for time the process did not run (asleep, suspended or closed).
/// </remarks>
public sealed class OfflineFocusHandler
{
    private readonly IArchitecture architecture;
    private bool lossStamped;

    public OfflineFocusHandler(IArchitecture architecture)
    {
        this.architecture = architecture ?? throw new ArgumentNullException(nameof(architecture));
        IsBusy = () => FlowBusy(this.architecture);
    }

    /// <summary>
    /// True while focus changes must not pay: loading, no stage yet, a level change, actors held, a dialogue
    /// animation (the scene flow's flags, unless a test gives its own).
    /// </summary>
    public Func<bool> IsBusy { get; set; }

    /// <summary>The scene flow's answer in <paramref name="architecture"/>: loading, no stage, a level change, the staff held or a dialogue animation.</summary>
    public static bool FlowBusy(IArchitecture architecture)
    {
        var stage = StageState.Of(architecture);
        return GameSceneController.Of(architecture) is { isLoading: true }
            || stage.Current == StageType.None
            || stage.isChangeLevel
            || stage.banActorBehavior
            || stage.isDialogueAnimation;
    }

    /// <summary>The handler of <paramref name="architecture"/>, once <see cref="Install"/> ran there; else null.</summary>
    public static OfflineFocusHandler? Of(IArchitecture? architecture) => architecture?.GetUtility<OfflineFocusHandler>();

    /// <summary>
    /// The container's handler (made once) and the hidden, persistent object forwarding the window's focus events to
    /// it: the window has one focus, so the container installed last receives it.
    /// </summary>
    public static OfflineFocusHandler Install(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var handler = architecture.GetOrRegisterUtility(static a => new OfflineFocusHandler(a));
        Forwarder.Ensure().Handler = handler;
        return handler;
    }

    public void OnApplicationFocus(bool focused)
    {
        var ticks = architecture.GetModel<OfflineTicksModel>();
        if (ticks is null)
            return;
        if (!focused)
        {
            ticks.OnLostFocus();
            lossStamped = true;
            return;
        }
        if (!lossStamped || IsBusy())
            return;
        lossStamped = false;
        ticks.OnFocus();
        architecture.SendCommand(new OfflineEarnCommand(false));
    }

    private sealed class Forwarder : Component
    {
        private static readonly HostValue<Forwarder?> instanceValue = new();
        private static Forwarder? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

        public static bool Exists => instance is { IsDestroyed: false } f && !f.GameObject.IsDestroyed;

        public OfflineFocusHandler? Handler { get; set; }

        public static Forwarder Ensure()
        {
            if (Exists)
                return instance!;
            var go = new GameObject("[OfflineFocus]");
            EngineObject.DontDestroyOnLoad(go);
            return instance = go.AddComponent<Forwarder>();
        }

        protected override void OnApplicationFocus(bool focused) => Handler?.OnApplicationFocus(focused);
    }
}
