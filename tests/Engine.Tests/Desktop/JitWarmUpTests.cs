/*
 * Checks the text entries by which JitWarmUp names methods to compile early: tab-separated fields
 * for the type, the method name, the signature and, for a generic method, its type arguments
 * joined by a bar. EntryOf writes such a line from a method, Resolve turns it back into the method
 * or null, and Prepare compiles what it names and returns whether it could. The tests cover the
 * list embedded in the desktop assembly, lines that must be skipped, the round trip from method to
 * entry and back, and the exact text of names.
 */
using System.Reflection;
using Garrow.Desktop;

namespace Garrow.Engine.Tests.Desktop;

public sealed class JitWarmUpTests
{
    private const string CoreLib = "System.Private.CoreLib";

    /// <summary>A value type of this assembly: the runtime's generics over it are what the warm-up is for.</summary>
    private readonly record struct Probe(int A, float B);

    /// <summary>
    /// Static fields are set in the order they are written, so this one must stay above
    /// listOfProbe, which is built from it.
    /// </summary>
    private static readonly string probeName = typeof(Probe).FullName + ", " + typeof(Probe).Assembly.GetName().Name;
    private static readonly string listOfProbe = $"System.Collections.Generic.List`1[[{probeName}]], {CoreLib}";

    [Fact]
    public void TheShippedListResolvesNearlyAllItsEntries()
    {
        using var stream = typeof(JitWarmUp).Assembly.GetManifestResourceStream(JitWarmUp.ResourceName);
        Assert.NotNull(stream);
        using var reader = new StreamReader(stream);
        var entries = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            // The length is tested first because a blank line has no first character to look at;
            // lines that start with # are remarks, not entries.
            if (line.Length > 0 && line[0] != '#')
                entries.Add(line);
        }
        // a list that shrank to a handful or whose names no longer match the code has rotted: regenerate it
        Assert.True(entries.Count >= 300, $"only {entries.Count} entries");
        var unresolved = entries.Where(e => JitWarmUp.Resolve(e) is null).ToList();
        // Integer division sets the allowance: 300 entries may hold 15 that do not resolve, and so
        // may 319.
        Assert.True(unresolved.Count <= entries.Count / 20,
            $"{unresolved.Count} of {entries.Count} entries do not resolve, for example:\n{string.Join('\n', unresolved.Take(10))}");
        Assert.Equal(entries.Count, entries.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The signature field is the text reflection prints for a method, so Array.Empty reads T[]
    /// Empty[T]() and its type argument goes in a fourth field. Two arguments there do not fit its
    /// one type parameter, and Int32 does not meet the enum constraint of GetValues.
    /// </summary>
    public static TheoryData<string, string> SkippedEntries => new()
    {
        { "", "empty" },
        { "garbage without tabs", "one field" },
        { "\tAdd\tVoid Add(System.Int32)", "no type" },
        { "Not.A.Type, Nowhere\tAdd\tVoid Add(Int32)", "unknown assembly" },
        { $"Not.A.Type, {CoreLib}\tAdd\tVoid Add(Int32)", "unknown type" },
        { $"System.Collections.Generic.List`1[[Not.A.Type, Nowhere]], {CoreLib}\tAdd\tVoid Add(Int32)", "unknown type argument" },
        { $"System.Collections.Generic.List`1, {CoreLib}\tClear\tVoid Clear()", "open generic type" },
        { $"{listOfProbe}\tNoSuchMethod\tVoid NoSuchMethod()", "unknown method" },
        { $"{listOfProbe}\tAdd\tVoid Add(System.String)", "signature that no overload has" },
        { $"{listOfProbe}\t.ctor\tVoid .ctor(System.String)", "constructor that does not exist" },
        { $"System.Array, {CoreLib}\tEmpty\tT[] Empty[T]()", "generic method without its argument" },
        { $"System.Array, {CoreLib}\tEmpty\tT[] Empty[T]()\tNot.A.Type, Nowhere", "generic method over an unknown type" },
        { $"System.Array, {CoreLib}\tEmpty\tT[] Empty[T]()\tSystem.Int32, {CoreLib}|System.Int32, {CoreLib}", "too many generic arguments" },
        { $"System.Enum, {CoreLib}\tGetValues\tTEnum[] GetValues[TEnum]()\tSystem.Int32, {CoreLib}", "argument that breaks the constraint" },
        { $"System.IDisposable, {CoreLib}\tDispose\tVoid Dispose()", "abstract method" },
        { $"System[[[, {CoreLib}\tx\ty", "malformed type name" },
    };

    [Theory]
    [MemberData(nameof(SkippedEntries))]
    public void AnEntryThatNamesNoCompilableMethodIsSkippedWithoutThrowing(string line, string why)
    {
        Assert.True(JitWarmUp.Resolve(line) is null, why);
        Assert.False(JitWarmUp.Prepare(line), why);
    }

    /// <summary>
    /// The rows differ in the lookup they need: a plain method, a constructor, a static
    /// constructor, an enum or string key beside the value type, an array as type argument, and
    /// generic methods. Array.Fill is picked by its two parameters because it has a longer overload
    /// too.
    /// </summary>
    public static TheoryData<MethodBase> NamedMethods => new()
    {
        typeof(List<Probe>).GetMethod(nameof(List<Probe>.Add))!,
        typeof(List<Probe>).GetConstructor(Type.EmptyTypes)!,
        typeof(List<Probe>).TypeInitializer!,
        typeof(Dictionary<DayOfWeek, Probe>).GetMethod(nameof(Dictionary<DayOfWeek, Probe>.TryGetValue))!,
        typeof(List<Probe[]>).GetMethod(nameof(List<Probe[]>.Add))!,
        typeof(Array).GetMethod(nameof(Array.Empty))!.MakeGenericMethod(typeof(Probe)),
        typeof(Array).GetMethods().First(m => m.Name == nameof(Array.Fill) && m.GetParameters().Length == 2).MakeGenericMethod(typeof(Probe)),
        typeof(Dictionary<string, Probe>).GetMethod(nameof(Dictionary<string, Probe>.TryAdd))!,
    };

    [Theory]
    [MemberData(nameof(NamedMethods))]
    public void AMethodsEntryResolvesToTheSameMethodAndCompiles(MethodBase method)
    {
        var entry = JitWarmUp.EntryOf(method);
        Assert.NotNull(entry);
        var resolved = JitWarmUp.Resolve(entry);
        Assert.NotNull(resolved);
        // Comparing handles tells overloads apart, which the same name alone would not.
        Assert.Equal(method.MethodHandle, resolved.MethodHandle);
        Assert.True(JitWarmUp.Prepare(entry), entry);
    }

    [Fact]
    public void SharedCodeOverReferenceTypesIsNamedWithObject()
    {
        // the runtime compiles one body for every reference type: the list names it once, over object
        var entry = JitWarmUp.EntryOf(typeof(List<string>).GetMethod(nameof(List<string>.Add))!);
        // The type argument is written twice, assembly-qualified inside the type field and by its
        // plain full name in the signature.
        Assert.Equal($"System.Collections.Generic.List`1[[System.String, {CoreLib}]], {CoreLib}\tAdd\tVoid Add(System.String)", entry);
        Assert.Equal($"System.Object, {CoreLib}", JitWarmUp.TypeName(typeof(object)));
        // A type parameter such as the T of List and a by-reference type give null, so neither can
        // be written into an entry.
        Assert.Null(JitWarmUp.TypeName(typeof(List<>).GetGenericArguments()[0]));
        Assert.Null(JitWarmUp.TypeName(typeof(int).MakeByRefType()));
    }
}
