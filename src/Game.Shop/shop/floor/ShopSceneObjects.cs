using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The level scene's registries of one container: the shop floor's places, the furniture pieces and the shop
/// camera. Each sets itself here when it wakes (in the container above it in the scene, else the current one) and
/// leaves when it is destroyed, so the systems of a container read the level that container loaded.
/// </summary>
public sealed class ShopSceneObjects
{
    /// <summary>The places and anchors of the loaded level, or null.</summary>
    public SceneStaticObjectController? StaticObjects { get; internal set; }

    /// <summary>The furniture pieces of the loaded level, or null.</summary>
    public SceneFurnituresController? Furnitures { get; internal set; }

    /// <summary>The shop camera of the loaded level, or null.</summary>
    public CameraController? Camera { get; internal set; }

    /// <summary>The registries of <paramref name="architecture"/>, made on first ask; without a container, an empty set.</summary>
    public static ShopSceneObjects Of(IArchitecture? architecture) =>
        architecture is null ? new ShopSceneObjects() : architecture.GetOrRegisterUtility(static () => new ShopSceneObjects());

    /// <summary>The container a scene registry of <paramref name="component"/> belongs to: the one above it, else the current one.</summary>
    internal static IArchitecture? ContainerOf(Component component) => ArchitectureScope.Of(component);
}
