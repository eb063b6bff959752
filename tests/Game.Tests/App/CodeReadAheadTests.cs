using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.App;

public sealed class CodeReadAheadTests
{
    [Fact]
    public void PreparingATypeRunsNoneOfItsCodeAndSkipsWhatCannotBePrepared()
    {
        // the read-ahead runs on a worker beside the main thread: a static constructor run there would set up game
        // state off the main thread, ahead of its order
        var prepared = CodeReadAhead.Prepare([typeof(StaticSetUp)]);
        Assert.Equal(0, Witness.StaticSetUps);
        Assert.Equal(0, Witness.Calls);
        // Count, Steps and the iterator's methods; the open generic method is left to its first call
        Assert.True(prepared >= 3, "prepared " + prepared);
    }

    [Fact]
    public void TheGameRootTypesAreTheConcreteSystemsAndModels()
    {
        var types = CodeReadAhead.GameRootTypes(typeof(CodeReadAhead).Assembly).ToList();
        Assert.Contains(typeof(SaveDataSystem), types);
        Assert.Contains(typeof(UISystem), types);
        Assert.Contains(typeof(GameIntPrefsModel), types);
        Assert.DoesNotContain(types, t => t.IsAbstract || t.ContainsGenericParameters);
    }

    private static class Witness
    {
        public static int StaticSetUps;
        public static int Calls;
    }

    private static class StaticSetUp
    {
        private static readonly int start;

        static StaticSetUp()
        {
            Witness.StaticSetUps++;
            start = 1;
        }

        public static int Count()
        {
            Witness.Calls++;
            return start;
        }

        public static IEnumerable<int> Steps()
        {
            Witness.Calls++;
            yield return start;
        }

        public static T Echo<T>(T value)
        {
            Witness.Calls++;
            return value;
        }
    }
}
