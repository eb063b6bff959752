/*
 * Keeps a row of standing points and a running index of the last place, which callers move by
 * deltas and which is not held within the points.
 */
using System.Numerics;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Samples.Shop;

/// <summary>A counter queue of fixed places (front first) that sends its leave event through a container.</summary>
public sealed class DemoQueue : ICustomerQueue
{
    private readonly Vector3[] points;
    private readonly IArchitecture? architecture;
    private int last;

    public DemoQueue(IArchitecture? architecture, params Vector3[] points)
    {
        this.architecture = architecture;
        this.points = points;
    }

    public int PointCount => points.Length;

    /// <summary>
    /// Out-of-range indices land on the nearest end: with four points, 6 gives the last and -1 the
    /// first. Only a queue without points returns false.
    /// </summary>
    public bool TryGetPointPosition(int index, out Vector3 position)
    {
        if (points.Length == 0)
        {
            position = default;
            return false;
        }
        position = points[Math.Clamp(index, 0, points.Length - 1)];
        return true;
    }

    public bool CheckNeedMoveToNext(int index) => index < points.Length;

    public int GetCurrentLastPointIndex() => last;

    public void ChangeCurrentLastPointIndex(int delta) => last += delta;

    /// <summary>
    /// Uses the container given at construction, else the current one at the time of the call; with
    /// neither, no event is sent.
    /// </summary>
    public void CustomerLeave() => (architecture ?? Architecture.CurrentArchitecture)?.SendEvent(new CustomerLeaveEvent(this));
}
