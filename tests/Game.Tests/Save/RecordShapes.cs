using System.Collections;
using System.Reflection;

namespace Garrow.Game.Tests.Save;

/// <summary>
/// Builds object forms of any save table by reflection, and compares two of them field by field.
/// The generated object forms declare one property per field in slot order.
/// </summary>
internal static class RecordShapes
{
    public enum Fill
    {
        /// <summary>Every string, list and nested table null; every number 0.</summary>
        Nulls,
        /// <summary>Every string the empty text, every list empty, every nested table present and itself empty.</summary>
        Empties,
        /// <summary>Non-default values everywhere, lists of two or three elements, nested tables filled.</summary>
        Values,
    }

    // the three tables whose Id must be set for the table to be written
    private static readonly HashSet<(string Table, string Field)> required = new()
    {
        ("FurnitureDataT", "Id"),
        ("SceneBounsUpgradeLevelDataT", "Id"),
        ("IdleAbilityItemDataT", "Id"),
    };

    public static PropertyInfo[] Fields(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken).ToArray();

    public static bool IsRequired(PropertyInfo field) => required.Contains((field.DeclaringType!.Name, field.Name));

    public static object Make(Type type, Fill fill, Random random)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var field in Fields(type))
            field.SetValue(record, Value(field, fill, random));
        return record;
    }

    private static object? Value(PropertyInfo field, Fill fill, Random random)
    {
        var type = field.PropertyType;
        if (type == typeof(string))
        {
            return fill switch
            {
                Fill.Nulls => IsRequired(field) ? "id" : null,
                Fill.Empties => "",
                _ => Text(random),
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (fill == Fill.Nulls)
                return null;
            var list = (IList)Activator.CreateInstance(type)!;
            if (fill == Fill.Values)
            {
                var element = type.GetGenericArguments()[0];
                var count = random.Next(2, 4);
                for (var i = 0; i < count; i++)
                    list.Add(element.IsClass && element != typeof(string) ? Make(element, Fill.Values, random) : Scalar(element, random));
            }
            return list;
        }
        if (type.IsClass)
            return fill == Fill.Nulls ? null : Make(type, fill, random);
        return fill == Fill.Values ? Scalar(type, random) : Activator.CreateInstance(type);
    }

    private static string Text(Random random)
    {
        // ASCII and multi-byte text, so string lengths are byte counts and not character counts
        string[] pieces = { "a", "Zz", "1032", "金币", "é", " ", "_" };
        var text = "";
        var n = random.Next(1, 5);
        for (var i = 0; i < n; i++)
            text += pieces[random.Next(pieces.Length)];
        return text;
    }

    private static object Scalar(Type type, Random random)
    {
        if (type == typeof(string))
            return Text(random);
        if (type == typeof(int))
            return random.Next(1, int.MaxValue) * (random.Next(2) == 0 ? 1 : -1);
        if (type == typeof(long))
            return random.NextInt64(1, long.MaxValue) * (random.Next(2) == 0 ? 1 : -1);
        if (type == typeof(float))
            return (float)(random.NextDouble() * 1e6 + 0.25);
        if (type == typeof(double))
            return random.NextDouble() * 1e12 + 0.5;
        if (type == typeof(bool))
            return true;
        throw new NotSupportedException(type.Name);
    }

    /// <summary>
    /// The differences between two object forms, as "path: expected vs actual" lines. With
    /// <paramref name="nullListIsEmpty"/> an expected null list matches an empty one (what a read gives back).
    /// </summary>
    public static List<string> Differences(object? expected, object? actual, bool nullListIsEmpty, string path = "")
    {
        var found = new List<string>();
        Compare(expected, actual, nullListIsEmpty, path, found);
        return found;
    }

    private static void Compare(object? expected, object? actual, bool nullListIsEmpty, string path, List<string> found)
    {
        if (expected is null && actual is null)
            return;
        if (expected is IList || actual is IList)
        {
            var e = (IList?)expected;
            var a = (IList?)actual;
            if (e is null && nullListIsEmpty)
                e = Array.Empty<object>();
            if (e is null || a is null)
            {
                found.Add($"{path}: {Show(e)} vs {Show(a)}");
                return;
            }
            if (e.Count != a.Count)
            {
                found.Add($"{path}: {e.Count} elements vs {a.Count}");
                return;
            }
            for (var i = 0; i < e.Count; i++)
                Compare(e[i], a[i], nullListIsEmpty, $"{path}[{i}]", found);
            return;
        }
        if (expected is null || actual is null)
        {
            found.Add($"{path}: {Show(expected)} vs {Show(actual)}");
            return;
        }
        var type = expected.GetType();
        if (type.IsPrimitive || type == typeof(string))
        {
            if (!expected.Equals(actual))
                found.Add($"{path}: {Show(expected)} vs {Show(actual)}");
            return;
        }
        foreach (var field in Fields(type))
            Compare(field.GetValue(expected), field.GetValue(actual), nullListIsEmpty, $"{path}.{field.Name}", found);
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        IList l => $"list of {l.Count}",
        _ => value.ToString() ?? "?",
    };
}
