using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>The always-open float tip panel: the node reward bursts fly under.</summary>
public interface IFlyNodeOwner
{
    Transform? FlyNode { get; }
}
