namespace IdleGarrow.App;

/// <summary>The coin video offer's amount changed after an idle-ability change.</summary>
public struct RefreshBounsEvent;
