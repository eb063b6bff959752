namespace Garrow.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>9-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced,

    /// <summary>The sprite repeated at its native size (the border, if any, framing the repeated centre).</summary>
    Tiled,

    /// <summary>Part of the sprite shown by <see cref="Image.FillAmount"/> (progress bars, cooldown dials).</summary>
    Filled,
}

/// <summary>The way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>Around a corner (origins: 0 bottom left, 1 top left, 2 top right, 3 bottom right).</summary>
    Radial90,

    /// <summary>Around the middle of an edge (origins: 0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial180,

    /// <summary>Around the centre (origins: 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
