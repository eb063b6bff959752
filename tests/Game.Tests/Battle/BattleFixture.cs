using Garrow.Game.Tests.State.Models;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

/// <summary>Small battle tables, loaded for one test and forgotten after it.</summary>
internal static class BattleTables
{
    public static TTable Load<TTable, TRow>(params TRow[] rows)
        where TTable : TableCollection<TTable, TRow>, new()
        where TRow : class, IRawData, IKey, new()
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(rows.Length);
        foreach (var row in rows)
            row.WriteToStream(writer);
        return TableCollection<TTable, TRow>.ReloadByBytes(stream.ToArray())!;
    }

    /// <summary>Stages 1..count: HP 100 x stage, Atk 10 x stage, no specials.</summary>
    public static void Stages(int count) =>
        Load<BattleLevelTemplateByte, BattleLevelTemplate>(Enumerable.Range(1, count)
            .Select(s => new BattleLevelTemplate { key = s.ToString(), enemyName = "365", enemyPrefab = "Enemy1", Hp = 100 * s, Atk = 10 * s, Speed = 1 })
            .ToArray());

    /// <summary>The three default pieces (knife, clothes, gun) and two drawable ones.</summary>
    public static void Equipment()
    {
        Load<BattleEquipmentTemplateByte, BattleEquipmentTemplate>(
            new BattleEquipmentTemplate { key = "1032", slot = 4, battleWeaponShowInfoId = "1", isDraw = 1 },
            new BattleEquipmentTemplate { key = "1056", slot = 1, isDraw = 1 },
            new BattleEquipmentTemplate { key = "1022", slot = 5, battleWeaponShowInfoId = "2", isDraw = 1 },
            new BattleEquipmentTemplate { key = "1001", slot = 2, isDraw = 1 },
            new BattleEquipmentTemplate { key = "1003", slot = 6, isDraw = 1 });
        PreloadResourceData.canDrawBattleWeaponConfigList.Clear();
        PreloadResourceData.canDrawBattleWeaponConfigList.AddRange(BattleEquipmentTemplateByte.Instance!.Data);
        Load<BattleWeaponShowInfoTemplateByte, BattleWeaponShowInfoTemplate>(
            new BattleWeaponShowInfoTemplate { key = "9999", audioEvent = "sfx_attack", hitAudioEvent = "sfx_hit", attackDelay = 0.1f, bulletDelay = 0.2f, hitEffect = "fx_hit", hurtDelay = 0.5f, isMelee = 1, attackRepeat = 1, repeatIntvl = 0.3f },
            new BattleWeaponShowInfoTemplate { key = "1", audioEvent = "sfx_attack", hitAudioEvent = "sfx_hit", attackDelay = 0.1f, bulletDelay = 0.2f, hitEffect = "fx_hit", hurtDelay = 0.5f, isMelee = 1, attackRepeat = 1, repeatIntvl = 0.3f },
            new BattleWeaponShowInfoTemplate { key = "2", audioEvent = "sfx_shot", hitAudioEvent = "sfx_hit", shootEffect = "fx_muzzle", attackDelay = 0.1f, bulletDelay = 0.2f, hitEffect = "fx_hit", hurtDelay = 0.5f, bulletId = "1", isMelee = 0, attackRepeat = 2, repeatIntvl = 0.3f });
    }

    /// <summary>One hammer level per row of rarity weights.</summary>
    public static void Hammers(params (int CharLevel, float[] Weights)[] rows) =>
        Load<BattleOpenChestTemplateByte, BattleOpenChestTemplate>(rows.Select((r, i) => new BattleOpenChestTemplate
        {
            key = (i + 1).ToString(),
            charLevel = r.CharLevel,
            rarityIndex_0 = r.Weights.ElementAtOrDefault(0), rarityIndex_1 = r.Weights.ElementAtOrDefault(1),
            rarityIndex_2 = r.Weights.ElementAtOrDefault(2), rarityIndex_3 = r.Weights.ElementAtOrDefault(3),
            rarityIndex_4 = r.Weights.ElementAtOrDefault(4), rarityIndex_5 = r.Weights.ElementAtOrDefault(5),
            rarityIndex_6 = r.Weights.ElementAtOrDefault(6), rarityIndex_7 = r.Weights.ElementAtOrDefault(7),
            rarityIndex_8 = r.Weights.ElementAtOrDefault(8), rarityIndex_9 = r.Weights.ElementAtOrDefault(9),
        }).ToArray());

    public static void Forget()
    {
        TableCollection<BattleLevelTemplateByte, BattleLevelTemplate>.ResetForTests();
        TableCollection<BattleEquipmentTemplateByte, BattleEquipmentTemplate>.ResetForTests();
        TableCollection<BattleWeaponShowInfoTemplateByte, BattleWeaponShowInfoTemplate>.ResetForTests();
        TableCollection<BattleOpenChestTemplateByte, BattleOpenChestTemplate>.ResetForTests();
        PreloadResourceData.canDrawBattleWeaponConfigList.Clear();
        PreloadResourceData.qualityList.Clear();
        PreloadResourceData.lootCountList.Clear();
    }
}

