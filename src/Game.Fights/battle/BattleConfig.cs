using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The battle's reads of the constants and tables, in one place: the constants of the config system (the class
/// defaults while none is loaded), and rows by key. Tests put their own constants in <see cref="Override"/>.
/// </summary>
public static class BattleConfig
{
    private static readonly GameConfig defaults = new();

    /// <summary>Constants that win over the loaded ones (tests, benchmarks); null reads the config system.</summary>
    private static readonly HostValue<GameConfig?> overrideValue = new();
    public static GameConfig? Override { get => overrideValue.Value; set => overrideValue.Value = value; }

    public static GameConfig Current =>
        Override ?? (GameArchitecture.Exists ? GameArchitecture.Interface.GetSystem<GlobalConfigSystem>().GameConfig : null) ?? defaults;

    public static BattleEquipmentTemplate? EquipmentRow(string? id) =>
        string.IsNullOrEmpty(id) ? null : BattleEquipmentTemplateByte.Instance?.Tem(id);

    public static int BattleLevelRowCount => BattleLevelTemplateByte.Instance?.Data.Count ?? 0;
}
