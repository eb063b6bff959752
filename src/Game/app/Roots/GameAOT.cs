using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The first registration root, touched by the entry scene before anything else. The game's roots fill one
/// container in three steps, each touching the one before it first, so their order cannot be broken:
/// <see cref="GameAOT"/> (entry scene) → <see cref="AOT"/> (launch) → <see cref="IdleGarrow"/> (after login and
/// table loading). Within a root, registration order is the order of <see cref="UpdateEvent"/> handlers and of
/// every other event a member subscribes to in its init.
/// </summary>
public sealed class GameAOT : ArchitectureProxy<GameAOT>
{
    protected override void Init()
    {
        // first of all: the timer system creates the host loop and subscribes to UpdateEvent before any other
        // member exists, so every frame runs the timers first (delay and repeat tasks see a fresh clock)
        RegisterSystem(new TimerSystem());
    }
}
