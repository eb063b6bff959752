using System.Globalization;
using System.Text.Json;

namespace Garrow.Engine.Trees;

/// <summary>What a tree step does.</summary>
public enum TreeStepKind
{
    /// <summary>Shows a dialogue line (speaker and text id) and waits until it is done.</summary>
    Say,

    /// <summary>Runs a named action with its arguments; the action may keep the tree waiting.</summary>
    Action,

    /// <summary>Waits a number of seconds.</summary>
    Wait,

    /// <summary>Writes a value to the scene blackboard.</summary>
    Set,
}

/// <summary>One step of a tree, as authored.</summary>
public sealed class TreeStep
{
    public TreeStepKind Kind { get; init; }

    /// <summary>The action's name (Action), the blackboard key (Set).</summary>
    public string Name { get; init; } = "";

    /// <summary>The speaker of a Say step.</summary>
    public string Speaker { get; init; } = "";

    /// <summary>The text (a language id) of a Say step, the value of a Set step.</summary>
    public string Text { get; init; } = "";

    /// <summary>Seconds of a Wait step; a Say step's time on screen when no presenter is set.</summary>
    public float Seconds { get; init; }

    /// <summary>Named arguments of an Action step.</summary>
    public IReadOnlyDictionary<string, string> Args { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// A tree as the level scene holds it: a name and its steps in order, read from JSON:
/// <c>{"name": "EventStart1", "steps": [{"say": "1001", "speaker": "Boss"}, {"action": "AddEventCustomer", "args": {"count": "3"}}, {"wait": 1.5}, {"set": "key", "value": "v"}]}</c>.
/// </summary>
public sealed class TreeDocument
{
    public string Name { get; init; } = "";

    public IReadOnlyList<TreeStep> Steps { get; init; } = [];

    /// <summary>Reads a tree; null with an error logged when the JSON is not a tree.</summary>
    public static TreeDocument? Parse(string json, string source = "tree")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            var steps = new List<TreeStep>();
            if (root.TryGetProperty("steps", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in list.EnumerateArray())
                {
                    var step = ParseStep(s);
                    if (step is null)
                    {
                        Log.Error($"[TreeRunner] {source}: a step that is none of say, action, wait, set: {s.GetRawText()}");
                        return null;
                    }
                    steps.Add(step);
                }
            }
            return new TreeDocument { Name = name, Steps = steps };
        }
        catch (JsonException e)
        {
            Log.Error($"[TreeRunner] {source} is not a tree: {e.Message}");
            return null;
        }
    }

    private static TreeStep? ParseStep(JsonElement s)
    {
        if (s.ValueKind != JsonValueKind.Object)
            return null;
        string Str(string key) => s.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : "";
        if (s.TryGetProperty("say", out _))
            return new TreeStep { Kind = TreeStepKind.Say, Text = Str("say"), Speaker = Str("speaker"), Seconds = Number(s, "seconds", 1.5f) };
        if (s.TryGetProperty("action", out _))
        {
            var args = new Dictionary<string, string>(StringComparer.Ordinal);
            if (s.TryGetProperty("args", out var a) && a.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in a.EnumerateObject())
                    args[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            return new TreeStep { Kind = TreeStepKind.Action, Name = Str("action"), Args = args };
        }
        if (s.TryGetProperty("wait", out _))
            return new TreeStep { Kind = TreeStepKind.Wait, Seconds = Number(s, "wait", 0f) };
        if (s.TryGetProperty("set", out _))
            return new TreeStep { Kind = TreeStepKind.Set, Name = Str("set"), Text = Str("value") };
        return null;
    }

    private static float Number(JsonElement s, string key, float fallback)
    {
        if (!s.TryGetProperty(key, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f))
            return f;
        return v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) ? f : fallback;
    }
}

/// <summary>What an action sees: the running tree, its arguments and the scene blackboard.</summary>
public sealed class TreeContext
{
    internal TreeContext(TreeRunner runner, TreeStep step)
    {
        Runner = runner;
        Step = step;
    }

    public TreeRunner Runner { get; }

    public TreeStep Step { get; }

    public IReadOnlyDictionary<string, string> Args => Step.Args;

    public string Arg(string name, string fallback = "") => Step.Args.TryGetValue(name, out var v) ? v : fallback;

