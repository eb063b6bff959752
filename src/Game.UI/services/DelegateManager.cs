using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// A registry of named callbacks through which the guide learns that a dialog ended, a view opened or a fight ended.
/// Each command keeps its listeners in a copy-on-write array: a dispatch walks the array it started with (a listener
/// removed meanwhile still runs in that pass, one added runs from the next), and dispatching copies nothing.
/// </summary>
public sealed class DelegateManager : AbstractSystem
{
    private readonly Dictionary<DelegateCommand, Action<object[]>[]> objectActions = new();

    protected override void OnInit() { }

    public void AddListener(DelegateCommand command, Action<object[]>? callback)
    {
        if (callback is null)
            return;
        if (!objectActions.TryGetValue(command, out var list))
        {
            objectActions[command] = [callback];
            return;
        }
        if (Array.IndexOf(list, callback) >= 0)
        {
            LogWarning(">> DelegateManager > repeat > " + callback.Method.Name);
            return;
        }
        var grown = new Action<object[]>[list.Length + 1];
        list.CopyTo(grown, 0);
        grown[^1] = callback;
        objectActions[command] = grown;
    }

    public void RemoveListener(DelegateCommand command, Action<object[]>? callback)
    {
        if (callback is null || !objectActions.TryGetValue(command, out var list))
            return;
        var i = Array.IndexOf(list, callback);
        if (i < 0)
            return;
        var shrunk = new Action<object[]>[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, i);
        Array.Copy(list, i + 1, shrunk, i, list.Length - i - 1);
        objectActions[command] = shrunk;
    }

    public void Dispatch(DelegateCommand command, params object[] args)
    {
        if (!objectActions.TryGetValue(command, out var list) || list.Length == 0)
            return;
        foreach (var cb in list)
        {
            try
            {
                cb(args);
            }
            catch (Exception e)
            {
                LogError("a " + command + " listener failed: " + e.Message);
            }
        }
    }

    public bool HasKey(DelegateCommand command) => objectActions.ContainsKey(command);

    /// <summary>The number of listeners of a command.</summary>
    public int ListenerCount(DelegateCommand command) => objectActions.TryGetValue(command, out var list) ? list.Length : 0;

    protected override void OnReset() => objectActions.Clear();
}
