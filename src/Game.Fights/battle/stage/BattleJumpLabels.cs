using Garrow.Engine;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The fighters' damage and heal labels of one container. A fight shows a label on nearly every hit; handed back to
/// the object pool, each label was switched off and on again, and switching it on ran its group's and texts' enables,
/// which allocate (88 B a label). The labels here stay switched on between uses, at nothing of alpha, in the tip
/// system's list; a fight takes a free one and makes a new one only when all are rising.
/// </summary>
public sealed class BattleJumpLabels
{
    private FloatTipSystem tips;
    private List<BattleJumpTip> free = new(8);
    private Action<BattleJumpTip> giveBack;

    private BattleJumpLabels(FloatTipSystem tips)
    {
        this.tips = tips;
        giveBack = free.Add;
    }

    /// <summary>The labels of <paramref name="architecture"/>'s tip system; null without one.</summary>
    public static BattleJumpLabels? Of(IArchitecture architecture)
    {
        if (architecture.GetSystem<FloatTipSystem>(autoCreate: false) is not { } tips)
            return null;
        var labels = architecture.GetOrRegisterUtility<BattleJumpLabels>(static a => new BattleJumpLabels(a.GetSystem<FloatTipSystem>()));
        // a container whose tip system was made anew: the labels of the old one (which give themselves back to the
        // old list) are left to it
        if (!ReferenceEquals(labels.tips, tips))
        {
            labels.tips = tips;
            labels.free = new List<BattleJumpTip>(8);
            labels.giveBack = labels.free.Add;
        }
        return labels;
    }

    /// <summary>The labels waiting for their next use.</summary>
    public int FreeCount => free.Count;

    /// <summary>How many labels were shown so far.</summary>
    public int Shown { get; private set; }

    /// <summary>A free label (a new one from <paramref name="template"/> when none is free); null when the template holds none.</summary>
    public BattleJumpTip? Take(object template)
    {
        Shown++;
        // PERF: from the back, so a take is no shift; a label destroyed with its stage is dropped on the way
        while (free.Count > 0)
        {
            var last = free[^1];
            free.RemoveAt(free.Count - 1);
            if (last.IsIdle)
                return last;
        }
        if (tips.GetTip<BattleJumpTip>(template) is not { } tip)
        {
            Shown--;
            return null;
        }
        tip.keeper = giveBack;
        return tip;
    }
}
