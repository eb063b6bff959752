using System.Reflection;
using Garrow.Engine;

namespace Garrow.Game.Tests.Framework;

/// <summary>
/// A component's "my listeners are added" flag stays with the instance that added them: a copy of a bound cell (a list
/// filled from a template that was shown once) carries none of its buttons' listeners, so a flag copied across says
/// "bound" over a dead button. Every such flag of the game's components is marked <see cref="NotCopiedAttribute"/>.
/// </summary>
public class CopiedBoundFlagsTests
{
    // the fields that say a component has wired its own listeners
    private static bool IsBoundFlag(FieldInfo f) => f.FieldType == typeof(bool)
        && (f.Name is "bound" or "listening" or "wired" || f.Name.EndsWith("Bound", StringComparison.Ordinal));

    private static List<string> CopiedBoundFlags(IEnumerable<Type> types) => types
        .Where(t => typeof(Component).IsAssignableFrom(t))
        .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => IsBoundFlag(f) && f.GetCustomAttribute<NotCopiedAttribute>() is null)
            .Select(f => t.FullName + "." + f.Name))
        .Order(StringComparer.Ordinal)
        .ToList();

    [Fact]
    public void NoComponentOfTheGameCopiesItsBoundFlag()
    {
        var types = OneEnumPerKindTests.GameAssemblies().SelectMany(a => a.GetTypes()).ToList();
        Assert.Contains(typeof(IdleGarrow.UI.ResourcesItem), types);
        var copied = CopiedBoundFlags(types);
        Assert.True(copied.Count == 0, "bound flags a copy takes over: " + string.Join(", ", copied));
    }

    [Fact]
    public void TheCheckFindsAnUnmarkedFlagAndPassesAMarkedOne() =>
        Assert.Equal([typeof(UnmarkedCell).FullName + ".bound"], CopiedBoundFlags([typeof(UnmarkedCell), typeof(MarkedCell)]));

    private sealed class UnmarkedCell : Component
    {
        private bool bound;

        public void Bind() => bound = true;

        public bool IsBound => bound;
    }

    private sealed class MarkedCell : Component
    {
        [NotCopied]
        private bool bound;

        public void Bind() => bound = true;

        public bool IsBound => bound;
    }
}
