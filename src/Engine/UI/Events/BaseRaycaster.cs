using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>Finds the objects under a pointer for the event system. Enabled raycasters are asked in turn.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>The enabled raycasters of one runtime.</summary>
    private sealed class EnabledSet : List<BaseRaycaster>;

    /// <summary>The enabled raycasters of the current runtime.</summary>
    internal static IReadOnlyList<BaseRaycaster> All => EngineRuntime.CurrentOrNull?.Local<EnabledSet>() ?? (IReadOnlyList<BaseRaycaster>)[];

    private EnabledSet Active => GameObject.Runtime.Local<EnabledSet>();

    /// <summary>The camera the raycaster sees through (null for overlay canvases).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Raycasters of higher priority sort their hits first (UI before the scene).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Adds this raycaster's hits under the pointer to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected internal override void OnEnable()
    {
        if (!Active.Contains(this))
            Active.Add(this);
    }

    protected internal override void OnDisable() => Active.Remove(this);

    protected internal override void OnDestroy() => Active.Remove(this);
}
