using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;

namespace Garrow.Samples.EngineDemos;

/// <summary>
/// Start-up that shows the widget demo instead of the game (the desktop's demo option picks it): builds
/// <see cref="UiDemoScene"/> and, with "--game-demo-script", also runs its visual test script in the window.
/// </summary>
public sealed class UiDemoEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        context.Runtime.Rendering.ScreenClearColor = new Garrow.Engine.Rendering.Color32(24, 36, 58, 255);
        if (context.Args.Contains("--game-demo-script"))
            UiDemoScene.CreateVisualTest().Attach(context.Runtime);
        else
            UiDemoScene.Build();
    }
}
