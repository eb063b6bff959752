/*
 * Holds three launch flags from construction until the command executes, then passes them
 * unchanged to the launch system.
 */
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>Starts the launch with its three flags, exactly like <see cref="LaunchSystem.Launch"/>.</summary>
public sealed class LaunchCommand : AbstractCommand
{
    private readonly bool _hotUpdate;
    private readonly bool _autoStart;
    private readonly bool _forceUpdateCheck;

    public LaunchCommand(bool hotUpdate, bool autoStart, bool forceUpdateCheck)
    {
        _hotUpdate = hotUpdate;
        _autoStart = autoStart;
        _forceUpdateCheck = forceUpdateCheck;
    }

    /// <summary>
    /// The flags go by position and are all bool, so a swapped pair would still compile; keep the
    /// order matching Launch.
    /// </summary>
    protected override void OnExecute() => GetSystem<LaunchSystem>().Launch(_hotUpdate, _autoStart, _forceUpdateCheck);
}
