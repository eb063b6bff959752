using Garrow.Engine;

namespace IdleGarrow.App;

/// <summary>Asks the camera to focus a scene node.</summary>
public struct FocusTransformEvent
{
    public Transform? target;

    public FocusTransformEvent(Transform? target)
    {
        this.target = target;
    }
}
