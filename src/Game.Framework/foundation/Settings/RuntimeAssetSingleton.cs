using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Base of a settings type with one process-wide record. <see cref="Instance"/> loads the settings asset named after
/// the type ("QuorvaneSettings.json" for QuorvaneSettings) on first use, or makes a record with the type's defaults
/// when none is packaged, then calls <see cref="Initialize"/> once. It never gives null.
/// </summary>
public abstract class RuntimeAssetSingleton<T> where T : RuntimeAssetSingleton<T>, new()
{
    private static readonly object gate = new();
    private static readonly HostValue<T?> instanceValue = new();
    private static T? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    public static T Instance
    {
        get
        {
            lock (gate)
            {
                if (instance is not null)
                    return instance;
                var made = SettingResources.Load<T>(typeof(T).Name, logMissing: false) ?? new T();
                instance = made;
                made.Initialize();
                return made;
            }
        }
    }

    /// <summary>True once the record has been made.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (gate)
                return instance is not null;
        }
    }

    /// <summary>Drops the record; the next <see cref="Instance"/> loads it again.</summary>
    public static void ResetInstance()
    {
        lock (gate)
            instance = null;
    }

    /// <summary>Called once after the record is loaded or made; empty by default.</summary>
    protected virtual void Initialize() { }
}
