namespace VARNIX;

/// <summary>
/// What the desktop ads stand-in shows while its advert "plays". The view calls the callback once: true when the
/// advert ran out or was skipped after the skip delay, false when it was closed early or torn down.
/// </summary>
public interface IAdPlaceholderView
{
    void Show(string placement, double seconds, double skippableAfterSeconds, Action<bool> onFinished);
}
