using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Samples.EngineDemos;

namespace Garrow.Engine.Tests.UI;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void AHoveredDemoScreenAllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null; // the recorder is test machinery, not the UI
        var demo = UiDemoScene.Build();
        host.Input.MoveTo(new Vector2(270, 600)); // over the list: raycasts and hover every frame
        host.RunFrames(30);
        var allocated = SteadyAllocation.LeastOf(3, () => host.RunFrames(60));
        Assert.True(allocated < 1024, $"{allocated} bytes allocated in 60 steady frames");
        Assert.Equal(0, demo.Purchases);
    }
}
