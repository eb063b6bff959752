using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

/// <summary>A headless engine with a container holding the host loop and the UI system, and a log of panel calls.</summary>
internal sealed class UiHarness : IDisposable
{
    private readonly CurrentContainer current;

    public UiHarness(int width = 540, int height = 960, double frame = 0.1)
    {
        Host = new HeadlessHost(frame, screenWidth: width, screenHeight: height);
        Arch = new Architecture();
        Arch.GetSystem<HostLoopSystem>();
        Ui = new UISystem();
        Arch.RegisterSystem(Ui);
        // the toasts and the UI sounds go to the current container
        current = new CurrentContainer(Arch).RecordSounds(Sounds);
        MessageBox.DefaultLayer = 3000;
        MessageBoxExtend.DefaultLayer = 3000;
    }

    public HeadlessHost Host { get; }

    public Architecture Arch { get; }

    public UISystem Ui { get; }

    public List<string> Log { get; } = new();

    public List<string> Sounds { get; } = new();

    public void Dispose()
    {
        current.Dispose();
        Host.Dispose();
    }
}
