using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// A headless host at 0.1 s a frame with the float tips set up over an orthographic main camera: what the tips of
/// the floor and the fight's damage labels need to be shown, moved and handed out again.
/// </summary>
internal sealed class FloatTipScene : IDisposable
{
    public HeadlessHost Host { get; } = new(0.1);

    public Architecture Arch { get; } = new();

    public FloatTipSystem Tips { get; } = new();

    public FloatTipScene()
    {
        Architecture.CurrentArchitecture = Arch;
        Arch.GetSystem<HostLoopSystem>();
        Arch.RegisterSystem(Tips);
        Tips.AfterSceneInit();
        FloatTipTemplates.FillPreloadStore();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 5f;
    }

    public void Dispose()
    {
        Architecture.CurrentArchitecture = null;
        Host.Dispose();
    }
}
