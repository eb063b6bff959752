/*
 * Holds the floor's places for the character system to read. The read-only views return the same
 * lists as BornPoints and Queues, so later additions show through them, and a place that was not
 * set stays null.
 */
using Garrow.Engine;
using IdleGarrow.Shop;

namespace Garrow.Samples.Shop;

/// <summary>The places of a demo floor, as plain lists.</summary>
public sealed class DemoScene : IShopFloorScene
{
    public Transform? CharacterNode { get; set; }

    public List<Transform> BornPoints { get; } = new();

    public List<ICustomerQueue> Queues { get; } = new();

    public IReadOnlyList<Transform> CustomerBornPoints => BornPoints;

    public IReadOnlyList<ICustomerQueue> CustomerQueues => Queues;

    public Transform? CustomerLeavePoint { get; set; }

    public Transform? CustomerDirectLeavePoint { get; set; }

    public Transform? EventCustomerLeavePoint { get; set; }

    public Transform? IdleEventCustomerBornPoint { get; set; }

    public ICustomerQueue? CarEventCustomerPoint { get; set; }
}
