using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Turns camera focus requests into events for the scene camera controller, or direct focus calls.</summary>
public sealed class CameraSystem : AbstractSystem
{
    /// <summary>The camera controller of this container's level scene, once it has started.</summary>
    public ICameraFocus? Controller { get; set; }

    protected override void OnInit() { }

    public Camera? GetCamera() => Controller?.TouchCamera;

    public void DoCameraForce(Transform target) => SendEvent(new FocusTransformEvent(target));

    public void DoCameraForce(float x, float y, float z) => SendEvent(new FocusPositionEvent(new Vector3(x, y, z)));

    public void DoCameraForce(Transform target, float zoom)
    {
        if (Controller is null)
        {
            LogWarning("no scene camera controller to focus");
            return;
        }
        Controller.FocusOn(target.Position, zoom);
    }
}
