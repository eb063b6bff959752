namespace IdleGarrow.App;

/// <summary>The ammunition stock changed.</summary>
public struct MatChangeEvent;
