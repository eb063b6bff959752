/*
 * Checks how AdsSystem decides whether a rewarded video or an interstitial may run, and how it
 * reports the outcome. Most tests call Build, which puts an AdsSystem, a scripted SDK and a native
 * bridge on one Architecture and collects the events raised there. The test then asks for an
 * advert, plays the SDK's part by invoking the callback the fake kept, and reads the lists. The
 * two tests of the desktop provider need a HeadlessHost instead, because that advert moves on with
 * the frames the host runs.
 */
using Garrow.Engine.Hosting;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Platform;

public class AdsSystemTests
{
    /// <summary>An ads SDK that is ready or not, and closes its video when the test says so.</summary>
    private sealed class FakeAds : IAdsProvider
    {
        /// <summary>
        /// One flag serves both kinds of advert: it answers the rewarded readiness query and
        /// decides whether ShowInterstitial accepts.
        /// </summary>
        public bool Ready = true;
        public int Shown;
        /// <summary>
        /// The callback stays here after it has been invoked, so a test can call it a second time.
        /// </summary>
        public Action<AdsShowResult>? Pending;

        public bool IsRewardedVideoReady(string placement) => Ready;

        public void ShowRewardedVideo(string placement, Action<AdsShowResult> onClosed)
        {
            // Counted so that a test can prove a refused request did not reach the SDK.
            Shown++;
            Pending = onClosed;
        }

        public Action? InterstitialClose;

        /// <summary>
        /// False means nothing was shown and onClosed was not kept, so no close will follow and the
        /// caller has to finish the request itself.
        /// </summary>
        public bool ShowInterstitial(string placement, Action onClosed)
        {
            if (!Ready)
                return false;
            InterstitialClose = onClosed;
            return true;
        }
    }

    /// <summary>
    /// The network answer is fixed for the whole build. InterstitialEnabled is not set here, so a
    /// test that shows interstitials through the system sets it first.
    /// </summary>
    private static (AdsSystem Ads, FakeAds Sdk, QZNative Native, List<RewardedVideoCloseEvent> Closes, List<AdsTrackEvent> Tracks) Build(bool network = true)
    {
        var arch = new Architecture();
        var sdk = new FakeAds();
        var native = new QZNative(new FakePlatform());
        var ads = new AdsSystem { Provider = sdk, NetworkAvailable = () => network, RewardedVideoEnabled = () => true };
        arch.RegisterSystem(ads);
        // After this, replies handed to the bridge change the state of the system, which lets a
        // test start or close an advert by text alone.
        ads.Attach(native);
        var closes = new List<RewardedVideoCloseEvent>();
        var tracks = new List<AdsTrackEvent>();
        arch.RegisterEvent<RewardedVideoCloseEvent>(closes.Add);
        arch.RegisterEvent<AdsTrackEvent>(tracks.Add);
        return (ads, sdk, native, closes, tracks);
    }

