using VARNIX;

namespace Garrow.Game.Tests.Platform;

/// <summary>A platform side that answers from a table and records what it was asked.</summary>
internal sealed class FakePlatform : INativePlatform
{
    public Dictionary<int, string> Answers { get; } = new();
    public List<(int Action, string Param)> Calls { get; } = new();
    public List<(int Days, string Text, string Sound)> Notices { get; } = new();
    public List<Uri> Opened { get; } = new();
    public bool Network { get; set; } = true;
    public bool HasHaptics { get; set; }

    public string Name { get; set; } = "fake";

    public void CallActionVoid(int action, string param) => Calls.Add((action, param));

    public string CallActionRetstr(int action, string param)
    {
        Calls.Add((action, param));
        return Answers.GetValueOrDefault(action, "");
    }

    public string GetThisAppVerName() => "1.2.3";
    public string GetDeviceType() => "fake";
    public bool IsNetworkAvailable() => Network;
    public bool OpenURL(Uri url, bool openInApp) => Open(url);
    public bool OpenMailComposer(Uri mailto, string attachment) => Open(mailto);

    /// <summary>Whether the system takes what is opened (false: as a desktop without a browser or mail program).</summary>
    public bool Opens { get; set; } = true;

    private bool Open(Uri uri)
    {
        Opened.Add(uri);
        return Opens;
    }

    public void ScheduleLocalNotification(int daysFromNow, string text, string sound) => Notices.Add((daysFromNow, text, sound));
    public void RequestReview() { }
    public void Share(string text) { }
}
