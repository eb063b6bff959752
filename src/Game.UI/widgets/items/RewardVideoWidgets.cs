using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>The rewarded-video icon: a ticket while the player holds skip-ad items, else the video mark.</summary>
public sealed class RVIcon : Component
{
    public DynamicTextureHolder? iconHolder;
    public string logTag = nameof(RVIcon);
    private IUnRegister? listening;
    private bool refreshedOnce;

    protected override void Awake()
    {
        listening = WidgetHost.Listen<ResourcesChangeEvent>(e =>
        {
            if (e.type == ResourcesType.SkipRvItem)
                Refresh();
        });
    }

    protected override void OnEnable()
    {
        if (refreshedOnce)
            return;
        refreshedOnce = true;
        Refresh();
    }

    protected override void OnDestroy() => listening?.UnRegister();

    public void Refresh()
    {
        UiUtils.SetSprite(iconHolder, WidgetHost.Of(this).SkipRvItems() >= 1 ? "adsTicket" : "rv");
        iconHolder?.GetComponent<Image>()?.SetNativeSize();
    }
}

/// <summary>A text that starts with the ticket sprite while the player holds skip-ad items, else the video sprite.</summary>
public sealed class AdsText : Component
{
    public const string TicketPrefix = "<sprite=5>";
    public const string VideoPrefix = "<sprite=4>";

    private Garrow.Engine.UI.Text? label;

    private Garrow.Engine.UI.Text? Label => label ??= GetComponent<Garrow.Engine.UI.Text>();

    public string Text
    {
        get => Label?.Value ?? string.Empty;
        set
        {
            if (Label is { } l)
                l.Value = (WidgetHost.Of(this).SkipRvItems() > 0 ? TicketPrefix : VideoPrefix) + value;
        }
    }
}

/// <summary>The countdown until the tarot can be played again; it hides once the tarot is open.</summary>
public sealed class CommonTextRemainTime : Component
{
    private static readonly HostValue<List<CommonTextRemainTime>> cacheValue = HostValue.Made<List<CommonTextRemainTime>>(static () => []);
    private static List<CommonTextRemainTime> cache => cacheValue.Value;

    public ERemineTimeType type = ERemineTimeType.Tarot;
    public Garrow.Engine.UI.Text? text;
    private IDisposable? tarotTask;
    private bool started;

    public static IReadOnlyList<CommonTextRemainTime> Live => cache;

    public bool Ticking => tarotTask is not null;

    /// <summary>Refreshes every live label of a kind.</summary>
    public static void TriggerType(ERemineTimeType type)
    {
        foreach (var label in cache.ToArray())
        {
            if (label.type == type)
                label.Refresh();
        }
    }

    protected override void OnEnable()
    {
        if (started)
            return;
        started = true;
        // a tarot label reads the new start when its container's countdown starts again
        ArchitectureScope.Of(this)?.RegisterEvent<TarotTimeResetEvent>(_ =>
        {
            if (type == ERemineTimeType.Tarot)
                Refresh();
        }).UnRegisterWhenSceneObjectDestroyed(this);
        text ??= GetComponent<Garrow.Engine.UI.Text>();
        Refresh();
        cache.Add(this);
    }

    protected override void OnDestroy()
    {
        StopTask();
        cache.Remove(this);
    }

    public void Refresh()
    {
        if (WidgetHost.Of(this).Tarot().Open)
        {
            if (text is not null)
                text.Enabled = false;
            return;
        }
        if (tarotTask is not null)
            return;
        if (text is not null)
            text.Enabled = true;
        tarotTask = WidgetHost.Of(this).Repeat(1f, Tick);
        // the first tick is a second away: show the time left now rather than an empty label
        Tick();
    }

    private void Tick()
    {
        var remaining = WidgetHost.Of(this).Tarot().Remain;
        if (remaining >= 0)
        {
            if (text is not null)
                text.Value = GameUtils.GetFormatTime(remaining);
            return;
        }
        if (text is not null)
            text.Enabled = false;
        RedMarkSystem.TriggerType(MarkType.TarotOpen);
        StopTask();
    }

    private void StopTask()
    {
        tarotTask?.Dispose();
        tarotTask = null;
    }
}