    /// <summary>
    /// The rows pin the order of the checks by leaving several reasons true at once. The first row
    /// has all five and the interstitial wins; each later row drops the winner before it, until
    /// only the missing advert is left. Removed ads count as fully played even with no network and
    /// nothing loaded. Only the last two rows expect a tracked failure.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool, AdsFailReason, bool, bool> Refusals => new()
    {
        // state, interstitial, rewarded playing, ads removed, network, loaded -> reason, fully played, analytics failure
        { "interstitial beats everything", true, true, true, false, false, AdsFailReason.PlayingInterstitial, false, false },
        { "a video already playing", false, true, true, false, false, AdsFailReason.PlayingRewardedVideo, false, false },
        { "ads removed is granted at once", false, false, true, false, false, AdsFailReason.None, true, false },
        { "no network", false, false, false, false, false, AdsFailReason.NetworkNotReachable, false, true },
        { "nothing loaded", false, false, false, true, false, AdsFailReason.NotReady, false, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusalOrder(string state, bool interstitial, bool rewardedPlaying, bool removed, bool network, bool loaded,
        AdsFailReason reason, bool fullyPlayed, bool trackedFailure)
    {
        // The text only labels the row in the test report.
        _ = state;
        var (ads, sdk, native, closes, tracks) = Build(network);
        sdk.Ready = loaded;
        ads.IsRemoveAds = removed;
        // Playing states are set through native replies, not by showing adverts, so both can be on
        // together and Shown stays at zero.
        if (interstitial)
            native.HandleReply("OnInterstitialStart#$#net#$#0");
        if (rewardedPlaying)
            native.HandleReply("OnRewardedVideoStart#$#k|0|#$#0");

        ads.ShowRewardedVideo("1001", "");

        // A refusal is answered inside the call itself, with exactly one close event, so nothing
        // has to be waited for.
        var close = Assert.Single(closes);
        Assert.Equal(new RewardedVideoCloseEvent("1001", fullyPlayed, reason), close);
        Assert.Equal(0, sdk.Shown);
        // Comparing with the expected flag tests both directions: a row that expects no failure
        // breaks if one is tracked with its reason.
        Assert.Equal(trackedFailure, tracks.Exists(t => t is { Step: "fail", Action: "rewardedVideo" } && t.FailReason == reason));
    }

    [Theory]
    [InlineData("", "7", "7")]
    [InlineData("supply_chest", "7", "supply_chest")]
    public void SourceIsTheItemKeyWhenGiven(string itemKey, string placement, string expected)
    {
        // Being offline makes the request end at once, so the source can be read from the refusal
        // without playing a video.
        var (ads, _, _, closes, _) = Build(network: false);
        ads.ShowRewardedVideo(placement, itemKey);
        Assert.Equal(expected, Assert.Single(closes).Source);
    }

    [Fact]
    public void PlayedVideoAnswersOnceWhenItClosesAndRefusesWhilePlaying()
    {
        var (ads, sdk, _, closes, _) = Build();
        ads.ShowRewardedVideo("3", "");
        Assert.Equal(1, sdk.Shown);
        Assert.Empty(closes);
        Assert.True(ads.IsPlayingRewardedVideo);

        // The refused request gets its own close event while video 3 is still open, so the list
        // holds 4 first and 3 second.
        ads.ShowRewardedVideo("4", "");
        Assert.Equal(new RewardedVideoCloseEvent("4", false, AdsFailReason.PlayingRewardedVideo), Assert.Single(closes));

        // This is still the callback of video 3; had the refused request reached the SDK, it would
        // have been overwritten.
        var close = sdk.Pending!;
        close(new AdsShowResult(true, AdsFailReason.None));
        close(new AdsShowResult(false, AdsFailReason.UserCancel)); // a second callback is ignored
        Assert.Equal(2, closes.Count);
        Assert.Equal(new RewardedVideoCloseEvent("3", true, AdsFailReason.None), closes[1]);
        Assert.False(ads.IsPlayingRewardedVideo);
    }

    [Fact]
    public void InterstitialCloseLiftsTheRefusal()
    {
        var (ads, sdk, native, closes, _) = Build();
        native.HandleReply("OnInterstitialStart#$#net#$#0");
        native.HandleReply("OnInterstitialClose#$#net#$#0");
        ads.ShowRewardedVideo("5", "");
        Assert.Equal(1, sdk.Shown);
        Assert.Empty(closes);
    }

    [Fact]
    public void ThrowingSdkStillAnswersOnce()
    {
        // Wired by hand because Build installs the fake that does not throw.
        var arch = new Architecture();
        var ads = new AdsSystem { Provider = new ThrowingAds(), NetworkAvailable = () => true, RewardedVideoEnabled = () => true };
        arch.RegisterSystem(ads);
        var closes = new List<RewardedVideoCloseEvent>();
        arch.RegisterEvent<RewardedVideoCloseEvent>(closes.Add);
        using var log = new Framework.LogCapture();
        ads.ShowRewardedVideo("9", "");
        // The exception turns into a NotReady close, and the playing flag is cleared; if it stayed
        // set, later requests would be refused as already playing.
        Assert.Equal(new RewardedVideoCloseEvent("9", false, AdsFailReason.NotReady), Assert.Single(closes));
        Assert.False(ads.IsPlayingRewardedVideo);
    }

    /// <summary>
    /// Claims to be ready so that the request passes the readiness check and fails in the show call
    /// itself.
    /// </summary>
    private sealed class ThrowingAds : IAdsProvider
    {
        public bool IsRewardedVideoReady(string placement) => true;
        public void ShowRewardedVideo(string placement, Action<AdsShowResult> onClosed) => throw new InvalidOperationException("sdk down");
        public bool ShowInterstitial(string placement, Action onClosed) => throw new InvalidOperationException("sdk down");
    }

    [Fact]
    public void InterstitialBlocksRewardedVideosUntilItClosesAndAlwaysCallsBack()
    {
        var (ads, sdk, _, closes, _) = Build();
        ads.InterstitialEnabled = () => true;
        var closed = 0;
        ads.ShowInterstitial("level_end", () => closed++);
        Assert.True(ads.IsPlayingInterstitial);
        ads.ShowRewardedVideo("1", "");
        Assert.Equal(AdsFailReason.PlayingInterstitial, Assert.Single(closes).FailReason);
        sdk.InterstitialClose!();
        // The repeated close must not run the caller's callback again, so the count stays at 1.
        sdk.InterstitialClose!();
        Assert.Equal(1, closed);
        Assert.False(ads.IsPlayingInterstitial);

        // Callers continue from their callback, so it must run even when nothing is shown: the
        // SDK's refusal brings the count to 2 and removed ads bring it to 3.
        sdk.Ready = false;
        ads.ShowInterstitial("level_end", () => closed++);
        ads.IsRemoveAds = true;
        ads.ShowInterstitial("level_end", () => closed++);
        Assert.Equal(3, closed);
        Assert.False(ads.IsPlayingInterstitial);
    }

    /// <summary>
    /// AdFailure also acts as the switch: None plays the advert to its end, and another reason
    /// comes back unchanged as an unwatched close.
    /// </summary>
    [Theory]
    [InlineData(AdsFailReason.None, true, AdsFailReason.None)]
    [InlineData(AdsFailReason.UserCancel, false, AdsFailReason.UserCancel)]
    [InlineData(AdsFailReason.Cooldown, false, AdsFailReason.Cooldown)]
    [InlineData(AdsFailReason.NotReady, false, AdsFailReason.NotReady)]
    public void DesktopStandInPlaysItsAdvertOrReportsTheConfiguredFailure(AdsFailReason configured, bool watched, AdsFailReason reason)
    {
        using var host = new HeadlessHost(0.25);
        var settings = new DesktopPlatformSetting { AdSeconds = 1, AdSkippableAfterSeconds = 0.5, AdFailure = configured };
        var view = new EngineAdPlaceholderView();
        var arch = new Architecture();
        var ads = new AdsSystem { Provider = new DesktopAdsProvider(view, () => settings), NetworkAvailable = () => true, RewardedVideoEnabled = () => true };
        arch.RegisterSystem(ads);
        var closes = new List<RewardedVideoCloseEvent>();
        arch.RegisterEvent<RewardedVideoCloseEvent>(closes.Add);

        ads.ShowRewardedVideo("11", "");
        // At 0.25 seconds a frame, the one-second advert needs about four frames; the limit of 20
        // ends the wait if no close arrives.
        host.RunUntil(() => closes.Count > 0, maxFrames: 20);
        Assert.Equal(new RewardedVideoCloseEvent("11", watched, reason), Assert.Single(closes));
        // One more frame runs before the lookup, so a removal put off until the end of a frame has
        // taken effect.
        host.Step();
        Assert.Null(Garrow.Engine.GameObject.Find(EngineAdPlaceholderView.ObjectName));
    }

    [Fact]
    public void StandInAdvertCanBeSkippedAfterItsDelayOrClosedUnwatched()
    {
        using var host = new HeadlessHost(0.25);
        var settings = new DesktopPlatformSetting { AdSeconds = 30, AdSkippableAfterSeconds = 0.5 };
        var view = new EngineAdPlaceholderView();
        var results = new List<AdsShowResult>();
        var provider = new DesktopAdsProvider(view, () => settings);

        provider.ShowRewardedVideo("a", results.Add);
        Assert.False(view.Current!.Skip()); // too early
        // Three frames make 0.75 seconds, which is past the 0.5 second delay but far short of the
        // 30 second advert.
        host.RunFrames(3);
        Assert.True(view.Current!.Skip());
        // A skip after the delay counts as watched, while closing the view counts as a cancel.
        Assert.Equal(new AdsShowResult(true, AdsFailReason.None), Assert.Single(results));

        provider.ShowRewardedVideo("b", results.Add);
        view.Current!.Close();
        Assert.Equal(new AdsShowResult(false, AdsFailReason.UserCancel), results[1]);

        provider.ShowRewardedVideo("c", results.Add);
        // Destruction must also report a result, or the caller would wait for a callback that
        // cannot come.
        Garrow.Engine.EngineObject.DestroyImmediate(view.Current!.GameObject); // torn down with its scene
        Assert.Equal(new AdsShowResult(false, AdsFailReason.UserCancel), results[2]);
        Assert.Equal(3, results.Count);
    }
}
