using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace IdleGarrow.Arena;

/// <summary>
/// The loading state of a view that waits for the arena server: the bar fills over 5 s (linear) and the retry button
/// shows once it is full; the content node hides meanwhile. Nothing else times the wait out.
/// </summary>
public sealed class ArenaLoading
{
    public const float FillSeconds = 5f;

    /// <summary>The wait between the server's answer and the content (the bar is seen full for a moment).</summary>
    public const float ShowDelay = 0.1f;

    public GameObject? loadingNode, contentNode, retryButton;
    public Image? bar;
    private Tween? sequence;

    public bool IsLoading => loadingNode?.ActiveSelf ?? false;

    public void Show()
    {
        retryButton?.SetActive(false);
        loadingNode?.SetActive(true);
        contentNode?.SetActive(false);
        sequence?.Kill();
        sequence = null;
        if (bar is null)
            return;
        bar.FillAmount = 0;
        var fill = bar.TweenFillAmount(1f, FillSeconds);
        fill.Ease = Ease.Linear;
        sequence = Tweens.Sequence().Append(fill).AppendCallback(() => retryButton?.SetActive(true));
    }

    /// <summary>The server answered: the tween stops and the bar is full.</summary>
    public void Finish()
    {
        sequence?.Kill();
        sequence = null;
        if (bar is not null)
            bar.FillAmount = 1;
    }

    public void ShowContent()
    {
        sequence?.Kill();
        sequence = null;
        loadingNode?.SetActive(false);
        contentNode?.SetActive(true);
    }
}

/// <summary>A button that acts once until its outcome: a second tap while the first waits for the server does nothing.</summary>
public sealed class OnceGate
{
    /// <summary>Longer than a request's time-out: a request that failed without an answer frees its button after this.</summary>
    public const float RequestSeconds = 7f;

    /// <summary>Seconds a tap holds the button at most (0: until released).</summary>
    public float holdSeconds;
    private float held;

    public bool Busy { get; private set; }

    /// <summary>One frame: a hold that ran out frees the button.</summary>
    public void Tick(float deltaTime)
    {
        if (!Busy || holdSeconds <= 0)
            return;
        held += deltaTime;
        if (held >= holdSeconds)
            Release();
    }

    /// <summary>True (and busy from now) when no earlier tap waits for its outcome.</summary>
    public bool Enter()
    {
        if (Busy)
            return false;
        Busy = true;
        held = 0;
        return true;
    }

    public void Release()
    {
        Busy = false;
        held = 0;
    }
}
