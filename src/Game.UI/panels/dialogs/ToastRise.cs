using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>The one motion every toast shares: a place under the toasts on the screen, a rise for 1.5 s, then back to where it rose from and to the pool.</summary>
internal static class ToastRise
{
    /// <summary>
    /// Starts the rise of <paramref name="toast"/> by <paramref name="rise"/> units. On completion <paramref name="finished"/>
    /// runs, then <paramref name="releaseLayer"/> and the object goes back to the pool; a kill releases the layer only.
    /// </summary>
    public static Tween Start(Component toast, float rise, Action releaseLayer, Action finished)
    {
        var transform = toast.Transform;
        // under the toasts already on the screen, so several at once read one under another
        if (transform is RectTransform rect)
            ToastStack.Place(rect, rise);
        var origin = transform.LocalPosition;
        var tween = transform.TweenLocalMoveY(origin.Y + rise, 1.5f);
        tween.Completed += () =>
        {
            if (transform is RectTransform done)
                ToastStack.Remove(done);
            transform.LocalPosition = origin;
            finished();
            releaseLayer();
            UiUtils.SetFreeObject(toast.GameObject);
        };
        // a toast whose tween is killed early still gives its layer back, so the counter never drifts
        tween.Killed += releaseLayer;
        return tween;
    }
}
