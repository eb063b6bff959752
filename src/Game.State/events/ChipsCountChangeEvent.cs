namespace IdleGarrow.App;

/// <summary>The talent chips count changed.</summary>
public struct ChipsCountChangeEvent;
