using Garrow.Engine;

namespace Keelwork;

/// <summary>Ties a registration to the life of a scene object.</summary>
public static class UnRegisterExtension
{
    /// <summary>
    /// Unregisters <paramref name="handle"/> when <paramref name="component"/>'s scene object is destroyed (at once
    /// when it already is). Hiding the object does not end the registration, so a cached view keeps its handlers
    /// across its openings and closings.
    /// </summary>
    public static IUnRegister UnRegisterWhenSceneObjectDestroyed(this IUnRegister handle, Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return handle.UnRegisterWhenSceneObjectDestroyed(component.GameObject);
    }

    /// <summary>Unregisters <paramref name="handle"/> when <paramref name="sceneObject"/> is destroyed.</summary>
    public static IUnRegister UnRegisterWhenSceneObjectDestroyed(this IUnRegister handle, GameObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.IsDestroyed)
        {
            handle.UnRegister();
            return handle;
        }
        // the destroy callback covers objects that have been active; event handlers also check their owner at
        // dispatch, which covers an object destroyed before it ever woke
        if (handle is IOwnedRegistration owned)
            owned.SetOwner(sceneObject);
        sceneObject.GetOrAddComponent<UnRegisterOnDestroyTrigger>().Add(handle);
        return handle;
    }
}

/// <summary>Holds the handles tied to its scene object and unregisters them when the object is destroyed.</summary>
public sealed class UnRegisterOnDestroyTrigger : Component
{
    private readonly List<IUnRegister> handles = new();

    public int Count => handles.Count;

    public void Add(IUnRegister handle) => handles.Add(handle);

    protected override void OnDestroy()
    {
        for (var i = 0; i < handles.Count; i++)
        {
            try
            {
                handles[i].UnRegister();
            }
            catch (Exception e)
            {
                Log.Error($"[{nameof(UnRegisterOnDestroyTrigger)}] unregister failed: {e}");
            }
        }
        handles.Clear();
    }
}
