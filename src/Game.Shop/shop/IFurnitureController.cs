namespace IdleGarrow.Shop;

/// <summary>
/// One furniture piece of the level scene as the economy and the shop floor see it. The scene's furniture component
/// implements it; tests and benchmarks use in-memory pieces.
/// </summary>
public interface IFurnitureController
{
    /// <summary>Shows the saved state of the piece (called for every piece at each level start).</summary>
    void OnInit(object[]? param);

    /// <summary>The piece has just been bought.</summary>
    void OnUnlock();

    /// <summary>The piece has just gained a level (a level-up can reveal further parts as packed).</summary>
    void OnLevelUp();

    void OnSelected();

    void OnDeselected();

    void OnInteractive();

    /// <summary>Shows the product sprite of the equipment worn in the piece's slot.</summary>
    void OnChangeEquipment();

    /// <summary>The piece's key in the furniture table and in the scene save record; its integer value is also the
    /// equipment slot of its product.</summary>
    string GetFurnitureId();

    bool GetIsEvent();

    /// <summary>The parts in 1-based part order: the part with index n is at position n - 1.</summary>
    IReadOnlyList<IFurniturePart> Parts { get; }
}
