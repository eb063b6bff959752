using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using IdleGarrow.Tables;

namespace IdleGarrow.Save;

/// <summary>
/// The meaning check of a decoded record, run after its shape was verified: a record that decodes can still hold
/// values the game cannot use (a level with no row, a negative count, a list of a million entries, a time centuries
/// away). The rules that hold for every record are read off the object form once per type; the rules of one model
/// (which ids must name a table row) are given by its format. A record that fails is treated as a damaged file.
/// </summary>
public static class SaveRecordMeaning
{
    /// <summary>The largest file a record is decoded from; a bigger one is refused unread.</summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;

    /// <summary>The most entries any list of a record may hold.</summary>
    public const int MaxListLength = 10_000;

    /// <summary>The most objects (tables, each list entry counted) a whole record may unpack into.</summary>
    public const int MaxObjects = 200_000;

    /// <summary>The latest time a record may hold: 2200-01-01 in Unix milliseconds (a time in seconds is far below it).</summary>
    public const long MaxTime = 7_258_118_400_000;

    /// <summary>
    /// The most tables the verifier may visit in a buffer of <paramref name="length"/> bytes. Every table takes at
    /// least four bytes of its own, so a buffer whose tables are not shared never visits more than a quarter of its
    /// length; a sub-table referenced from many places (an object-count bomb) visits more and is refused.
    /// </summary>
    public static int TableLimit(int length) => Math.Min(MaxObjects, length / 4 + 16);

    private static readonly ConcurrentDictionary<Type, Rule[]> rules = new();

    private enum RuleKind
    {
        Finite,
        NonNegative,
        Time,
        Table,
        List,
    }

    private sealed record Rule(string Name, RuleKind Kind, Func<object, double>? Number, Func<object, object?>? Reference, bool ItemsAreTables, bool ItemsAreTimes);

    /// <summary>Null when <paramref name="record"/> makes sense as a whole, else why not (naming the field).</summary>
    public static string? Check(object record)
    {
        var objects = 0;
        return Walk(record, RulesOf(record.GetType()), ref objects) is { } why ? record.GetType().Name + why : null;
    }

    // the reason starts with the field path below this table (".Field.Sub is ..."), built only when something fails
    private static string? Walk(object table, Rule[] tableRules, ref int objects)
    {
        if (++objects > MaxObjects)
            return $": more than {MaxObjects} objects";
        foreach (var rule in tableRules)
        {
            switch (rule.Kind)
            {
                case RuleKind.Finite:
                {
                    var v = rule.Number!(table);
                    if (!double.IsFinite(v))
                        return $".{rule.Name} is {v}";
                    break;
                }
                case RuleKind.NonNegative:
                {
                    var v = rule.Number!(table);
                    if (!(v >= 0) || !double.IsFinite(v))
                        return $".{rule.Name} is {v.ToString(CultureInfo.InvariantCulture)}";
                    break;
                }
                case RuleKind.Time:
                {
                    var v = rule.Number!(table);
                    if (v < -1 || v > MaxTime)
                        return $".{rule.Name} is the time {v.ToString(CultureInfo.InvariantCulture)}";
                    break;
                }
                case RuleKind.Table:
                {
                    if (rule.Reference!(table) is { } child && Walk(child, RulesOf(child.GetType()), ref objects) is { } why)
                        return "." + rule.Name + why;
                    break;
                }
                default:
                {
                    if (rule.Reference!(table) is not IList list)
                        break;
                    if (list.Count > MaxListLength)
                        return $".{rule.Name} has {list.Count} entries (at most {MaxListLength})";
                    if (rule.ItemsAreTables)
                    {
                        // PERF: the entries of a list share one type, so its rules are looked up once per list
                        Rule[]? itemRules = null;
                        for (var i = 0; i < list.Count; i++)
                        {
                            if (list[i] is not { } item)
                                continue;
                            itemRules ??= RulesOf(item.GetType());
                            if (Walk(item, itemRules, ref objects) is { } why)
                                return "." + rule.Name + why;
                        }
                    }
                    else
                    {
                        objects += list.Count;
                        if (objects > MaxObjects)
                            return $": more than {MaxObjects} objects";
                        if (rule.ItemsAreTimes && list is List<long> times)
                        {
                            foreach (var t in times)
                            {
                                if (t < -1 || t > MaxTime)
                                    return $".{rule.Name} holds the time {t.ToString(CultureInfo.InvariantCulture)}";
                            }
                        }
                    }
                    break;
                }
            }
        }
        return null;
    }

    private static Rule[] RulesOf(Type type) => rules.GetOrAdd(type, BuildRules);

