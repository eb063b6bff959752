using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The fixed list of calls a lifecycle command makes, by name and in order. A call whose system is in this build
/// has its action here; a feature that lands later fills its named place with <see cref="Set"/>, so the order stays
/// in one list. A call that throws is logged and the next one runs (no exception leaves a command).
/// </summary>
public sealed class LifecycleSteps
{
    private readonly string tag;
    private readonly string[] names;
    private readonly Action<IArchitecture>?[] builtIn;
    private readonly Action<IArchitecture>?[] filled;

    public LifecycleSteps(string tag, params (string Name, Action<IArchitecture>? Call)[] steps)
    {
        this.tag = tag;
        names = new string[steps.Length];
        builtIn = new Action<IArchitecture>?[steps.Length];
        filled = new Action<IArchitecture>?[steps.Length];
        for (var i = 0; i < steps.Length; i++)
            (names[i], builtIn[i]) = steps[i];
    }

    /// <summary>The calls' names, in order.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>Puts <paramref name="call"/> at the named place (null puts the built-in call back); false for an unknown name.</summary>
    public bool Set(string name, Action<IArchitecture>? call)
    {
        var i = Array.IndexOf(names, name);
        if (i < 0)
            return false;
        filled[i] = call;
        return true;
    }

    /// <summary>Makes every call in order; a place with no call is passed over.</summary>
    public void Run(IArchitecture architecture)
    {
        for (var i = 0; i < names.Length; i++)
        {
            var call = filled[i] ?? builtIn[i];
            if (call is null)
                continue;
            try
            {
                call(architecture);
            }
            catch (Exception e)
            {
                TaggedLog.Error(tag, names[i] + " failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
    }
}