    public int IntArg(string name, int fallback = 0) =>
        int.TryParse(Arg(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Makes the tree go on at the step whose "label" argument is <paramref name="label"/> once this step is done
    /// (a branch); false, and the tree goes on in order, when no step carries that label.
    /// </summary>
    public bool ContinueAt(string label) => Runner.ContinueAt(label);

    /// <summary>Makes the tree end once this step is done (a branch that ends).</summary>
    public void EndAfter() => Runner.EndAfterStep();
}

/// <summary>
/// Runs a scene's trees: each step in turn, a Say step through the host's <see cref="EngineServices.Dialogue"/>
/// (or for its seconds when none is set), an Action step through the action registered under its name (an action returns a condition the
/// tree waits for, or null to go on at once), Wait and Set steps itself. When the last step is done
/// <see cref="Finished"/> is raised. A step that fails (an unknown action, an action that throws) is logged and
/// skipped, so a broken tree still ends.
/// </summary>
public sealed class TreeRunner : Component
{
    // per host: each game start registers its actions, and shops started side by side (tests) must not write one map
    private static readonly HostValue<Dictionary<string, Func<TreeContext, Func<bool>?>>> actionsValue =
        HostValue.Made(() => new Dictionary<string, Func<TreeContext, Func<bool>?>>(StringComparer.Ordinal));
    private static Dictionary<string, Func<TreeContext, Func<bool>?>> Actions => actionsValue.Value;

    private TreeDocument? tree;
    private int index = -1;
    private float waitLeft;
    private Func<bool>? waitFor;
    private bool dialogueDone;
    private int jumpTo = -1;

    /// <summary>The tree as JSON, read on first play (scene data).</summary>
    [SerializeField] public string treeJson = "";

    /// <summary>The scene blackboard, shared by every tree of the runtime's scenes.</summary>
    public static Dictionary<string, object?> SharedBlackboard => sharedBlackboard.Value;

    private static readonly HostValue<Dictionary<string, object?>> sharedBlackboard =
        HostValue.Made(() => new Dictionary<string, object?>(StringComparer.Ordinal));

    /// <summary>Raised once when the tree's last step is done (or it was stopped).</summary>
    public event Action<TreeRunner>? Finished;

    public bool IsRunning => index >= 0;

    public TreeDocument? Tree => tree ??= string.IsNullOrWhiteSpace(treeJson) ? null : TreeDocument.Parse(treeJson, GameObject.Name);

    /// <summary>Registers (or with null removes) the action run for steps named <paramref name="name"/>.</summary>
    public static void RegisterAction(string name, Func<TreeContext, Func<bool>?>? action)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (action is null)
            Actions.Remove(name);
        else
            Actions[name] = action;
    }

    /// <summary>Registers an action that finishes at once.</summary>
    public static void RegisterAction(string name, Action<TreeContext> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RegisterAction(name, c =>
        {
            action(c);
            return null;
        });
    }

    public static bool HasAction(string name) => Actions.ContainsKey(name);

    /// <summary>Uses <paramref name="document"/> as this runner's tree.</summary>
    public void SetTree(TreeDocument document) => tree = document ?? throw new ArgumentNullException(nameof(document));

    /// <summary>Starts the tree from its first step (again, when it ran before); false when there is no tree.</summary>
    public bool Play()
    {
        if (Tree is null)
        {
            Log.Error($"[TreeRunner] '{GameObject.Name}' has no tree to run");
            return false;
        }
        index = -1;
        jumpTo = -1;
        Advance();
        return true;
    }

    // a branch taken by the running step: the step to go on with once it is done
    internal bool ContinueAt(string label)
    {
        if (tree is null || index < 0)
            return false;
        for (var i = 0; i < tree.Steps.Count; i++)
        {
            if (tree.Steps[i].Args.TryGetValue("label", out var l) && l == label)
            {
                jumpTo = i;
                return true;
            }
        }
        Log.Error($"[TreeRunner] '{tree.Name}' has no step labelled {label}; it goes on in order");
        return false;
    }

    internal void EndAfterStep()
    {
        if (tree is not null && index >= 0)
            jumpTo = tree.Steps.Count;
    }

    /// <summary>Stops the tree where it is; <see cref="Finished"/> is raised.</summary>
    public void Stop()
    {
        if (index < 0)
            return;
        index = -1;
        Finished?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (index < 0)
            return;
        Tick(EngineTime.DeltaTime);
    }

    /// <summary>Moves the tree on by <paramref name="deltaSeconds"/>.</summary>
    public void Tick(float deltaSeconds)
    {
        if (index < 0)
            return;
        var step = tree!.Steps[index];
        switch (step.Kind)
        {
            case TreeStepKind.Wait:
                waitLeft -= deltaSeconds;
                if (waitLeft <= 0)
                    Advance();
                break;
            case TreeStepKind.Say:
                var shown = EngineServices.Current.Dialogue is not null;
                if (!shown)
                    waitLeft -= deltaSeconds;
                if (dialogueDone || (!shown && waitLeft <= 0))
                    Advance();
                break;
            case TreeStepKind.Action:
                bool done;
                try
                {
                    done = waitFor is null || waitFor();
                }
                catch (Exception e)
                {
                    Log.Error($"[TreeRunner] '{tree.Name}' action {step.Name} failed while waited for: {e}");
                    done = true;
                }
                if (done)
                    Advance();
                break;
        }
    }

    // runs steps that finish at once until one has to wait or the tree ends
    private void Advance()
    {
        while (true)
        {
            index = jumpTo >= 0 ? jumpTo : index + 1;
            jumpTo = -1;
            if (index >= tree!.Steps.Count)
            {
                index = -1;
                Finished?.Invoke(this);
                return;
            }
            var step = tree.Steps[index];
            waitFor = null;
            switch (step.Kind)
            {
                case TreeStepKind.Set:
                    SharedBlackboard[step.Name] = step.Text;
                    continue;
                case TreeStepKind.Wait:
                    if (step.Seconds <= 0)
                        continue;
                    waitLeft = step.Seconds;
                    return;
                case TreeStepKind.Say:
                    dialogueDone = false;
                    waitLeft = step.Seconds;
                    if (EngineServices.Current.Dialogue is { } show)
                    {
                        var at = index;
                        show(this, step, () =>
                        {
                            if (index == at)
                                dialogueDone = true;
                        });
                    }
                    return;
                case TreeStepKind.Action:
                    if (!Actions.TryGetValue(step.Name, out var action))
                    {
                        Log.Error($"[TreeRunner] '{tree.Name}' names an unknown action {step.Name}; skipped");
                        continue;
                    }
                    try
                    {
                        waitFor = action(new TreeContext(this, step));
                    }
                    catch (Exception e)
                    {
                        Log.Error($"[TreeRunner] '{tree.Name}' action {step.Name} failed: {e}");
                        waitFor = null;
                    }
                    if (waitFor is null || SafeDone(step))
                        continue;
                    return;
            }
        }
    }

    private bool SafeDone(TreeStep step)
    {
        try
        {
            return waitFor!();
        }
        catch (Exception e)
        {
            Log.Error($"[TreeRunner] '{tree!.Name}' action {step.Name} failed while waited for: {e}");
            return true;
        }
    }
}
