using System.Numerics;

namespace IdleGarrow.Shop;

/// <summary>One work place of a furniture piece, where a customer or an employee is served.</summary>
public interface IFurniturePart
{
    /// <summary>1-based index of the part in its piece; equals the index of its save entry.</summary>
    int PartIndex { get; }

    /// <summary>Held by an employee or a customer; only unpacked parts that are not in use are handed out.</summary>
    bool IsUsed { get; set; }

    IFurnitureController Furniture { get; }

    /// <summary>Where the employee or customer stands while using the part (world position).</summary>
    Vector3 InteractionPoint { get; }

    /// <summary>The economy has just moved the part to unpacked after a tap.</summary>
    void OnUnpack();
}
