namespace IdleGarrow.App;

/// <summary>The ammunition cap changed (after a level bonus).</summary>
public struct ProductMaterialCountChangeEvent;
