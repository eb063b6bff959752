namespace IdleGarrow.App;

/// <summary>A level bonus was bought or granted.</summary>
public struct BounsChangeEvent;
