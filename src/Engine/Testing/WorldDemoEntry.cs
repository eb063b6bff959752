using Garrow.Engine.Hosting;

namespace Garrow.Engine.Testing;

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
        context.Runtime.Rendering.ScreenClearColor = new Rendering.Color32(40, 32, 28, 255);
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

    private static void TapNow(WorldDemo.Parts parts, World.Pickable crate)
    {
        var touch = parts.Camera.GetComponent<World.TouchCamera>();
        if (touch is null)
            return;
        touch.Tap(parts.Camera.WorldToScreenPoint(crate.Transform.Position));
    }
}
