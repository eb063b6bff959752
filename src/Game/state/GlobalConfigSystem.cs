using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The one place that loads the authored constants asset; it loads on the first read and caches it.</summary>
public sealed class GlobalConfigSystem : AbstractSystem
{
    public const string GameConfigPath = "Config/GameConfig";

    private GameConfig? _gameConfig;

    /// <summary>The constants; loaded from "Config/GameConfig" on the first read (and again while the load fails).</summary>
    public GameConfig? GameConfig
    {
        get
        {
            if (_gameConfig is null)
            {
                _gameConfig = GameUtils.Load<GameConfig>(GameConfigPath);
                if (_gameConfig is null)
                    LogError("the constants asset " + GameConfigPath + " did not load");
            }
            return _gameConfig;
        }
    }

    // nothing is loaded until the first read
    protected override void OnInit()
    {
    }
}
