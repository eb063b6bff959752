using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.App;

/// <summary>
/// The player's A/B test group. The launch sets it up once (<see cref="SetUpGroup"/>); the debug panel can switch a
/// debug group on, kept in the engine preferences "ABDebugEnable" and "ABDebugType".
/// </summary>
public static class ABGroupHelper
{
    public const string DebugEnableKey = "ABDebugEnable";
    public const string DebugTypeKey = "ABDebugType";

    private static readonly HostValue<string> groupVersionValue = new(string.Empty);
    private static string groupVersion { get => groupVersionValue.Value; set => groupVersionValue.Value = value; }

    /// <summary>The current group.</summary>
    private static readonly HostValue<EGroupType> aBGroupTypeValue = new(EGroupType.Default);
    public static EGroupType ABGroupType { get => aBGroupTypeValue.Value; set => aBGroupTypeValue.Value = value; }

    /// <summary>
    /// Sets the group and its version text at launch. With the debug switch on, the stored debug group wins, so a
    /// tester's choice survives a restart.
    /// </summary>
    public static void SetUpGroup(EGroupType group, string version)
    {
        ABGroupType = GetABDebugModeEnable() ? (EGroupType)Preferences.GetInt(DebugTypeKey, (int)group) : group;
        groupVersion = version ?? string.Empty;
    }

    /// <summary>The group version text analytics reports; empty until the group is set up.</summary>
    public static string GetABGroupVersion() => groupVersion;

    /// <summary>
    /// Stores the debug switch and hands the preferences to the store's background writer: nothing reads the file
    /// back before the next start, and the exit waits for the writer.
    /// </summary>
    public static void SetABDebugMode(bool enable)
    {
        Preferences.SetInt(DebugEnableKey, enable ? 1 : 0);
        Preferences.SaveInBackground();
    }

    /// <summary>Stores the debug group, makes it current and hands the preferences to the background writer.</summary>
    public static void SetABDebugType(int type)
    {
        Preferences.SetInt(DebugTypeKey, type);
        ABGroupType = (EGroupType)type;
        Preferences.SaveInBackground();
    }

    /// <summary>
    /// Whether the debug switch is on, read back from the stored preference, so the debug panel shows the switch as
    /// it was left and its group choice can be reached.
    /// </summary>
    public static bool GetABDebugModeEnable() => Preferences.GetInt(DebugEnableKey, 0) == 1;

    /// <summary>Forgets the group set-up (tests).</summary>
    internal static void ResetForTests()
    {
        ABGroupType = EGroupType.Default;
        groupVersion = string.Empty;
    }
}
