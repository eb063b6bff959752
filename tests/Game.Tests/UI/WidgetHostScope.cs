using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>Swaps the widgets' game seams for fixtures and puts the defaults back; records the panels opened.</summary>
internal sealed class WidgetHostScope : IDisposable
{
    private readonly Func<long> skip = WidgetHost.SkipRvItems;
    private readonly Func<int> level = WidgetHost.CurrentLevelId;
    private readonly Func<(bool, long)> tarot = WidgetHost.Tarot;
    private readonly Action<string, BasePanelData?> open = WidgetHost.OpenPanel;
    private readonly Func<float, Action, IDisposable?> repeat = WidgetHost.Repeat;

    public WidgetHostScope()
    {
        WidgetHost.OpenPanel = (name, data) => Opened.Add((name, data));
        WidgetHost.Repeat = (period, action) =>
        {
            var task = new FakeRepeat(action);
            Repeats.Add(task);
            return task;
        };
    }

    public List<(string Name, BasePanelData? Data)> Opened { get; } = [];

    public List<FakeRepeat> Repeats { get; } = [];

    public long SkipRvItems
    {
        set => WidgetHost.SkipRvItems = () => value;
    }

    public int CurrentLevel
    {
        set => WidgetHost.CurrentLevelId = () => value;
    }

    public void Dispose()
    {
        WidgetHost.SkipRvItems = skip;
        WidgetHost.CurrentLevelId = level;
        WidgetHost.Tarot = tarot;
        WidgetHost.OpenPanel = open;
        WidgetHost.Repeat = repeat;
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