    // a number named as a count, a level or a currency can never be negative; a long named as a time is a time
    private static bool IsCountName(string name) =>
        name.EndsWith("Count", StringComparison.Ordinal) || name.EndsWith("Level", StringComparison.Ordinal)
        || name is "Coin" or "Diamond" or "SkipRvItem" or "CraftExp" or "ScienceExp" or "CurrenExp";

    private static bool IsTimeName(string name) => name.EndsWith("Time", StringComparison.Ordinal);

    private static Rule[] BuildRules(Type type)
    {
        var list = new List<Rule>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken))
        {
            var t = p.PropertyType;
            var getter = p.GetGetMethod();
            if (getter is null || !p.CanRead)
                continue;
            if (t == typeof(string))
                continue;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = t.GetGenericArguments()[0];
                list.Add(new Rule(p.Name, RuleKind.List, null, Reference(getter),
                    element.IsClass && element != typeof(string), element == typeof(long) && p.Name.Contains("Time", StringComparison.Ordinal)));
                continue;
            }
            if (t.IsClass)
            {
                list.Add(new Rule(p.Name, RuleKind.Table, null, Reference(getter), false, false));
                continue;
            }
            if (t == typeof(bool))
                continue;
            var number = Number(getter, t);
            if (t == typeof(long) && IsTimeName(p.Name))
                list.Add(new Rule(p.Name, RuleKind.Time, number, null, false, false));
            else if (IsCountName(p.Name))
                list.Add(new Rule(p.Name, RuleKind.NonNegative, number, null, false, false));
            else if (t == typeof(float) || t == typeof(double))
                list.Add(new Rule(p.Name, RuleKind.Finite, number, null, false, false));
        }
        return [.. list];
    }

    private static Func<object, object?> Reference(MethodInfo getter) =>
        (Func<object, object?>)typeof(SaveRecordMeaning).GetMethod(nameof(MakeReference), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(getter.DeclaringType!, getter.ReturnType).Invoke(null, [getter])!;

    private static Func<object, double> Number(MethodInfo getter, Type type) =>
        (Func<object, double>)typeof(SaveRecordMeaning).GetMethod(nameof(MakeNumber), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(getter.DeclaringType!, type).Invoke(null, [getter])!;

    // typed delegates, so a walk reads each field without reflection or boxing of the value it checks
    private static Func<object, object?> MakeReference<TObj, TValue>(MethodInfo getter)
    {
        var get = getter.CreateDelegate<Func<TObj, TValue>>();
        return o => get((TObj)o);
    }

    private static Func<object, double> MakeNumber<TObj, TValue>(MethodInfo getter)
    {
        // one typed delegate per field type: the value is never boxed
        if (typeof(TValue) == typeof(int))
        {
            var get = getter.CreateDelegate<Func<TObj, int>>();
            return o => get((TObj)o);
        }
        if (typeof(TValue) == typeof(long))
        {
            var get = getter.CreateDelegate<Func<TObj, long>>();
            return o => get((TObj)o);
        }
        if (typeof(TValue) == typeof(float))
        {
            var get = getter.CreateDelegate<Func<TObj, float>>();
            return o => get((TObj)o);
        }
        if (typeof(TValue) == typeof(double))
        {
            var get = getter.CreateDelegate<Func<TObj, double>>();
            return o => get((TObj)o);
        }
        var any = getter.CreateDelegate<Func<TObj, TValue>>();
        return o => Convert.ToDouble(any((TObj)o), CultureInfo.InvariantCulture);
    }

    /// <summary>The user record's level and map must name rows of their tables (when the tables are there to ask).</summary>
    public static string? CheckUser(UserDataT user)
    {
        if (LevelRows() is { } levels && !levels.ContainsKey(Key(user.LevelId)))
            return $"UserData.LevelId {user.LevelId} names no level row";
        if (MapRows() is { } maps && !maps.ContainsKey(Key(user.MapId)))
            return $"UserData.MapId {user.MapId} names no map row";
        return null;
    }

    /// <summary>Every talent of the talent record has an id (the talent system keys its lookups by it).</summary>
    public static string? CheckTalents(TalentDataT talents)
    {
        foreach (var t in talents.TalentList ?? [])
        {
            if (t?.Id is null)
                return "TalentData.TalentList holds an entry without an id";
        }
        return null;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // the tables as the game reads them; a table that cannot be loaded (or is empty) checks nothing, so missing
    // content never makes a good save look damaged
    private static Dictionary<string, LevelTemplate>? LevelRows() => Rows(LevelTemplateByte.Instance);

    private static Dictionary<string, BigMapTemplate>? MapRows() => Rows(BigMapTemplateByte.Instance);

    private static Dictionary<string, TRow>? Rows<TTable, TRow>(TableCollection<TTable, TRow>? table)
        where TTable : TableCollection<TTable, TRow>, new()
        where TRow : class, IRawData, IKey, new() =>
        table is null || table.data.Length == 0 ? null : table.msData;
}
