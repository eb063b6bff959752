using System.Reflection;
using System.Runtime.CompilerServices;
using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// Compiles ahead, on two workers started at the top of Main, the methods the main thread would otherwise have the
/// JIT compile during the start-up: the runtime's generics over the game's value types (<c>List&lt;Rect&gt;</c>,
/// <c>Dictionary&lt;SomeEnum, …&gt;</c>), whose code the precompiled images cannot hold. The list
/// ("startup-methods.tsv", embedded) comes from a run with GARROW_JIT_LOG and GARROW_JIT_LIST (see
/// docs/architecture/startup.md), in the order the main thread compiled them, and the workers take every other
/// entry each, so both keep ahead of the main thread in its own order. An entry the running build cannot resolve (a
/// type renamed, a method gone) is skipped and counted in the start-up line; it never stops the game.
/// GARROW_JIT_WARM=0 turns the warm-up off (for regenerating the list and for before/after runs).
/// </summary>
internal sealed class JitWarmUp : IStartupDetail
{
    internal const string ResourceName = "startup-methods.tsv";
    private const int Workers = 2;
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private string[] list = [];
    private int prepared;
    private int skipped;
    private int running;

    /// <summary>Starts the workers over the embedded list, unless GARROW_JIT_WARM=0; null when off or the list is missing.</summary>
    public static JitWarmUp? Start()
    {
        if (Environment.GetEnvironmentVariable("GARROW_JIT_WARM") == "0")
            return null;
        var warm = new JitWarmUp();
        var reader = new Thread(() => warm.ReadAndRun()) { IsBackground = true, Name = "jit warm-up" };
        reader.Start();
        StartupTimeline.AddDetail(warm);
        return warm;
    }

    /// <summary>Entries compiled ahead so far.</summary>
    public int Prepared => Volatile.Read(ref prepared);

    /// <summary>Entries skipped so far (unresolvable, or the runtime refused to compile them).</summary>
    public int Skipped => Volatile.Read(ref skipped);

    public string Describe() =>
        $"jit warm-up {Prepared} prepared, {Skipped} skipped{(Volatile.Read(ref running) > 0 ? " (still running)" : "")}";

