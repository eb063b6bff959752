namespace IdleGarrow.UI;

/// <summary>The second busy indicator: the same behaviour with a template of its own.</summary>
public sealed class IapWaitingFixView : IapWaitingView;
