using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;

namespace VARNIX;

/// <summary>
/// The platform side of the native bridge on the desktop. It answers the numbered actions from this machine: a device
/// id made once and kept in the persistent data folder, the OS and its language, the channel from the settings. Local
/// notices and haptics are logged; rating and share do nothing; addresses open in the default browser.
/// </summary>
public sealed class DesktopNativePlatform : INativePlatform
{
    private readonly IPathProvider? folder;
    private readonly DesktopPlatformSetting settings;
    private readonly object gate = new();
    private readonly CachedReachability reachability = new();
    private string? deviceId;

    /// <param name="folder">Where the device id file lives; by default the game's persistent data folder.</param>
    /// <param name="settings">The stand-in settings; by default the packaged ones.</param>
    public DesktopNativePlatform(IPathProvider? folder = null, DesktopPlatformSetting? settings = null)
    {
        this.folder = folder;
        this.settings = settings ?? DesktopPlatformSetting.Instance;
    }

    public string Name => "desktop";

    public bool HasHaptics => false;

    /// <summary>Opens an address or a mailto link with the desktop shell, false when it could not. Tests replace it.</summary>
    public Func<Uri, bool> ShellOpen { get; set; } = DefaultShellOpen;

    /// <summary>The device culture; tests replace it.</summary>
    public Func<CultureInfo> CultureSource { get; set; } = static () => CultureInfo.CurrentUICulture;

    public void CallActionVoid(int action, string param)
    {
        // arguments are not logged: sign-in and consent arguments may carry tokens
        if (action == NativeActions.PlayImpactFeedback)
            Log.Info($"[QZNative] haptic impact ({param.Length} chars), none on the desktop");
        else
            Log.Info($"[QZNative] desktop has no handler for action {action}");
    }

    public string CallActionRetstr(int action, string param)
    {
        switch (action)
        {
            case NativeActions.GetDeviceUid:
            case NativeActions.GetDeviceUidFallback:
                return DeviceId();
            // the analytics id is its own, so that the device id (a guest's player id) never leaves in analytics
            case NativeActions._ACTION_RETSTR_GET_IDLE_QWUID:
                return AnalyticsId();
            case NativeActions.GetDeviceOSFullname:
                return RuntimeInformation.OSDescription;
            case NativeActions.GetBIStyleDeviceType:
                return settings.BIStyleDeviceType;
            case NativeActions.GetSystemLanguage:
            {
                var culture = CultureSource();
                return culture.Name; // "" for the invariant culture, which maps to English
            }
            case NativeActions.GetChannelName:
                return settings.Channel;
            case NativeActions._ACTION_RETSTR_GDPR_CONSENT:
                return settings.ConsentState;
            case NativeActions.IsNativeSdkInitialized:
                return settings.NativeSdkInitializedAnswer;
            default:
                Log.Info($"[QZNative] desktop has no answer for action {action}");
                return "";
        }
    }

    public string GetThisAppVerName()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DesktopNativePlatform).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    public string GetDeviceType() => "Desktop " + RuntimeInformation.OSArchitecture.ToString();

    public bool IsNetworkAvailable() => reachability.IsAvailable();

    public bool OpenURL(Uri url, bool openInApp)
    {
        // the desktop has no in-app browser: both kinds open in the default browser
        Log.Info($"[QZNative] opening {url.Scheme}://{url.Host} in the browser");
        return ShellOpen(url);
    }

    public bool OpenMailComposer(Uri mailto, string attachment)
    {
        if (attachment.Length > 0)
            Log.Warning("[QZNative] a mailto link cannot carry an attachment; it is left out");
        Log.Info("[QZNative] opening the mail composer");
        return ShellOpen(mailto);
    }

    public void ScheduleLocalNotification(int daysFromNow, string text, string sound) =>
        Log.Info($"[QZNative] local notice in {daysFromNow} day(s) with {sound}: {text}");

    public void RequestReview() => Log.Info("[QZNative] rating dialog: nothing to show on the desktop");

    public void Share(string text) => Log.Info("[QZNative] share: nothing to share to on the desktop");

    /// <summary>
    /// The device id: read from the id file, or made (32 hex digits) and written there on first use, so it stays the
    /// same across runs. A file that cannot be read is not overwritten; the run then uses a session id.
    /// </summary>
    public string DeviceId()
    {
        lock (gate)
            return deviceId ??= KeptId(settings.DeviceIdFileName, "device id");
    }

    /// <summary>The analytics id: made (32 hex digits) once and kept beside the device id, as that is; never the device id.</summary>
    public string AnalyticsId()
    {
        lock (gate)
            return analyticsId ??= KeptId(AnalyticsIdFileName, "analytics id");
    }

    public const string AnalyticsIdFileName = "analytics_uid.txt";

    private string? analyticsId;

    // ids made in this run whose first write has not landed yet, by full path: a second platform object of the
    // process (or a second read) answers from here until the file holds the id
    private static readonly Dictionary<string, string> unwritten = new(StringComparer.Ordinal);

    /// <summary>The write of an id made in this run, when one is still on its way to the disk (tests wait for it).</summary>
    internal static Task? LastIdWrite { get; private set; }

    private string KeptId(string fileName, string what)
    {
        // the persistent folder itself, not a login's save folder: the id belongs to the device
        var path = Path.GetFullPath(Path.Combine(folder?.GetSavePath() ?? AppStorage.PersistentDataPath, fileName));
        lock (unwritten)
        {
            if (unwritten.TryGetValue(path, out var pending))
                return pending;
            var exists = File.Exists(path) || File.Exists(path + IOSystem.BackupSuffix);
            if (exists)
            {
                // read without touching a file (the frame's thread): an interrupted write's leftovers stay beside
                // it, and the bytes are those its recovery would keep
                var bytes = IOSystem.ReadAsRecovered(path, out var error);
                if (bytes is null)
                {
                    Log.Error("[QZNative] " + what + " file unreadable, using a session id: " + error);
                    return NewId();
                }
                var text = Encoding.UTF8.GetString(bytes).Trim();
                if (IsValidId(text))
                    return text;
                Log.Error("[QZNative] " + what + " file is damaged; a new id is made");
            }
            var made = NewId();
            unwritten[path] = made;
            // the first write runs on a worker (crash-safe: temporary file, flush, rename); the quit waits for it
            LastIdWrite = FileWrites.Run(fileName, () =>
            {
                if (!IOSystem.SafeWriteAllBytes(path, Encoding.UTF8.GetBytes(made), out var writeError))
                {
                    // the run keeps answering this id; a later run makes its own
                    Log.Error("[QZNative] " + what + " could not be kept: " + writeError);
                    return;
                }
                // the file holds the id now and answers from here on
                lock (unwritten)
                    unwritten.Remove(path);
            });
            return made;
        }
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private static bool IsValidId(string text)
    {
        if (text.Length != 32)
            return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }

    private static bool DefaultShellOpen(Uri uri)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // the message names the address, and a support mail's address carries the player's ids: only its kind is logged
            Log.Warning($"[QZNative] the desktop could not open the {uri.Scheme} address ({e.GetType().Name})");
            return false;
        }
    }
}
