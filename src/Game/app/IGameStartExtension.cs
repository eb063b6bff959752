using Garrow.Engine;
using Garrow.Engine.Hosting;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// What a host adds to the game's start-up (the developer host's tools: the ready saves, the autoplay, the window
/// scripts). The player's executable starts the game with <see cref="NoGameStartExtension"/>: the game's start-up
/// itself never knows which tools exist.
/// </summary>
public interface IGameStartExtension
{
    /// <summary>After the game's own start options and installs, before the launch object is made: container registrations.</summary>
    void BeforeLaunch(IArchitecture game, GameStartContext context);

    /// <summary>Once the launch object holds its controller and loading view: components that follow the launch.</summary>
    void OnLaunchObject(GameObject launch, LaunchController controller, GameStartContext context);
}

/// <summary>The player's start-up: nothing added.</summary>
public sealed class NoGameStartExtension : IGameStartExtension
{
    public static readonly NoGameStartExtension Instance = new();

    private NoGameStartExtension()
    {
    }

    public void BeforeLaunch(IArchitecture game, GameStartContext context)
    {
    }

    public void OnLaunchObject(GameObject launch, LaunchController controller, GameStartContext context)
    {
    }
}
