using System.Collections;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The hand-over to the first scene: once the game root is registered, the launch runs this routine to its end (the
/// level scene flow's first load of the main scene). Without one the launch ends in its "game ready" state on the
/// loading view.
/// </summary>
public interface IGameStartHook
{
    /// <summary>Loads the first level scene; the launch waits for the routine to end.</summary>
    IEnumerator StartGame(IArchitecture architecture);
}