/// <summary>
/// A container with the battle's models, both battle systems on a manual clock with the headless presentation, and
/// small tables. Everything static it touches is put back when it is disposed.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    private readonly ModelFixture models = new();

    public BattleFixture(int stages = 10, int hammerRows = 3, int cap = 5, float expNeed = 100f)
    {
        BattleConfig.Override = new GameConfig();
        BattleTables.Stages(stages);
        BattleTables.Equipment();
        BattleTables.Hammers(Enumerable.Range(0, hammerRows).Select(i => (cap + 5 * i, new[] { 0.7f, 0.3f })).ToArray());
        PreloadResourceData.qualityList.AddRange(Enumerable.Range(1, 10));
        PreloadResourceData.lootCountList.AddRange([1, 2, 3, 4, 10]);
        BattleModel = models.Add(new BattleModel { MaxLevelSource = (_, _) => (cap, expNeed), HammerRowCount = () => hammerRows });
        GearModel = models.Add(new GearModel());
        AutoLoot = models.Add(new AutoLootSelectModel());
        models.Add(new PetModel());
        models.Add(new VehiclesModel());
        models.Add(new SupplyModel());
        UserData = models.Add(new UserDataModel());
        Container.RegisterSystem(new UserDataSystem());
        Host = new ManualRoutineHost();
        View = new HeadlessBattlePresentation(Host);
        Gear = new BattleGearSystem { Random = Random };
        Container.RegisterSystem(Gear);
        Battle = new BattleSystem { Routines = Host, Presentation = View, ChanceSource = Random };
        Container.RegisterSystem(Battle);
    }

    public Keelwork.Architecture Container => models.Container;

    /// <summary>The headless engine of the container (its UI, if a test adds one, lives there).</summary>
    public Garrow.Engine.Hosting.HeadlessHost Engine => models.Engine;
    public BattleModel BattleModel { get; }
    public GearModel GearModel { get; }
    public AutoLootSelectModel AutoLoot { get; }
    public UserDataModel UserData { get; }
    public ManualRoutineHost Host { get; }
    public HeadlessBattlePresentation View { get; }
    public BattleGearSystem Gear { get; }
    public BattleSystem Battle { get; }
    /// <summary>
    /// Whether the street-fight stage is on screen, through the container's stage state: no stage yet (shown, as a
    /// headless fight) or the shop's main stage (not shown).
    /// </summary>
    public bool StageShown
    {
        get => Battle.IsBattleStageShown();
        set => IdleGarrow.Shop.StageState.Of(Container).Set(value ? IdleGarrow.Shop.StageType.Battle : IdleGarrow.Shop.StageType.Main);
    }

    /// <summary>The shared rolls (loot, rarity, entries, pet chance); seeded so a run repeats.</summary>
    public SeededSource Random { get; } = new(7);

    public List<T> Record<T>() => models.Record<T>();

    /// <summary>The level's set-up: gear converted, both fighters placed.</summary>
    public void SceneLoaded()
    {
        Gear.AfterSceneInit();
        Battle.AfterSceneInit();
    }

    public void Dispose()
    {
        BattleConfig.Override = null;
        BattleTables.Forget();
        models.Dispose();
    }
}

/// <summary>A shared-generator stand-in with a fixed seed.</summary>
internal sealed class SeededSource(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
}

/// <summary>A fight generator that answers scripted numbers (clamped into each draw's range) and records each draw's range.</summary>
internal sealed class ScriptedFightRandom(params int[] values) : Random
{
    private int next;

    public List<(int Min, int Max)> Draws { get; } = [];

    public override int Next(int minValue, int maxValue)
    {
        Draws.Add((minValue, maxValue));
        var v = values.Length == 0 ? minValue : values[next++ % values.Length];
        return Math.Clamp(v, minValue, maxValue - 1);
    }
}

/// <summary>Fighters for rule tests: each property given by name, HP as both maximum and current.</summary>
internal static class Fighters
{
    public static BattleFighter Make(BattleSideType side, float hp, float atk, params (CharacterProperty Type, float Value)[] extra)
    {
        var data = new PropertyData();
        data.SetPropertyValue(CharacterProperty.Hp, hp);
        data.SetPropertyValue(CharacterProperty.Atk, atk);
        foreach (var (t, v) in extra)
            data.SetPropertyValue(t, v);
        return new BattleFighter(side, data);
    }
}
