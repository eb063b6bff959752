using System.Reflection;

namespace Garrow.Engine;

/// <summary>
/// Component types by name, for scene files: a type is found by its full name ("IdleGarrow.Shop.Counter") or,
/// when that is unique, its short name ("Counter"). Types can be registered up front; any other component type
/// in a loaded assembly is found on first use.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();
    private static readonly object gate = new();

    /// <summary>Registers a type under its full name, its short name and an optional alias.</summary>
    public static void Register(Type type, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        lock (gate)
        {
            Add(type.FullName!, type, explicitName: true);
            Add(type.Name, type, explicitName: false);
            if (!string.IsNullOrEmpty(alias))
                Add(alias, type, explicitName: true);
        }
    }

    public static void Register<T>(string? alias = null) where T : Component => Register(typeof(T), alias);

    /// <summary>The component type of a name, or null (with the reason) when there is none or the short name is shared.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            if (byName.TryGetValue(name, out var t) && !ambiguous.Contains(name))
                return t;
            ScanLoadedAssemblies();
            if (ambiguous.Contains(name))
            {
                problem = $"component type '{name}' is ambiguous; write its full name";
                return null;
            }
            if (byName.TryGetValue(name, out t))
                return t;
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    /// <summary>
    /// Looks through the assemblies loaded now for component types, as the first scene load would (safe on any
    /// thread; a start-up runs it on a worker so the scene load does not pay for it). Names registered up front should
    /// be registered before it runs, as before a first scene load.
    /// </summary>
    public static void ScanLoadedAssembliesNow()
    {
        lock (gate)
            ScanLoadedAssemblies();
    }

    private static void ScanLoadedAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !scanned.Add(asm))
                continue;
            if (!References(asm, typeof(Component).Assembly))
                continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(x => x is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type.FullName is null)
                    continue;
                Add(type.FullName, type, explicitName: false);
                Add(type.Name, type, explicitName: false);
            }
        }
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        if (asm == engine)
            return true;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engine.GetName().Name)
                return true;
        }
        return false;
    }

    private static void Add(string name, Type type, bool explicitName)
    {
        if (byName.TryGetValue(name, out var existing))
        {
            if (existing == type)
                return;
            if (explicitName)
            {
                byName[name] = type; // a registration wins over a discovered name
                ambiguous.Remove(name);
                return;
            }
            ambiguous.Add(name);
            return;
        }
        byName[name] = type;
    }
}
