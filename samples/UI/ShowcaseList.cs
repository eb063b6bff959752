using IdleGarrow.UI;

namespace Garrow.Samples.UI;

/// <summary>The showcase's recycled list.</summary>
public sealed class ShowcaseList : RecycleView<ShowcaseCell>;
