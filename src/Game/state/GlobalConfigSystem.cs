using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The one place that loads the authored constants asset; it loads on the first read and caches it.</summary>
public sealed class GlobalConfigSystem : AbstractSystem
{
    public const string GameConfigPath = "Config/GameConfig";

    private GameConfig? gameConfig;

    /// <summary>The constants; loaded from "Config/GameConfig" on the first read (and again while the load fails).</summary>
    public GameConfig? GameConfig
    {
        get
        {
            if (gameConfig is null)
            {
                gameConfig = GameUtils.Load<GameConfig>(GameConfigPath);
                if (gameConfig is null)
                    LogError("the constants asset " + GameConfigPath + " did not load");
            }
            return gameConfig;
        }
    }

    // nothing is loaded until the first read
    protected override void OnInit()
    {
    }
}
