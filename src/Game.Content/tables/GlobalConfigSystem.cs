using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Tables;

/// <summary>The one place that loads the authored constants asset; it loads on the first read and caches it.</summary>
public sealed class GlobalConfigSystem : AbstractSystem
{
    public const string GameConfigPath = "Config/GameConfig";

    private GameConfig? gameConfig;

    /// <summary>The constants; loaded from "Config/GameConfig" on the first read (and again while the load fails); a test may set its own.</summary>
    public GameConfig? GameConfig
    {
        get
        {
            if (gameConfig is null)
            {
                gameConfig = ContentAssets.Load<GameConfig>(GameConfigPath);
                if (gameConfig is null)
                    LogError("the constants asset " + GameConfigPath + " did not load");
            }
            return gameConfig;
        }
        set => gameConfig = value;
    }

    private IdleGarrow.Progress.GuideConfig? guideConfig;
    private bool guideConfigTried;

    /// <summary>The guide content; loaded from "Config/GuideConfig" on the first read, null when the asset is missing.</summary>
    public IdleGarrow.Progress.GuideConfig? GuideConfig
    {
        get
        {
            if (!guideConfigTried)
            {
                guideConfigTried = true;
                guideConfig = ContentAssets.Load<IdleGarrow.Progress.GuideConfig>(IdleGarrow.Progress.GuideConfig.AssetPath, logError: false);
            }
            return guideConfig;
        }
        set
        {
            guideConfigTried = true;
            guideConfig = value;
        }
    }

    // nothing is loaded until the first read
    protected override void OnInit()
    {
    }
}
