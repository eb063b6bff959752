using System.Globalization;
using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The enemy of the current street-fight stage, from its battle level row; past the table's last row HP and
/// attack follow a linear rule in the count (the rest of the row still applies).
/// </summary>
public sealed class EnemyPropertyInfo : PropertyInfoBase
{
    // past the table: Hp = 878 n - 3377, Atk = 445 n - 2361
    public const int LinearHpPerCount = 878;
    public const int LinearHpOffset = 3377;
    public const int LinearAtkPerCount = 445;
    public const int LinearAtkOffset = 2361;

    private readonly Func<int> battleLevelCount;
    private BattleLevelTemplate? config;

    public EnemyPropertyInfo(Func<int> battleLevelCount) => this.battleLevelCount = battleLevelCount;

    public override void Init()
    {
        base.Init();
        RefreshData();
    }

    /// <summary>
    /// Reads the row of the current stage. A stage without a row leaves the config empty and every value 0
    /// (logged); the battle system then places no enemy.
    /// </summary>
    public void RefreshData()
    {
        var n = battleLevelCount();
        var rows = BattleConfig.BattleLevelRowCount;
        var stage = BattleSystem.StageOf(n, rows);
        var key = stage.ToString(CultureInfo.InvariantCulture);
        config = BattleLevelTemplateByte.Instance?.Tem(key);
        if (config is null)
        {
            Log.Error("[EnemyPropertyInfo] BattleLevelTemplate has no row '" + key + "' (battle level count " + n + ")");
            // zeroed in place: the fighter holds this property data by reference
            for (var p = 1; p <= PropertyData.PropertyCount; p++)
                _propertyData.SetPropertyValue((CharacterProperty)p, 0);
            RefreshPower();
            return;
        }
        float hp, atk;
        if (n > rows)
        {
            hp = unchecked(LinearHpPerCount * n - LinearHpOffset);
            atk = unchecked(LinearAtkPerCount * n - LinearAtkOffset);
        }
        else
        {
            hp = config.Hp;
            atk = config.Atk;
        }
        var d = _propertyData;
        d.SetPropertyValue(CharacterProperty.Hp, hp);
        d.SetPropertyValue(CharacterProperty.Atk, atk);
        d.SetPropertyValue(CharacterProperty.Speed, config.Speed);
        d.SetPropertyValue(CharacterProperty.Steal, config.Steal);
        d.SetPropertyValue(CharacterProperty.Regen, config.Regen);
        d.SetPropertyValue(CharacterProperty.Block, config.Block);
        d.SetPropertyValue(CharacterProperty.Critical, config.Critical);
        d.SetPropertyValue(CharacterProperty.Combo, config.Combo);
        d.SetPropertyValue(CharacterProperty.Poison, config.Poison);
        d.SetPropertyValue(CharacterProperty.Stun, config.Stun);
        RefreshPower();
    }

    public BattleLevelTemplate? GetConfig() => config;

    public string GetName() => config?.enemyName ?? string.Empty;

    public string GetHeadIcon() => config?.enemyIcon ?? string.Empty;
}
