using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The level's furniture pieces in scene order (a piece's position is its furniture index) and its ammunition
/// stock pile; the economy reads the pieces through <see cref="IFurnitureRegistry"/>. One per scene.
/// </summary>
public sealed class SceneFurnituresController : AbstractComponentController, IFurnitureRegistry
{
    /// <summary>The furniture registry of the level <paramref name="architecture"/> loaded, or null.</summary>
    public static SceneFurnituresController? Of(IArchitecture? architecture) => ShopSceneObjects.Of(architecture).Furnitures;

    private IArchitecture? registeredIn;

    public List<FurnitureController> furnitures = new();
    public ProductMaterialController? productMatController;

    private readonly Dictionary<string, int> indexById = new(StringComparer.Ordinal);

    public IReadOnlyList<IFurnitureController> Furnitures => furnitures;

    protected override void Awake()
    {
        var container = ShopSceneObjects.ContainerOf(this);
        var scene = ShopSceneObjects.Of(container);
        if (scene.Furnitures is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            LogWarning("a second furniture registry in the scene is removed");
            Destroy(this);
            return;
        }
        scene.Furnitures = this;
        registeredIn = container;
        RebuildIndex();
        // the economy reads the pieces of this level from here, from the scene-start command on
        if (container?.GetSystem<FurnitureSystem>(autoCreate: false) is { } furniture)
            furniture.Registry = this;
    }

    protected override void OnDestroy()
    {
        if (registeredIn is null)
            return;
        var scene = ShopSceneObjects.Of(registeredIn);
        if (ReferenceEquals(scene.Furnitures, this))
            scene.Furnitures = null;
        if (registeredIn.GetSystem<FurnitureSystem>(autoCreate: false) is { } furniture && ReferenceEquals(furniture.Registry, this))
            furniture.Registry = null!;
        registeredIn = null;
    }

    /// <summary>Reads the ids again (the first piece of an id wins).</summary>
    public void RebuildIndex()
    {
        indexById.Clear();
        for (var i = 0; i < furnitures.Count; i++)
        {
            if (furnitures[i] is { } f)
                indexById.TryAdd(f.furnitureId, i);
        }
    }

    /// <summary>Every piece shows its saved state, then the stock pile its label; run at each level start.</summary>
    public void InitAllFurnitures()
    {
        RebuildIndex();
        foreach (var f in furnitures)
            f?.OnInit(null);
        productMatController?.OnInit();
    }

    public FurnitureController? GetFurnitureController(string furnitureId) =>
        indexById.TryGetValue(furnitureId, out var i) ? furnitures[i] : null;

    public int GetFurnitureIndex(string furnitureId) => indexById.TryGetValue(furnitureId, out var i) ? i : -1;

    public string? GetFurnitureIdByIndex(int index) => index >= 0 && index < furnitures.Count ? furnitures[index]?.furnitureId : null;

    /// <summary>True when some part of some piece shows its packed box.</summary>
    public bool CheckAnyFurniturePartsCanUnpack()
    {
        foreach (var f in furnitures)
        {
            if (f is null)
                continue;
            foreach (var p in f.furnitureParts)
            {
                if (p is not null && p.CheckCanUnPack())
                    return true;
            }
        }
        return false;
    }

    public int IndexOf(string furnitureId) => GetFurnitureIndex(furnitureId);

    public IFurnitureController? GetController(string furnitureId) => GetFurnitureController(furnitureId);
}
