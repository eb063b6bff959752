using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.World;

namespace Garrow.Samples.EngineDemos;

/// <summary>
/// Start-up that shows the world demo instead of the game ("--entry WorldDemoEntry"): builds <see cref="WorldDemo"/>
/// and taps a crate every two seconds, so a burst and a focus glide show without input.
/// </summary>
public sealed class WorldDemoEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        context.Runtime.Rendering.ScreenClearColor = new Color32(40, 32, 28, 255);
        var parts = WorldDemo.Build();
        var frame = 0;
        var next = 0;
        context.Runtime.AfterUpdate += () =>
        {
            frame++;
            // crates take turns; the last tap lands shortly before frame 300 so its burst is in that screenshot
            if (frame % 120 == 50)
            {
                TapNow(parts, parts.Crates[next++ % parts.Crates.Count]);
            }
        };
    }

    private static void TapNow(WorldDemo.Parts parts, Pickable crate)
    {
        var touch = parts.Camera.GetComponent<TouchCamera>();
        if (touch is null)
            return;
        touch.Tap(parts.Camera.WorldToScreenPoint(crate.Transform.Position));
    }
}
