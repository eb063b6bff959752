namespace IdleGarrow.Shop;

/// <summary>
/// The furniture pieces of the current level in scene order. The scene's furniture controller fills it at level
/// start; until a level is loaded it is empty. Lookups by id are dictionary reads.
/// </summary>
public interface IFurnitureRegistry
{
    /// <summary>The pieces in scene order (the order of the level's furniture ids).</summary>
    IReadOnlyList<IFurnitureController> Furnitures { get; }

    /// <summary>The scene index of a piece, or -1 when the current level has no piece with that id.</summary>
    int IndexOf(string furnitureId);

    /// <summary>The piece with that id, or null.</summary>
    IFurnitureController? GetController(string furnitureId);
}
