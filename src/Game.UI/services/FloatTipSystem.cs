using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Owns the world-anchored tips and steps them after every frame while a level runs.</summary>
public sealed class FloatTipSystem : AbstractSystem
{
    private readonly List<IFloatTip> tipList = new();
    private IUnRegister? stepping;

    public IReadOnlyList<IFloatTip> Tips => tipList;

    protected override void OnInit() { }

    public void AfterSceneInit()
    {
        stepping?.UnRegister();
        stepping = RegisterEvent<LateUpdateEvent>(_ => UpdateTip());
    }

    /// <summary>Whether the tips are stepped after every frame.</summary>
    public bool IsStepping => stepping is not null;

    public void ClearDataAfterChangeLevel()
    {
        stepping?.UnRegister();
        stepping = null;
    }

    public void AddFloatTip(IFloatTip tip)
    {
        // the system is made at the first tip, which on a fresh level comes after the scene start that begins the
        // stepping: a tip that is never stepped stays where it was first placed and never fills
        stepping ??= RegisterEvent<LateUpdateEvent>(_ => UpdateTip());
        tipList.Add(tip);
        SendEvent(new AddTipEvent(tip));
    }

    public T? GetTip<T>(object template) where T : class, IFloatTip
    {
        var go = ObjectPool.Ensure().GetFreeObject(template);
        var tip = go?.GetComponent<T>();
        if (go is null || tip is null)
            return null;
        go.SetActive(true);
        AddFloatTip(tip);
        return tip;
    }

    public void UpdateTip()
    {
        // backwards, so entries can leave during the walk
        for (var i = tipList.Count - 1; i >= 0; i--)
        {
            var tip = tipList[i];
            if (tip.IsDestroyed)
            {
                tipList.RemoveAt(i);
            }
            else if (tip.IsRemove)
            {
                tipList.RemoveAt(i);
                UiUtils.SetFreeObject(tip.GameObject);
            }
            else
            {
                tip.OnUpdate();
            }
        }
    }
}
