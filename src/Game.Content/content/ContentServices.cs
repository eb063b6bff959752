using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.Content;

/// <summary>
/// The content hooks of one host (its section of the <see cref="EngineServices"/>): the free-space question the
/// start-up controller sets, the update tracking the analytics set, and where assets by path come from.
/// </summary>
public sealed class ContentServices
{
    /// <summary>The calling host's content hooks.</summary>
    public static ContentServices Current => EngineServices.Current.Section<ContentServices>();

    /// <summary>Answers whether that many bytes may still be written; unset means yes (<see cref="AddressableHelper.RequireSpace"/>).</summary>
    public Func<long, bool>? RequireSpace { get; set; }

    /// <summary>Receives download and update tracking; unset means no tracking.</summary>
    public Action<string, object[]>? Track { get; set; }

    /// <summary>
    /// Loads an asset by path and type for <see cref="ContentAssets.Load{T}"/>: by default the content facade's
    /// bundles once the launch has chosen a main manifest, else the content build. Tests give their own assets here.
    /// </summary>
    internal Func<string, Type, object?> LoadAssetAtPath { get; set; } = ContentAssets.LoadFromContent;
}
