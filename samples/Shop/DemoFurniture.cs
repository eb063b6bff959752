/*
 * Holds an id and a list of work places, built once in the constructor from the given points. The
 * notification methods do nothing, and IsUsed is only stored here: whoever occupies a part has to
 * set and clear it, since DemoEconomy picks free parts by it.
 */
using System.Numerics;
using IdleGarrow.Shop;

namespace Garrow.Samples.Shop;

/// <summary>A furniture piece of the demo floor: its id and its work places.</summary>
public sealed class DemoFurniture : IFurnitureController
{
    private readonly List<IFurniturePart> parts = new();

    public DemoFurniture(string id, params Vector3[] interactionPoints)
    {
        Id = id;
        // Part indices start at 1, so the part at Parts[0] has PartIndex 1.
        for (var i = 0; i < interactionPoints.Length; i++)
            parts.Add(new DemoFurniturePart(this, i + 1, interactionPoints[i]));
    }

    public string Id { get; }

    public IReadOnlyList<IFurniturePart> Parts => parts;

    public void OnInit(object[]? param) { }

    public void OnUnlock() { }

    public void OnLevelUp() { }

    public void OnSelected() { }

    public void OnDeselected() { }

    public void OnInteractive() { }

    public void OnChangeEquipment() { }

    public string GetFurnitureId() => Id;

    public bool GetIsEvent() => false;

    private sealed class DemoFurniturePart(IFurnitureController owner, int index, Vector3 point) : IFurniturePart
    {
        public int PartIndex => index;

        public bool IsUsed { get; set; }

        public IFurnitureController Furniture => owner;

        public Vector3 InteractionPoint => point;

        public void OnUnpack() { }
    }
}
