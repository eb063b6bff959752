/*
 * Holds three launch flags from construction until the command is executed, and only then looks up
 * LaunchSystem and starts the launch with them.
 */
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>Starts the launch with its three flags, exactly like <see cref="LaunchSystem.Launch"/>.</summary>
public sealed class LaunchCommand : AbstractCommand
{
    private readonly bool hotUpdate;
    private readonly bool autoStart;
    private readonly bool forceUpdateCheck;

    public LaunchCommand(bool hotUpdate, bool autoStart, bool forceUpdateCheck)
    {
        this.hotUpdate = hotUpdate;
        this.autoStart = autoStart;
        this.forceUpdateCheck = forceUpdateCheck;
    }

    /// <summary>
    /// All three arguments are bools, so a swapped order would still compile; keep it matched to
    /// the parameters of Launch.
    /// </summary>
    protected override void OnExecute() => GetSystem<LaunchSystem>().Launch(hotUpdate, autoStart, forceUpdateCheck);
}
