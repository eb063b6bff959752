using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>A world-anchored tip the float tip system steps (the shop scene's tip classes implement it).</summary>
public interface IFloatTip
{
    /// <summary>The tip asks to go back to the pool at the next step.</summary>
    bool IsRemove { get; }

    GameObject GameObject { get; }

    bool IsDestroyed { get; }

    /// <summary>Follows its anchor on the screen.</summary>
    void OnUpdate();
}
