using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>
/// The battle fixture with a headless engine, the host loop and a UI stack in the same container, the gear views'
/// templates and services, and a small language table. Everything static it touches is put back when disposed.
/// </summary>
internal sealed class GearViewHarness : IDisposable
{
    private readonly CurrentContainer current;

    public GearViewHarness(int hammerRows = 3, int cap = 5, float expNeed = 100f)
    {
        F = new BattleFixture(hammerRows: hammerRows, cap: cap, expNeed: expNeed);
        F.Container.GetSystem<HostLoopSystem>();
        Ui = new UISystem();
        F.Container.RegisterSystem(Ui);
        GearViewServices.Register(F.Container);
        // the toasts and the UI sounds go to the current container
        current = new CurrentContainer(F.Container).RecordSounds(Sounds);
        ToggleConfirmView.noShowGearToggleView = false;
        GearCompareView.ResetRun();
        Language(
            new LanguageTemplate { key = "361", current = "Break down this gear?", English = "Break down this gear?" },
            new LanguageTemplate { key = "362", current = "Notice", English = "Notice" },
            new LanguageTemplate { key = "389", current = "Equip this weaker gear?", English = "Equip this weaker gear?" },
            new LanguageTemplate { key = "240", current = "Opens at battle level {0}", English = "Opens at battle level {0}" },
            new LanguageTemplate { key = "566", current = "Opens at {0}", English = "Opens at {0}" },
            new LanguageTemplate { key = "86", current = "Epic", English = "Epic" },
            new LanguageTemplate { key = "89", current = "Hammer Lv.{0}", English = "Hammer Lv.{0}" },
            new LanguageTemplate { key = "50", current = "Hp", English = "Hp" },
            new LanguageTemplate { key = "51", current = "Atk", English = "Atk" },
            new LanguageTemplate { key = "53", current = "Stun", English = "Stun" },
            new LanguageTemplate { key = "59", current = "Critical", English = "Critical" },
            new LanguageTemplate { key = "227", current = "Not enough diamonds", English = "Not enough diamonds" },
            new LanguageTemplate { key = "559", current = "Speed x{0}", English = "Speed x{0}" });
        LootViewTemplates.EnsureRegistered();
    }

    // a language table in English (the language columns are resolved as they load)
    private static void Language(params LanguageTemplate[] rows)
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(rows.Length);
        foreach (var row in rows)
            row.WriteToStream(writer);
        LanguageTemplateByte.ReloadByBytes(stream.ToArray(), "English");
    }

    public HeadlessHost Host => F.Engine;

    /// <summary>The UI sound events played.</summary>
    public List<string> Sounds { get; } = [];

    public BattleFixture F { get; }

    public UISystem Ui { get; }

    public BattleGearSystem Gear => F.Gear;

    public BattleSystem Battle => F.Battle;

    /// <summary>A gear record of a template (1056 clothes, 1032 knife, 1022 gun ...) with fixed stats.</summary>
    public static NormalGearUnitDataT Piece(string id, float hp, float atk, int rarity = 1, int level = 1, params CharacterProperty[] entries) =>
        new() { Id = id, Hp = hp, Atk = atk, Rarity = rarity, Level = level, EntryList = entries.Select(e => (int)e).ToList() };

    public void Equip(NormalGearUnitDataT piece) => Gear.ChangeGear(new BattleNormalUnitItem(piece));

    /// <summary>Pieces waiting for the player's choice, in this order.</summary>
    public void Wait(params NormalGearUnitDataT[] pieces)
    {
        foreach (var p in pieces)
            F.GearModel.AddTempNormalGear(p);
    }

    public GearCompareView OpenCompare()
    {
        var first = Gear.GetCurrentTempGear()!;
        return Ui.OpenPanel<GearCompareView>(new GearCompareViewData { newGear = new BattleNormalUnitItem(first) })!;
    }

    public T? Open<T>() where T : AbstractBasePanel => Ui.OpenedPanels.OfType<T>().FirstOrDefault(p => !p.IsClosing);

    /// <summary>The texts of the toasts on screen.</summary>
    public List<string> Toasts() => Ui.UIRoot!.GameObject.GetComponentsInChildren<MessageBox>().Select(m => m.message).ToList();

    public void Dispose()
    {
        ToggleConfirmView.noShowGearToggleView = false;
        GearCompareView.ResetRun();
        current.Dispose();
        TableCollection<LanguageTemplateByte, LanguageTemplate>.ResetForTests();
        F.Dispose();
    }
}
