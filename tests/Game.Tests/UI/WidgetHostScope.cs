using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

/// <summary>
/// The widgets' host as a fixture: registered in the given container, or in a container of its own that is the
/// current one until the scope ends. Records the panels opened and the repeats started.
/// </summary>
internal sealed class WidgetHostScope : IWidgetHost, IDisposable
{
    private readonly IArchitecture? previous;
    private readonly bool ownsCurrent;

    public WidgetHostScope(Architecture? container = null)
    {
        if (container is null)
        {
            previous = Architecture.CurrentArchitecture;
            container = new Architecture();
            Architecture.CurrentArchitecture = container;
            ownsCurrent = true;
        }
        container.ReplaceUtility<IWidgetHost>(this);
    }

    public List<(string Name, BasePanelData? Data)> Opened { get; } = [];

    public List<FakeRepeat> Repeats { get; } = [];

    public long SkipRvItems { get; set; }

    public int CurrentLevel { get; set; }

    /// <summary>The tarot's state, read at each ask (open with nothing left unless a test says otherwise).</summary>
    public Func<(bool Open, long Remain)> Tarot { get; set; } = static () => (true, -1);

    long IWidgetHost.SkipRvItems() => SkipRvItems;

    int IWidgetHost.CurrentLevelId() => CurrentLevel;

    (bool Open, long Remain) IWidgetHost.Tarot() => Tarot();

    void IWidgetHost.OpenPanel(string name, BasePanelData? data) => Opened.Add((name, data));

    IDisposable? IWidgetHost.Repeat(float period, Action action)
    {
        var task = new FakeRepeat(action);
        Repeats.Add(task);
        return task;
    }

    public void Dispose()
    {
        if (ownsCurrent)
            Architecture.CurrentArchitecture = previous;
    }

    internal sealed class FakeRepeat(Action action) : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Run()
        {
            if (!Disposed)
                action();
        }

        public void Dispose() => Disposed = true;
    }
}
