namespace VARNIX;

/// <summary>The channel name and device id the platform bridge reports, as the archive requests send them.</summary>
public interface IDeviceIdentity
{
    string GetChannelName();

    string GetDeviceUID();
}

/// <summary>The platform bridge's answers (<see cref="QZNative.GetChannelName"/>, <see cref="QZNative.GetDeviceUID"/>).</summary>
public sealed class QZNativeDeviceIdentity : IDeviceIdentity
{
    public string GetChannelName() => QZNative.Instance.GetChannelName();

    public string GetDeviceUID() => QZNative.Instance.GetDeviceUID();
}
