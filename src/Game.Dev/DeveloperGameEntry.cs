using Garrow.Engine.Hosting;

namespace IdleGarrow.Dev;

/// <summary>The developer host's default start-up: the game's own, with <see cref="DeveloperStart"/>'s additions.</summary>
public sealed class DeveloperGameEntry : IGameEntry
{
    private readonly IGameEntry game = DeveloperStart.Game();

    public void Prepare() => game.Prepare();

    public void Start(GameStartContext context) => game.Start(context);
}
