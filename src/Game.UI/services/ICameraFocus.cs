using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>The scene camera controller as the camera system sees it (the shop scene implements it).</summary>
public interface ICameraFocus
{
    Camera? TouchCamera { get; }

    void FocusOn(System.Numerics.Vector3 worldPosition, float zoom);
}