    private void ReadAndRun()
    {
        Interlocked.Increment(ref running);
        try
        {
            list = ReadList();
            // the second worker starts once the list is read; this thread is the first
            if (list.Length > 0)
            {
                var second = new Thread(() => Run(1)) { IsBackground = true, Name = "jit warm-up 2" };
                Interlocked.Increment(ref running);
                second.Start();
            }
            FirstUses();
            RunStride(0);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private void Run(int first)
    {
        try
        {
            RunStride(first);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    /// <summary>
    /// The process's first-time set-ups that the main thread meets before the game's entry: the standard error
    /// writer and the culture's date format (the first log line), and the game's assembly (the entry's look-up). Each
    /// is made once per process under the runtime's own lock, so the main thread, arriving while one is made, waits
    /// for it instead of making it again.
    /// </summary>
    private static void FirstUses()
    {
        try
        {
            _ = Console.Error;
            _ = DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.CurrentCulture);
            _ = Assembly.Load("Garrow.Game");
        }
        catch (Exception e) when (e is IOException or BadImageFormatException)
        {
            // the entry's own look-up reports a missing game assembly
        }
    }

    private void RunStride(int first)
    {
        for (var i = first; i < list.Length; i += Workers)
        {
            if (Prepare(list[i]))
                Interlocked.Increment(ref prepared);
            else
                Interlocked.Increment(ref skipped);
        }
    }

    private static string[] ReadList()
    {
        try
        {
            using var stream = typeof(JitWarmUp).Assembly.GetManifestResourceStream(ResourceName);
            if (stream is null)
                return [];
            using var reader = new StreamReader(stream);
            var kept = new List<string>(1024);
            while (reader.ReadLine() is { } line)
            {
                if (line.Length > 0 && line[0] != '#')
                    kept.Add(line);
            }
            return kept.ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"[Startup] the start-up method list cannot be read ({e.Message}); no jit warm-up");
            return [];
        }
    }

    /// <summary>Resolves one entry and has the JIT compile it; false when it cannot (never throws).</summary>
    internal static bool Prepare(string line)
    {
        var method = Resolve(line);
        if (method is null)
            return false;
        try
        {
            var instantiation = InstantiationOf(method);
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            return false;
        }
    }

    private static RuntimeTypeHandle[]? InstantiationOf(MethodBase method)
    {
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        if (typeArgs.Length + methodArgs.Length == 0)
            return null;
        var handles = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
        for (var i = 0; i < typeArgs.Length; i++)
            handles[i] = typeArgs[i].TypeHandle;
        for (var i = 0; i < methodArgs.Length; i++)
            handles[typeArgs.Length + i] = methodArgs[i].TypeHandle;
        return handles;
    }

    /// <summary>
    /// One entry: the declaring type's name (as <see cref="Type.GetType(string)"/> reads it, assemblies by simple
    /// name), the method's name, its signature as reflection writes it, and the generic method's arguments ("|"
    /// between them), tab-separated. Null for anything that does not name one compilable method here.
    /// </summary>
    internal static MethodBase? Resolve(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length < 3 || parts[0].Length == 0 || parts[1].Length == 0)
            return null;
        try
        {
            var type = Type.GetType(parts[0], throwOnError: false);
            if (type is null || type.ContainsGenericParameters)
                return null;
            MethodBase? found = null;
            if (parts[1] == ".cctor")
            {
                found = type.TypeInitializer;
            }
            else if (parts[1] == ".ctor")
            {
                foreach (var c in type.GetConstructors(Declared))
                {
                    if (c.ToString() == parts[2])
                        found = c;
                }
            }
            else
            {
                foreach (var m in type.GetMember(parts[1], MemberTypes.Method, Declared))
                {
                    if (m is MethodInfo mi && mi.ToString() == parts[2])
                        found = mi;
                }
            }
            if (found is MethodInfo { IsGenericMethodDefinition: true } generic)
            {
                var names = parts.Length > 3 ? parts[3].Split('|', StringSplitOptions.RemoveEmptyEntries) : [];
                if (names.Length != generic.GetGenericArguments().Length)
                    return null;
                var args = new Type[names.Length];
                for (var i = 0; i < names.Length; i++)
                {
                    if (Type.GetType(names[i], throwOnError: false) is not { } arg)
                        return null;
                    args[i] = arg;
                }
                found = generic.MakeGenericMethod(args);
            }
            if (found is null || found.IsAbstract || found.ContainsGenericParameters)
                return null;
            return found;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileLoadException or BadImageFormatException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The entry for <paramref name="method"/> (the inverse of <see cref="Resolve"/>); null when it has no stable name.</summary>
    internal static string? EntryOf(MethodBase method)
    {
        if (method.DeclaringType is not { } declaring || TypeName(declaring) is not { } typeName)
            return null;
        var definition = method is MethodInfo { IsGenericMethod: true } mi ? mi.GetGenericMethodDefinition() : method;
        if (declaring.IsConstructedGenericType)
        {
            // the signature as the resolved type writes it (shared code's placeholder read as object)
            var resolved = Type.GetType(typeName, throwOnError: false);
            MethodBase? same = null;
            foreach (var member in resolved?.GetMembers(Declared) ?? [])
            {
                if (member is MethodBase candidate && candidate.MetadataToken == definition.MetadataToken && candidate.Module == definition.Module)
                    same = candidate;
            }
            if (same is null)
                return null;
            definition = same;
        }
        var entry = $"{typeName}\t{method.Name}\t{definition}";
        if (method.IsGenericMethod)
        {
            var args = new List<string>();
            foreach (var a in method.GetGenericArguments())
            {
                if (TypeName(a) is not { } name)
                    return null;
                args.Add(name);
            }
            entry += "\t" + string.Join('|', args);
        }
        return entry;
    }

    /// <summary>
    /// A closed type's name with its assemblies' simple names (no versions, so a runtime patch keeps it valid). The
    /// runtime's placeholder for shared generic code over reference types becomes <see cref="object"/>: any reference
    /// type compiles the same shared code.
    /// </summary>
    internal static string? TypeName(Type type)
    {
        var root = type;
        while (root.HasElementType)
            root = root.GetElementType()!;
        if (root.IsGenericParameter || type.IsByRef || type.IsPointer)
            return null;
        var inner = InnerName(type);
        return inner is null ? null : $"{inner}, {AssemblyOf(type).GetName().Name}";
    }

    private static Assembly AssemblyOf(Type type)
    {
        if (IsSharedPlaceholder(type))
            return typeof(object).Assembly;
        return type.HasElementType ? AssemblyOf(type.GetElementType()!) : type.Assembly;
    }

    private static bool IsSharedPlaceholder(Type type) => type.FullName == "System.__Canon";

    private static string? InnerName(Type type)
    {
        if (IsSharedPlaceholder(type))
            return typeof(object).FullName;
        if (type.IsArray)
        {
            var element = InnerName(type.GetElementType()!);
            if (element is null)
                return null;
            return type.IsSZArray ? element + "[]" : element + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }
        if (type.IsGenericParameter || type.IsByRef || type.IsPointer)
            return null;
        if (!type.IsConstructedGenericType)
            return type.FullName;
        var args = new List<string>();
        foreach (var a in type.GetGenericArguments())
        {
            if (TypeName(a) is not { } name)
                return null;
            args.Add("[" + name + "]");
        }
        return type.GetGenericTypeDefinition().FullName + "[" + string.Join(',', args) + "]";
    }
}
