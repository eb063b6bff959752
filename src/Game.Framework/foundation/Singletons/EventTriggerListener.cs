using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Relays pointer clicks on its object to a list of handlers, each called with the relay's object and the pointer
/// event. The UI toolkit's click dispatch calls <see cref="OnPointerClick"/>.
/// </summary>
public sealed class EventTriggerListener : Component
{
    /// <summary>The click handlers: (the relay's object, the pointer event).</summary>
    public List<Action<GameObject, object?>> OnClick { get; } = new();

    /// <summary>The object's relay, added when it has none.</summary>
    public static EventTriggerListener Get(GameObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetOrAddComponent<EventTriggerListener>();
    }

    /// <summary>Raises every click handler; a handler that throws is logged and the rest still run.</summary>
    public void OnPointerClick(object? pointerEvent)
    {
        if (!IsActiveAndEnabled)
            return;
        // a copy, so a handler may add or remove handlers while the click is relayed
        var handlers = OnClick.ToArray();
        foreach (var handler in handlers)
        {
            try
            {
                handler(GameObject, pointerEvent);
            }
            catch (Exception e)
            {
                Garrow.Engine.Log.Error($"[EventTriggerListener] click handler on {GameObject.Name} failed: {e}");
            }
        }
    }
}
