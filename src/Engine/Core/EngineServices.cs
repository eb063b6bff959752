using System.Collections.Concurrent;
using Garrow.Engine.Rendering;
using Garrow.Engine.Trees;

namespace Garrow.Engine;

/// <summary>
/// The hooks a host fills for the engine and the layers above it: where scene assets, rig pictures and the built
/// character sheet come from, who shows a tree's dialogue line, and one section per layer above the engine (its
/// own hooks, a class of that layer, made on first ask). There is one per host: the running engine carries it
/// (<see cref="EngineRuntime.Services"/>) and code with no engine at hand reads <see cref="Current"/>, the same
/// object. A test sets what it needs on its own host's services and nothing outlives the host.
/// </summary>
public sealed class EngineServices
{
    // one per host scope: a runtime made in the scope carries this one, so a hook set before the host was made is
    // seen by it, and two hosts side by side never see each other's
    private static readonly HostValue<EngineServices> current = HostValue.Made(static () => new EngineServices());

    private readonly ConcurrentDictionary<Type, object> sections = new();

    /// <summary>The services of the calling host (the process's in the game).</summary>
    public static EngineServices Current => current.Value;

    /// <summary>
    /// Resolves asset paths in scene fields (sprites, textures, fonts ...) to objects; the asset layer sets it.
    /// Without it, asset fields are left unset with a warning.
    /// </summary>
    public Func<string, Type, object?>? AssetResolver { get; set; }

    /// <summary>Finds a rig's slot picture by sheet and sprite name; null when it has none.</summary>
    public Func<string, string, Sprite?> SpriteResolver { get; set; } = static (_, _) => null;

    /// <summary>
    /// The pictures of the built "characters" sheet by name (the drawn parts the content build packs), when the host
    /// has built content; null (the default) uses the pictures the engine draws.
    /// </summary>
    public Func<string, Sprite?>? BuiltSheet { get; set; }

    /// <summary>Shows a tree's dialogue line; calls the action given when the player is done with it.</summary>
    public Action<TreeRunner, TreeStep, Action>? Dialogue { get; set; }

    /// <summary>
    /// The hooks of a layer above the engine, made with their defaults on first ask: the layer's own class, so the
    /// engine names none of them. Safe from any thread.
    /// </summary>
    public T Section<T>() where T : class, new() =>
        (T)(sections.TryGetValue(typeof(T), out var found) ? found : sections.GetOrAdd(typeof(T), static _ => new T()));
}
