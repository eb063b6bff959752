using Garrow.Engine;
using Garrow.Engine.Tweening;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>The one motion every toast shares: rise for 1.5 s, then go back to where it rose from and to the pool.</summary>
internal static class ToastRise
{
    /// <summary>
    /// Starts the rise of <paramref name="toast"/> by <paramref name="rise"/> units. On completion <paramref name="finished"/>
    /// runs, then <paramref name="releaseLayer"/> and the object goes back to the pool; a kill releases the layer only.
    /// </summary>
    public static Tween Start(Component toast, float rise, Action releaseLayer, Action finished)
    {
        var transform = toast.Transform;
        var origin = transform.LocalPosition;
        var tween = transform.TweenLocalMoveY(origin.Y + rise, 1.5f);
        tween.Completed += () =>
        {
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
