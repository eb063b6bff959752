using System.Numerics;

namespace IdleGarrow.App;

/// <summary>Asks the camera to focus a world position.</summary>
public struct FocusPositionEvent
{
    public Vector3 target;

    public FocusPositionEvent(Vector3 target)
    {
        this.target = target;
    }
}
