/*
 * Checks that Common.IsNativeSDKInitialized takes the bridge's answer to action 7050 and accepts
 * just the text "1", so "true" counts as no. Each case puts a QZNative over a scripted platform
 * into the shared QZNative.Instance, and Dispose puts back the instance that was there when the
 * test object was built.
 */
using IdleGarrow.App;
using VARNIX;

namespace Garrow.Game.Tests.App;

public sealed class CommonTests : IDisposable
{
    private readonly QZNative previous = QZNative.Instance;

    public void Dispose() => QZNative.Instance = previous;

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("true", false)]
    public void NativeSdkCountsAsInitialisedOnlyWhenTheBridgeAnswersOne(string answer, bool expected)
    {
        QZNative.Instance = new QZNative(new AnsweringPlatform(answer));
        Assert.Equal(expected, Common.IsNativeSDKInitialized());
    }

    private sealed class AnsweringPlatform(string answer) : INativePlatform
    {
        public string Name => "test";
        public bool HasHaptics => false;
        public void CallActionVoid(int action, string param) { }
        /// <summary>
        /// The scripted answer goes to action 7050 alone; a query under another number gets an
        /// empty text and fails the "1" case.
        /// </summary>
        public string CallActionRetstr(int action, string param) => action == 7050 ? answer : "";
        public string GetThisAppVerName() => "1.0";
        public string GetDeviceType() => "test";
        public bool IsNetworkAvailable() => false;
        public bool OpenURL(Uri url, bool openInApp) => true;
        public bool OpenMailComposer(Uri mailto, string attachment) => true;
        public void ScheduleLocalNotification(int daysFromNow, string text, string sound) { }
        public void RequestReview() { }
        public void Share(string text) { }
    }
}
