using System.Text;
using Garrow.Engine;

namespace VARNIX.Sound;

/// <summary>
/// The sound library's logger. A line is written only when the game's settings allow logging and the global
/// sound setting's <see cref="SoundGlobalSetting.audioLog"/> is on; its text is the tag's label, " : ", the message.
/// Information lines are wrapped in the tag's colour markup, line by line.
/// </summary>
public static class SoundLog
{
    public static bool IsEnabled => SoundGlobalSetting.Instance.audioLog && SettingAsset.Current.IsLogEnabled;

    public static string TagText(LogTag tag) => tag switch
    {
        LogTag.SystemLog => "System",
        LogTag.EventLog => "Event",
        LogTag.SubEventLog => "Sub-event",
        LogTag.SoundLog => "Sound",
        LogTag.TestLog => "Test",
        LogTag.CaptureLog => "Capture",
        _ => string.Empty,
    };

    public static string TagColour(LogTag tag) => tag switch
    {
        LogTag.SystemLog => "#9579E7",
        LogTag.EventLog => "#E0D77C",
        LogTag.SubEventLog => "#8980EF",
        LogTag.SoundLog => "#7AD2C4",
        LogTag.TestLog => "#ffffff",
        LogTag.CaptureLog => "#7AD2C4",
        _ => "#EE8404",
    };

    /// <summary>The information line as written: each line of the text wrapped in the tag's colour.</summary>
    public static string Compose(string message, LogTag tag)
    {
        var text = TagText(tag) + " : " + message;
        var colour = TagColour(tag);
        var lines = text.Split('\n');
        if (lines.Length == 1)
            return "<color=" + colour + ">" + text + "</color>";
        var sb = new StringBuilder();
        foreach (var line in lines)
            sb.Append("<color=").Append(colour).Append('>').Append(line).Append("</color>\n");
        return sb.ToString();
    }

    public static void Log(string message, LogTag tag = LogTag.All, TreeElement? element = null)
    {
        if (IsEnabled)
            Garrow.Engine.Log.Info(Compose(message, tag));
    }

    public static void LogWarning(string message, LogTag tag = LogTag.All)
    {
        if (IsEnabled)
            Garrow.Engine.Log.Warning(TagText(tag) + " : " + message);
    }

    public static void LogError(string message, LogTag tag = LogTag.All)
    {
        if (IsEnabled)
            Garrow.Engine.Log.Error(TagText(tag) + " : " + message);
    }
}

/// <summary>Per-run element ids and the GUID texts of unique ids.</summary>
public static class IDHelper
{
    private static int counter;

    /// <summary>The next per-run id: 1, 2, 3, ...; at the top of the int range the counter wraps to 0 (logged) and 0 is given.</summary>
    public static int TreeElementTempID
    {
        get
        {
            if (counter == int.MaxValue - 1)
            {
                counter = 0;
                SoundLog.LogError("Id is above the int range", LogTag.SystemLog);
                return 0;
            }
            return ++counter;
        }
    }

    public static void Clean() => counter = -1;

    /// <summary>Moves the counter (tests of the wrap).</summary>
    internal static void SetCounterForTests(int value) => counter = value;

    public static string CreateUniqueID() => Guid.NewGuid().ToString();

    public static string EmptyGuid { get; } = Guid.Empty.ToString();

    public static bool IsEmptyGuid(string? id) => string.Equals(id, EmptyGuid, StringComparison.Ordinal);
}

/// <summary>
/// The global sound setting, the resource "SoundGlobalSetting": the bank's root folder and the library's log switch.
/// Loaded from the built-in resources on first use and whenever the held object is gone; without the resource the
/// defaults stand (an empty root, so nothing of the bank loads, which is logged).
/// </summary>
public sealed class SoundGlobalSetting
{
    public const string ResourceName = "SoundGlobalSetting";

    private static SoundGlobalSetting? instance;
    private static readonly object gate = new();

    public bool audioLog;
    public float timeToBGM = 15f;
    public string rootPath = string.Empty;
    public string soundUpmPath = string.Empty;

    [System.Text.Json.Serialization.JsonIgnore]
    public string RootPath => rootPath;

    public static SoundGlobalSetting Instance
    {
        get
        {
            var held = Volatile.Read(ref instance);
            if (held is not null)
                return held;
            lock (gate)
            {
                if (instance is not null)
                    return instance;
                var loaded = IdleGarrow.Content.AddressableHelper.LoadFromResourcesFolder(ResourceName, typeof(SoundGlobalSetting)) as SoundGlobalSetting;
                if (loaded is null)
                {
                    // not written yet (a test, or a build without sound): the defaults, tried again next time
                    return new SoundGlobalSetting();
                }
                instance = loaded;
                return loaded;
            }
        }
    }

    /// <summary>Forgets the held setting; the next read loads it again.</summary>
    public static void Reload()
    {
        lock (gate)
            instance = null;
    }

    /// <summary>Holds a setting made in code (tests, tools).</summary>
    internal static void Use(SoundGlobalSetting? setting)
    {
        lock (gate)
            instance = setting;
    }

    public void Reset()
    {
        SoundLog.Log("reset");
        rootPath = "Assets/Game/" + SettingAsset.Current.GameName + "/Audio/";
        audioLog = true;
    }

    public void DefaultInit(string path) => rootPath = path;

    public void VerifyPath(string path) => rootPath = path;

    public void Init()
    {
    }
}
