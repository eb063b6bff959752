using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Reads one shared settings asset on first use and keeps it. A reader names the asset names to try, in order;
/// <see cref="AssetObject"/> gives the first one found, or null (with the error log
/// "Resources 资源目录中无法找到 配置文件 -> " + <see cref="DisplayName"/>) when none exists.
/// </summary>
public interface IAssetObjectReader<TReader, TAsset>
    where TReader : IAssetObjectReader<TReader, TAsset>
    where TAsset : class
{
    /// <summary>The resource names to try, first to last.</summary>
    static abstract IReadOnlyList<string> AssetNames { get; }

    /// <summary>The name the missing-asset log line gives.</summary>
    static abstract string DisplayName { get; }

    private static readonly object gate = new();
    private static readonly HostValue<TAsset?> cachedValue = new();
    private static TAsset? cached { get => cachedValue.Value; set => cachedValue.Value = value; }
    private static readonly HostValue<bool> loadedValue = new();
    private static bool loaded { get => loadedValue.Value; set => loadedValue.Value = value; }

    /// <summary>The shared asset, loaded on first use and kept; null when no asset of the listed names exists.</summary>
    static TAsset? AssetObject
    {
        get
        {
            lock (gate)
            {
                if (loaded)
                    return cached;
                foreach (var name in TReader.AssetNames)
                {
                    cached = SettingResources.Load<TAsset>(name, logMissing: false);
                    if (cached is not null)
                        break;
                }
                loaded = true;
                if (cached is null)
                    Garrow.Engine.Log.Error("The settings file is missing from the Resources folder: " + TReader.DisplayName);
                return cached;
            }
        }
    }

    /// <summary>Forgets the kept asset, so the next read loads it again (tests, or after the settings folder changed).</summary>
    static void Reload()
    {
        lock (gate)
        {
            cached = null;
            loaded = false;
        }
    }
}
