using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine.Audio;
using IdleGarrow.Content;

namespace VARNIX.Sound;

/// <summary>The sound mixer asset: its groups as (name, parent, volume), each also a named sub-asset of the asset.</summary>
public sealed class SoundMixerAsset
{
    public List<SoundMixerGroupData> groups = [];

    /// <summary>The group names, which the bundle index lists as the asset's sub-assets.</summary>
    public List<string> subAssets = [];

    public AudioMixerGroup? GetMixerGroupByName(string name) =>
        groups.Find(g => g.name == name) is { } g ? new AudioMixerGroup(g.name, string.IsNullOrEmpty(g.parent) ? null : g.parent, g.volume) : null;

    public AudioMixerGroup? GetMasterGroup() => GetMixerGroupByName("Master");
}

public sealed class SoundMixerGroupData
{
    public string name = string.Empty;
    public string parent = string.Empty;
    public float volume;
}

/// <summary>
/// The stored form of the bank's assets (JSON with public fields, containers tagged by class) and the bundle
/// decoders that turn ".asset", ".mixer" and ".wav" entries into the library's objects.
/// </summary>
public static class SoundBankJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        AllowOutOfOrderMetadataProperties = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // the stored form is the records' public fields; properties are derived views and never stored
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                static info =>
                {
                    if (info.Kind != System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object)
                        return;
                    for (var i = info.Properties.Count - 1; i >= 0; i--)
                    {
                        if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo)
                            info.Properties.RemoveAt(i);
                    }
                },
            },
        },
    };

    private static int registered;

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    public static T? Read<T>(ReadOnlySpan<byte> bytes) where T : class => JsonSerializer.Deserialize<T>(bytes, Options);

    /// <summary>Registers the decoders once per process.</summary>
    public static void RegisterDecoders()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        BundleAssetDecoders.Register(a => SafeRead<ContainerBase>(a));
        BundleAssetDecoders.Register(a => SafeRead<SoundEvent>(a));
        BundleAssetDecoders.Register(a => SafeRead<QZSoundResources>(a));
        BundleAssetDecoders.Register(a => SafeRead<GameSyncsAsset>(a));
        BundleAssetDecoders.Register(a => SafeRead<SoundMixerAsset>(a));
        BundleAssetDecoders.Register(a => SafeRead<SoundGlobalSetting>(a));
        BundleAssetDecoders.Register(static a => DecodeClip(a));
        BundleAssetDecoders.RegisterSubAsset<AudioMixerGroup>(static (a, sub) => SafeRead<SoundMixerAsset>(a)?.GetMixerGroupByName(sub.Name));
    }

    /// <summary>A clip from a ".wav" asset; a file the engine cannot play is logged and gives none.</summary>
    public static AudioClip? DecodeClip(BundleAsset asset)
    {
        try
        {
            return AudioClip.FromWav(asset.Bytes, Path.GetFileNameWithoutExtension(asset.Name));
        }
        catch (InvalidDataException e)
        {
            SoundLog.LogError("clip " + asset.Name + ": " + e.Message, LogTag.SoundLog);
            Garrow.Engine.Log.Error("[Sound] clip " + asset.Name + " does not decode: " + e.Message);
            return null;
        }
    }

    private static T? SafeRead<T>(BundleAsset asset) where T : class
    {
        try
        {
            return Read<T>(asset.Bytes);
        }
        catch (JsonException e)
        {
            Garrow.Engine.Log.Error("[Sound] " + typeof(T).Name + " " + asset.Name + " does not read: " + e.Message);
            return null;
        }
        catch (NotSupportedException e)
        {
            Garrow.Engine.Log.Error("[Sound] " + typeof(T).Name + " " + asset.Name + " does not read: " + e.Message);
            return null;
        }
    }

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
