using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// The receiver of the platform side's replies: the platform sends each reply by name to this object, which hands it
/// to <see cref="QZNative.HandleReply"/>. Its creation sets the application's target frame rate to 60.
/// </summary>
public sealed class ZQApplication : ComponentSingleton<ZQApplication>
{
    /// <summary>The frame rate the application aims at (the frame-rate sampler reads it).</summary>
    private static readonly HostValue<int> targetFrameRateValue = new(60);
    public static int TargetFrameRate { get => targetFrameRateValue.Value; set => targetFrameRateValue.Value = value; }

    protected override void OnSingletonAwake() => TargetFrameRate = 60;

    /// <summary>A reply "tag#$#value#$#action" from the platform side.</summary>
    public void OnNativeCallback(string message) => QZNative.Instance.HandleReply(message);
}
