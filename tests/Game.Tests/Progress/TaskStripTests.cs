/*
 * Pins down the arithmetic of the task strip: which groups its slots show, when it scrolls and how
 * full the total bar is.
 */
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Progress;

public class TaskStripTests
{
    /// <summary>
    /// The rows fit a start of current - 1, held between 0 and groups - slots. With 8 groups and 5
    /// slots, group 3 gives start 2 and slot 1, and it scrolls because group 4 will start at 3.
    /// </summary>
    [Theory]
    // groups, slots, current group → window start, scrolls, current slot, slots in use
    [InlineData(3, 5, 0, 0, false, 0, 3)]
    [InlineData(3, 5, 2, 0, false, 2, 3)]
    [InlineData(3, 5, 3, 0, false, 3, 3)]
    [InlineData(8, 5, 0, 0, false, 0, 5)]
    [InlineData(8, 5, 1, 0, true, 1, 5)]
    [InlineData(8, 5, 3, 2, true, 1, 5)]
    [InlineData(8, 5, 4, 3, false, 1, 5)]
    [InlineData(8, 5, 7, 3, false, 4, 5)]
    [InlineData(8, 5, 8, 3, false, 5, 5)]
    public void TheWindowKeepsTheCurrentGroupInViewAndStopsScrollingAtTheEnd(int groups, int slots, int current, int start, bool moves, int slot, int inUse) =>
        Assert.Equal(new TaskStripWindow(start, moves, slot, inUse), TaskStripWindow.Of(groups, slots, current));

    /// <summary>
    /// The second row has no slots behind it, so the bar is 0.25 * 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0f, 0, 1f)]
    [InlineData(3, 0, 0.25f, 2, 0.5f)]
    [InlineData(8, 8, 0f, 0, 1f)]
    public void TheTotalBarIsTheShareOfSlotsBehindPlusThePartOfTheCurrentGroupDone(int groups, int current, float unit, int indexInGroup, float bar) =>
        Assert.Equal(bar, TaskStripWindow.Of(groups, 5, current).Bar(unit, indexInGroup), 3);
}
