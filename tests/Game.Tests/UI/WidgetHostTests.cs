/*
 * Checks how WidgetHost.Of picks a host. Given a transform, it uses the container of an
 * ArchitectureScopeNode above it, or else the current container; given a container, it returns the
 * registered host or makes one and keeps it.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

/// <summary>A widget reaches the host of the container it sits under, never another container's.</summary>
public class WidgetHostTests
{
    [Fact]
    public void AWidgetAsksTheContainerAboveItElseTheCurrentOne()
    {
        using var host = new HeadlessHost();
        var panelContainer = new Architecture();
        var gameContainer = new Architecture();
        // The levels 3 and 7 serve only to tell which host answered. A scope given a container
        // registers itself there and leaves the current container alone, so the test sets that
        // below.
        using var panelHost = new WidgetHostScope(panelContainer) { CurrentLevel = 3 };
        using var gameHost = new WidgetHostScope(gameContainer) { CurrentLevel = 7 };
        var previous = Architecture.CurrentArchitecture;
        Architecture.CurrentArchitecture = gameContainer;
        try
        {
            var panel = new GameObject("panel");
            panel.AddComponent<ArchitectureScopeNode>().Architecture = panelContainer;
            var inPanel = new GameObject("inPanel");
            inPanel.Transform.SetParent(panel.Transform);
            var loose = new GameObject("loose");

            Assert.Equal(3, WidgetHost.Of(inPanel.Transform).CurrentLevelId());
            Assert.Equal(7, WidgetHost.Of(loose.Transform).CurrentLevelId());
        }
        finally
        {
            // The current container is static state, so it is put back even when an assertion
            // fails.
            Architecture.CurrentArchitecture = previous;
        }
    }

    [Fact]
    public void AContainerWithoutAHostGetsOneOverItsSystemsOnceAndNoContainerGetsTheEmptyOne()
    {
        var container = new Architecture();
        var first = WidgetHost.Of(container);
        Assert.IsType<ContainerWidgetHost>(first);
        Assert.Same(first, WidgetHost.Of(container));
        Assert.Equal((0L, 0), (first.SkipRvItems(), first.CurrentLevelId()));
        Assert.Null(first.Repeat(1f, static () => { }));

        // The cast selects the container overload, as a bare null could also be meant for the
        // transform one.
        var none = WidgetHost.Of((IArchitecture?)null);
        Assert.Same(ContainerWidgetHost.None, none);
        Assert.Equal((true, -1L), none.Tarot());
    }
}
