namespace IdleGarrow.UI;

/// <summary>The argument record a panel is opened with; each view that takes arguments derives its own.</summary>
public class BasePanelData;
