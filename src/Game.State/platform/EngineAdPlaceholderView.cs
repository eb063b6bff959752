using Garrow.Engine;
using Keelwork;

namespace VARNIX;

/// <summary>
/// The stand-in advert as an engine object: a persistent "[AdPlaceholder]" object that counts the advert down on the
/// unscaled clock (game time may be paused behind an advert), with a full-screen panel over every view: "Test
/// advert", the placement, the seconds left with a bar, Skip once the skip delay has passed (counts as watched) and a
/// cross (closes it unwatched).
/// </summary>
public sealed class EngineAdPlaceholderView : IAdPlaceholderView
{
    public const string ObjectName = "[AdPlaceholder]";

    private readonly Func<Transform?>? uiRoot;

    private readonly IAdPlaceholderPanel? panel;

    /// <summary>
    /// The panel goes under <paramref name="uiRoot"/>'s answer (by default the game container's UI root), drawn by
    /// <paramref name="panel"/> (by default the container's).
    /// </summary>
    public EngineAdPlaceholderView(Func<Transform?>? uiRoot = null, IAdPlaceholderPanel? panel = null)
    {
        this.uiRoot = uiRoot;
        this.panel = panel;
    }

    /// <summary>The advert showing now, if any.</summary>
    public AdPlaceholder? Current { get; private set; }

    public void Show(string placement, double seconds, double skippableAfterSeconds, Action<bool> onFinished)
    {
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        var ad = go.AddComponent<AdPlaceholder>();
        ad.Begin(placement, seconds, skippableAfterSeconds, completed =>
        {
            Current = null;
            onFinished(completed);
        });
        Current = ad;
        // the panel is the UI's to draw; without a UI the advert still counts down
        var container = Architecture.CurrentArchitecture ?? (GameArchitecture.Exists ? GameArchitecture.Interface : null);
        (panel ?? container?.GetUtility<IAdPlaceholderPanel>())?.Show(ad, uiRoot?.Invoke());
    }
}

/// <summary>The running stand-in advert: ends by itself after its time, or when skipped or closed.</summary>
public sealed class AdPlaceholder : Component
{
    private Action<bool>? onFinished;
    private double skippableAfter;

    /// <summary>The panel drawn for this advert, when there is a UI to draw it in.</summary>
    public GameObject? Panel { get; set; }

    public string Placement { get; private set; } = "";

    public double Duration { get; private set; }

    public double Elapsed { get; private set; }

    public bool CanSkip => Elapsed >= skippableAfter;

    public void Begin(string placement, double seconds, double skippableAfterSeconds, Action<bool> finished)
    {
        Placement = placement;
        Duration = Math.Max(0, seconds);
        skippableAfter = Math.Max(0, skippableAfterSeconds);
        onFinished = finished;
        Log.Info($"[Ads] desktop stand-in advert for {placement}: {Duration:F1} s, skippable after {skippableAfter:F1} s");
    }

    /// <summary>Ends the advert as watched, once the skip delay has passed; false before that.</summary>
    public bool Skip()
    {
        if (!CanSkip)
            return false;
        Finish(true);
        return true;
    }

    /// <summary>Ends the advert early, unwatched.</summary>
    public void Close() => Finish(false);

    /// <summary>
    /// What the back key does to the advert: once the skip delay has passed it skips (watched, as the Skip button
    /// does), before that it closes it unwatched (as the cross does). True when it was watched.
    /// </summary>
    public bool Back()
    {
        if (Skip())
            return true;
        Close();
        return false;
    }

    /// <summary>The stand-in advert showing now, or null (it lives on its own object, over every panel).</summary>
    public static AdPlaceholder? Showing() =>
        GameObject.Find(EngineAdPlaceholderView.ObjectName)?.GetComponent<AdPlaceholder>() is { IsRunning: true } ad ? ad : null;

    /// <summary>False once the advert has ended (its object goes at the end of the frame).</summary>
    public bool IsRunning => onFinished is not null;

    protected override void Update()
    {
        Elapsed += EngineTime.UnscaledDeltaTime;
        if (Elapsed >= Duration)
            Finish(true);
    }

    protected override void OnDestroy() => Finish(false, destroying: true);

    private void Finish(bool completed, bool destroying = false)
    {
        var callback = onFinished;
        if (callback is null)
            return;
        onFinished = null;
        if (Panel is { } panel)
        {
            Panel = null;
            Destroy(panel);
        }
        if (!destroying)
            Destroy(GameObject);
        callback(completed);
    }
}

/// <summary>Draws a running stand-in advert's panel (the UI registers it); a null parent means the UI root.</summary>
public interface IAdPlaceholderPanel
{
    void Show(AdPlaceholder ad, Transform? under);
}
