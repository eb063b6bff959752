namespace VARNIX;

/// <summary>
/// The platform side of the native bridge: numbered actions with text arguments, plus the few operations that have
/// no action number. Each platform has its own; this build has the desktop one.
/// </summary>
public interface INativePlatform
{
    /// <summary>A short platform name for logs ("desktop").</summary>
    string Name { get; }

    /// <summary>True where the device has haptics and the impact action does something.</summary>
    bool HasHaptics { get; }

    void CallActionVoid(int action, string param);

    string CallActionRetstr(int action, string param);

    string GetThisAppVerName();

    string GetDeviceType();

    bool IsNetworkAvailable();

    /// <summary>Opens an address the bridge has already checked to be http or https; false when the system could not.</summary>
    bool OpenURL(Uri url, bool openInApp);

    /// <summary>Opens the mail composer with a "mailto:" address the bridge built and escaped; false when the system could not.</summary>
    bool OpenMailComposer(Uri mailto, string attachment);

    /// <summary>Schedules a local notice the given number of days from now.</summary>
    void ScheduleLocalNotification(int daysFromNow, string text, string sound);

    void RequestReview();

    void Share(string text);
}
