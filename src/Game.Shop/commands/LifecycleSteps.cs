using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The fixed list of calls a lifecycle command makes, by name and in order. A call whose system is in this build
/// has its action here; a feature that lands later fills its named place in a container with <see cref="Set"/>, so
/// the order stays in one list and each container keeps its own fills. A call that throws is logged and the next one
/// runs (no exception leaves a command).
/// </summary>
public sealed class LifecycleSteps
{
    private readonly string tag;
    private readonly string[] names;
    private readonly Action<IArchitecture>?[] builtIn;

    public LifecycleSteps(string tag, params (string Name, Action<IArchitecture>? Call)[] steps)
    {
        this.tag = tag;
        names = new string[steps.Length];
        builtIn = new Action<IArchitecture>?[steps.Length];
        for (var i = 0; i < steps.Length; i++)
            (names[i], builtIn[i]) = steps[i];
    }

    /// <summary>The calls' names, in order.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>
    /// Puts <paramref name="call"/> at the named place of <paramref name="architecture"/> (null puts the built-in call
    /// back); false for an unknown name.
    /// </summary>
    public bool Set(IArchitecture architecture, string name, Action<IArchitecture>? call)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var i = Array.IndexOf(names, name);
        if (i < 0)
            return false;
        architecture.GetOrRegisterUtility(static () => new LifecycleFills()).For(this, names.Length)[i] = call;
        return true;
    }

    /// <summary>Fills the named place of <paramref name="architecture"/> unless something filled it already (a test's spy is kept).</summary>
    public bool Fill(IArchitecture architecture, string name, Action<IArchitecture> call)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var i = Array.IndexOf(names, name);
        if (i < 0)
            return false;
        architecture.GetOrRegisterUtility(static () => new LifecycleFills()).For(this, names.Length)[i] ??= call;
        return true;
    }

    /// <summary>Makes every call in order, the container's fills over the built-in ones; a place with no call is passed over.</summary>
    public void Run(IArchitecture architecture)
    {
        var filled = architecture.GetUtility<LifecycleFills>()?.Find(this);
        for (var i = 0; i < names.Length; i++)
        {
            var call = filled?[i] ?? builtIn[i];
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

/// <summary>The filled places of every lifecycle list in one container.</summary>
internal sealed class LifecycleFills
{
    private readonly Dictionary<LifecycleSteps, Action<IArchitecture>?[]> fills = new();

    public Action<IArchitecture>?[] For(LifecycleSteps steps, int count)
    {
        if (!fills.TryGetValue(steps, out var found))
            fills[steps] = found = new Action<IArchitecture>?[count];
        return found;
    }

    public Action<IArchitecture>?[]? Find(LifecycleSteps steps) => fills.GetValueOrDefault(steps);
}
