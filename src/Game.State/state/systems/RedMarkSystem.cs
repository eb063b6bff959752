using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// One count (0 or 1) per badge kind, recomputed when a feature triggers the kind after it changed the state behind
/// it; the badges registered for the kind then refresh. The features supply the check of their kinds.
/// </summary>
public sealed class RedMarkSystem : AbstractSystem
{
    // the host's badge system (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<RedMarkSystem?> ins = new(null);
    private static readonly int kindCount = Enum.GetValues<MarkType>().Length;

    public readonly int[] mark_Counts = new int[kindCount];
    private Dictionary<MarkType, List<IRedMark>> dicMarks = new();
    private readonly Func<bool>?[] checks = new Func<bool>?[kindCount];

    public static RedMarkSystem? Ins => ins.Value;

    protected override void OnInit()
    {
        ins.Value = this;
        dicMarks = new();
        UpdateAll();
    }

    protected override void OnReset()
    {
        if (ReferenceEquals(ins.Value, this))
            ins.Value = null;
    }

    /// <summary>Installs the check of a kind (the feature that owns it: shop, sign-in, tarot, talents ...).</summary>
    public void SetCheck(MarkType type, Func<bool>? check)
    {
        if ((int)type >= 0 && (int)type < kindCount)
            checks[(int)type] = check;
    }

    public void UpdateAll()
    {
        for (var i = 0; i < kindCount; i++)
            CheckHasRead((MarkType)i, ref mark_Counts[i]);
    }

    public bool CheckHasRead(MarkType type, ref int count)
    {
        var i = (int)type;
        if (i < 0 || i >= kindCount)
            return count > 0;
        count = checks[i]?.Invoke() == true ? 1 : 0;
        return count > 0;
    }

    public static void TriggerType(MarkType type)
    {
        var ins = RedMarkSystem.ins.Value;
        if (ins is null || (int)type < 0 || (int)type >= kindCount)
            return;
        ins.CheckHasRead(type, ref ins.mark_Counts[(int)type]);
        if (!ins.dicMarks.TryGetValue(type, out var list))
            return;
        for (var i = 0; i < list.Count; i++)
            list[i].Refresh();
    }

    public int GetCount(MarkType type) => (int)type >= 0 && (int)type < kindCount ? mark_Counts[(int)type] : 0;

    public void AddMark(IRedMark mark)
    {
        foreach (var t in mark.Types)
        {
            if (!dicMarks.TryGetValue(t, out var list))
                dicMarks[t] = list = new List<IRedMark>();
            list.Add(mark);
        }
    }

    public void RemoveMark(IRedMark mark)
    {
        foreach (var list in dicMarks.Values)
            list.RemoveAll(m => ReferenceEquals(m, mark));
    }

    /// <summary>The badges registered for a kind (in creation order).</summary>
    public int RegisteredCount(MarkType type) => dicMarks.TryGetValue(type, out var l) ? l.Count : 0;
}

/// <summary>A badge on the screen that shows the marks of its kinds (the UI's red dot); the system refreshes it.</summary>
public interface IRedMark
{
    /// <summary>The kinds whose marks the badge counts.</summary>
    MarkType[] Types { get; }

    /// <summary>Shows or hides the badge for the current counts.</summary>
    void Refresh();
}
