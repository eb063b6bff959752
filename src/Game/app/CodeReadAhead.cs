using System.Reflection;
using System.Runtime.CompilerServices;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// Gets the start-up's registration code ready on a worker before the main thread runs it: for each type, its
/// methods and constructors (and those of the types nested in it: closures, iterators) are handed to
/// <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>, which loads the type and finds or compiles each
/// method's code without running it (no static constructor runs either). The registration frames then find the
/// types loaded and their precompiled code bound, instead of paying for it member by member on the main thread.
/// Nothing here touches game state, so it is safe on any thread; a method that cannot be prepared is skipped.
/// </summary>
internal static class CodeReadAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The environment switch that turns the read-ahead off ("0"), for before/after runs of one build.</summary>
    public const string SwitchVariable = "GARROW_CODE_READ_AHEAD";

    /// <summary>False when <see cref="SwitchVariable"/> is "0".</summary>
    public static bool Enabled => Environment.GetEnvironmentVariable(SwitchVariable) != "0";

    /// <summary>The systems and models of <paramref name="assembly"/> (what the game root registers), concrete and not generic.</summary>
    public static IEnumerable<Type> GameRootTypes(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
                continue;
            if (typeof(ISystem).IsAssignableFrom(type) || typeof(IModel).IsAssignableFrom(type))
                yield return type;
        }
    }

    /// <summary>Prepares the code of <paramref name="types"/> and their nested types; returns how many methods were prepared.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        var prepared = 0;
        foreach (var type in types)
            prepared += PrepareType(type, depth: 0);
        return prepared;
    }

    private static int PrepareType(Type type, int depth)
    {
        if (type.ContainsGenericParameters)
            return 0;
        var prepared = 0;
        foreach (var method in type.GetMethods(Declared))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters && TryPrepare(method.MethodHandle))
                prepared++;
        }
        foreach (var constructor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (TryPrepare(constructor.MethodHandle))
                prepared++;
        }
        // the closures and iterators the compiler made for the type's methods (one level is where they live)
        if (depth == 0)
        {
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                prepared += PrepareType(nested, depth + 1);
        }
        return prepared;
    }

    private static bool TryPrepare(RuntimeMethodHandle handle)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException
            or NotSupportedException or MissingMethodException or FileNotFoundException)
        {
            return false;
        }
    }
}
