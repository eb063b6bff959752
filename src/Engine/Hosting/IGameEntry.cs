namespace Garrow.Engine.Hosting;

/// <summary>
/// The game's start-up as the desktop executable sees it. The executable opens its host, then looks in the game
/// assembly for one non-abstract class implementing this interface with a public parameterless constructor and
/// calls <see cref="Start"/> once, before the first frame. Without one it shows its own splash.
/// </summary>
public interface IGameEntry
{
    /// <summary>
    /// Called before the host opens (the window, the engine runtime): an entry may start work here that needs neither,
    /// on worker threads, so that it runs while the window is being created. Nothing by default.
    /// </summary>
    void Prepare()
    {
    }

    /// <summary>Creates the entry scene's objects (the engine runtime is current; no frame has run yet).</summary>
    void Start(GameStartContext context);
}
