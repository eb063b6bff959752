/*
 * Keeps one ordered callback list per command: AddListener fills it, RemoveListener shrinks it,
 * and Dispatch calls its entries in the order they were added.
 */
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>A registry of named callbacks through which the guide learns that a dialog ended, a view opened or a fight ended.</summary>
public sealed class DelegateManager : AbstractSystem
{
    private readonly Dictionary<DelegateCommand, List<Action<object[]>>> objectActions = new();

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
        // Delegates compare by target and method, so the same method of the same object is refused
        // and runs once per dispatch.
        if (list.Contains(callback))
        {
            LogWarning(">> DelegateManager > repeat > " + callback.Method.Name);
            return;
        }
        list.Add(callback);
    }

    public void RemoveListener(DelegateCommand command, Action<object[]>? callback)
    {
        if (callback is not null && objectActions.TryGetValue(command, out var list))
            list.Remove(callback);
    }

    public void Dispatch(DelegateCommand command, params object[] args)
    {
        if (!objectActions.TryGetValue(command, out var list) || list.Count == 0)
            return;
        // Iterates over a copy, so a callback may add or remove listeners; such a change counts
        // from the next Dispatch.
        foreach (var cb in list.ToArray())
            cb(args);
    }

    /// <summary>
    /// Stays true after the last listener is removed, because RemoveListener keeps the emptied
    /// list.
    /// </summary>
    public bool HasKey(DelegateCommand command) => objectActions.ContainsKey(command);

    protected override void OnReset() => objectActions.Clear();
}
