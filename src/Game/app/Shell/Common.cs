using VARNIX;

namespace IdleGarrow.App;

/// <summary>Small questions the shell answers for several subsystems.</summary>
public static class Common
{
    /// <summary>True when the native bridge reports its ad SDK initialised (it answers "1" to action 7050).</summary>
    public static bool IsNativeSDKInitialized() => QZNative.Instance.IsNativeSDKInitialized();
}
