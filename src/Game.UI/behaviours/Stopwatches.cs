using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>The device clock (local time) as a container's members read it; a test registers its own.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

/// <summary>The device clock of a container: the registered one, else the system's local time.</summary>
public sealed class DeviceClock : IDeviceClock
{
    public static readonly DeviceClock System = new();

    private DeviceClock() { }

    public static IDeviceClock Of(IArchitecture? architecture) => architecture?.GetUtility<IDeviceClock>() ?? System;

    public DateTime Now => DateTime.Now;
}

/// <summary>A stopwatch on the device clock with a running total.</summary>
public sealed class TimeRecord
{
    /// <summary>The device clock of the current container.</summary>
    private static DateTime Now() => DeviceClock.Of(Architecture.CurrentArchitecture).Now;

    public DateTime time = Now();
    public double totalSeconds;

    public void StartRecord() => time = Now();

    public double GetTime() => (Now() - time).TotalSeconds;

    public void RecordTime()
    {
        totalSeconds += GetTime();
        StartRecord();
    }

    public void ResetRecordTime() => totalSeconds = 0;

    public double GetRecordTime() => totalSeconds;
}

/// <summary>Play-time stopwatches: time in the game, time away and time in adverts.</summary>
public static class TimeRecordHelper
{
    public static readonly TimeRecord gameTime = new();
    public static readonly TimeRecord backTime = new();
    public static readonly TimeRecord videoTime = new();
    private static readonly HostValue<bool> isPlayingInterstitialValue = new();
    public static bool isPlayingInterstitial { get => isPlayingInterstitialValue.Value; set => isPlayingInterstitialValue.Value = value; }
    private static readonly HostValue<bool> isPlayingRewardedVideoValue = new();
    public static bool isPlayingRewardedVideo { get => isPlayingRewardedVideoValue.Value; set => isPlayingRewardedVideoValue.Value = value; }
    private static readonly HostValue<bool> isInitializedValue = new();
    public static bool isInitialized { get => isInitializedValue.Value; set => isInitializedValue.Value = value; }
    private static readonly HostValue<Action<bool>?> subscribedValue = new();
    private static Action<bool>? subscribed { get => subscribedValue.Value; set => subscribedValue.Value = value; }

    /// <summary>
    /// Once: follows the app's pause events and the advert start and close events. <paramref name="subscribePause"/>
    /// adds a pause handler and gives back its removal.
    /// </summary>
    public static void Initialize(Func<Action<bool>, Action>? subscribePause)
    {
        if (isInitialized)
            return;
        isInitialized = true;
        subscribed = OnApplicationPause;
        subscribePause?.Invoke(subscribed);
    }

    public static void OnInterstitial(bool playing) => isPlayingInterstitial = playing;

    public static void OnRewardedVideo(bool playing) => isPlayingRewardedVideo = playing;

    public static void OnApplicationPause(bool paused)
    {
        if (paused)
            backTime.StartRecord();
        else
            backTime.RecordTime();
    }

    public static void TimeStart()
    {
        gameTime.StartRecord();
        backTime.ResetRecordTime();
        videoTime.ResetRecordTime();
    }

    public static double TimeEnd() => gameTime.GetTime() - backTime.GetRecordTime() - videoTime.GetRecordTime();
}
