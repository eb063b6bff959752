using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Battle.Steps;

/// <summary>
/// One step of a pre-computed fight, with the fighters of the turn it happened in. Records are pooled: a list of
/// them is given back with <see cref="ReleaseAll"/> before it is filled again, so a fight allocates none.
/// </summary>
public abstract class BattleAttackDataBase
{
    public BattleFighter? attackController;
    public BattleFighter? hitController;
    protected AttackDataType _attackDataType;

    public AttackDataType GetAttackDataType() => _attackDataType;

    /// <summary>Back to its pool, with its fields cleared.</summary>
    public abstract void Release();

    /// <summary>Gives every record of the list back to its pool and empties the list.</summary>
    public static void ReleaseAll(List<BattleAttackDataBase> list)
    {
        for (var i = 0; i < list.Count; i++)
            list[i].Release();
        list.Clear();
    }

    /// <summary>The record as one text line (golden files, logs): its type, the attacker's side and its own fields.</summary>
    public override string ToString() =>
        _attackDataType + " " + (attackController?.Name ?? "-") + Fields();

    protected virtual string Fields() => "";

    protected static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    protected static string B(bool v) => v ? "1" : "0";
}

/// <summary>A per-type pool of step records (the battle runs on the main thread only).</summary>
public static class StepPool<T> where T : BattleAttackDataBase, new()
{
    private static readonly HostValue<Stack<T>> freeValue = HostValue.Made<Stack<T>>(static () => new Stack<T>());
    private static Stack<T> free => freeValue.Value;

    public static T Rent(BattleFighter attacker, BattleFighter hitter)
    {
        var r = free.Count > 0 ? free.Pop() : new T();
        r.attackController = attacker;
        r.hitController = hitter;
        return r;
    }

    public static void Return(T record)
    {
        record.attackController = null;
        record.hitController = null;
        free.Push(record);
    }
}
