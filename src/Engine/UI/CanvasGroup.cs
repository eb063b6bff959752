namespace Garrow.Engine.UI;

/// <summary>
/// Fades a whole subtree (<see cref="Alpha"/> multiplies every graphic's alpha below) and switches its pointer
/// handling: <see cref="Interactable"/> off disables every selectable below, <see cref="BlocksRaycasts"/> off lets
/// pointer hits pass through.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alpha = 1f;
    private bool interactable = true;

    public float Alpha
    {
        get => alpha;
        set
        {
            var a = Math.Clamp(value, 0f, 1f);
            if (a == alpha)
                return;
            alpha = a;
            MarkDrawChanged();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            NotifyChildren();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from applying to this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value)
                return;
            ignoreParentGroups = value;
            MarkDrawChanged();
        }
    }

    private bool ignoreParentGroups;

    // a fade redraws the subtree: the canvas's retained list is rebuilt
    private void MarkDrawChanged()
    {
        if (GameObjectOrNull is { } go)
            go.Transform.MarkDrawChanged();
    }

    protected internal override void OnEnable() => NotifyChildren();

    protected internal override void OnDisable() => NotifyChildren();

    private void NotifyChildren()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        var list = new List<UIBehaviour>();
        GameObject.GetComponentsInChildren(list);
        foreach (var ui in list)
            ui.OnCanvasGroupChanged();
    }
}
