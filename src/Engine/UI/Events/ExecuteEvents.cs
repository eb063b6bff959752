/*
 * Turns an event into calls on the components of a game object. A caller passes one of the static
 * delegates, which fixes the handler interface `T`, together with the event data. `Execute` calls
 * the matching components of a single object, while `ExecuteHierarchy` first lets
 * `GetEventHandler` pick the object by climbing the parents and then hands it to `Execute`. Search
 * and call both rest on the same private `CanHandle` test, so a disabled handler neither receives
 * an event nor stops it from bubbling.
 */
namespace Garrow.Engine.UI;

/// <summary>
/// Calls handler interfaces on objects: on one object (<see cref="Execute{T}"/>) or on the nearest object up the
/// hierarchy that has such a handler (<see cref="ExecuteHierarchy{T}"/>), which is how events bubble.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The cast makes the data type a precondition: pointer delegates need a `PointerEventData`.
    /// With plain `BaseEventData` the cast throws inside `Execute`, which logs it, and the handler
    /// method is not reached.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// No cast here, because `EventSystem.SetSelectedGameObject` may send either its cached plain
    /// data or the data of the event that caused the selection.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly Action<IMoveHandler, BaseEventData> MoveHandler = static (h, d) => h.OnMove((AxisEventData)d);

    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // Null is a normal input: changing the selection from or to nothing passes a null object
        // here.
        if (target is null || target.IsDestroyed)
            return false;
        var handled = false;
        var components = target.Components;
        // PERF: by index; handlers may add or remove components, so the count is re-read
        for (var i = 0; i < components.Count; i++)
        {
            // Tested right before each call, so a component that an earlier handler has just
            // disabled is skipped.
            if (components[i] is not T handler || !CanHandle(components[i]))
                continue;
            // Caught per handler, so one failure keeps neither the remaining components nor the
            // caller's next steps, such as the select after a deselect, from running.
            try
            {
                functor(handler, data);
            }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} on '{target.Name}' failed: {e}");
            }
            // Also reached after an exception: the result says that a handler was found, not that
            // it succeeded.
            handled = true;
        }
        return handled;
    }

    /// <summary>Bubbles: runs the handler on the first object from <paramref name="root"/> upwards that has one.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null)
            return null;
        // The result is not needed, since the search has already found an enabled handler.
        // Bubbling ends at this object whatever `data.Used` says.
        Execute(target, data, functor);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Starts at the object itself, and a null root ends the loop at once. For a label without
        // a handler inside a button that has one, the first pass fails and the second returns the
        // button.
        for (var t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && CanHandle(components[i]))
                return true;
        }
        return false;
    }

    private static bool CanHandle(Component c) => c.IsActiveAndEnabled;
}
