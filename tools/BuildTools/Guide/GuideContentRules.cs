using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Progress;

/// <summary>What the guide content is checked against: the objects steps may name, the texts, the dialog rows.</summary>
public sealed class GuideContentFacts
{
    /// <summary>Names of objects in the level scenes and of the characters the floor spawns.</summary>
    public HashSet<string> SceneNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of objects in the UI templates the guide points at.</summary>
    public HashSet<string> UiNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether a language row exists.</summary>
    public Func<string, bool> HasText { get; set; } = static _ => true;

    /// <summary>The next line of a dialog row, or null when there is no such row ("" ends the chain).</summary>
    public Func<string, string?> DialogNext { get; set; } = static _ => null;

    /// <summary>The delegate commands something in this build dispatches.</summary>
    public HashSet<DelegateCommand> Dispatched { get; } = [DelegateCommand.DialogComplete, DelegateCommand.DialogueTreeEnd, DelegateCommand.OpenGearCompareView,
        DelegateCommand.BattleEnd];
}

/// <summary>
/// The rules the shipped guide content keeps: one entry per model, known step kinds, targets that name objects of
/// a level scene or a UI template, catalogued tip ids, dialog chains that end, gifts that parse, and no step that
/// waits on a command nothing dispatches (it would hold saving for the rest of the run).
/// </summary>
public static class GuideContentRules
{
    /// <summary>The objects of the UI templates that valid guides name (checked against the templates by a test).</summary>
    public static readonly string[] UiTargetNames =
    [
        "FloatView", "UnlockButton", "UpgradeButton", "MainTopView", "Boost", "RvButton", "MainView", "Right",
        "ChangeLevelEnough", "ChangeLevelNormal", "LevelChangeView", "Change", "TaskView", "Card", "ResourcesView", "Counter0",
        "Left", "SignIn", "Tarot",
        // the level bonuses' guide: the button, the panel's list cells by index, their buy and the panel's close
        "LevelBonus", "LevelBounsView", "Panel", "List", "Buy", "Close", "0", "1",
        // the arena guide: the tab, the lobby's first opponent and the detail's fight button
        "Arena", "PvpMainView", "Opponent", "Select", "PvpPlayerDetailInfoView", "Fight",
        // the pass guide: the offer column's pass button, the pass panel's level list and close
        "Left2", "Pass", "PassView", "Levels",
        // the bonus bank guide: its button in the offer column, the bank on its panel
        "LevelBonusBank", "LevelBounsWithBankView", "Bank",
        // the first store visit: the store tab, the free resource offer, the reward panel's collect
        "Shop", "ShopView", "ResourcesPage", "Item1", "RewardShowView", "Get",
        // the first equipment's tip: the reward panel's item row, by how many items it shows
        "Only1", "Less6", "More6",
        // the first forged piece: the forge result's Get, which wears it
        "RewardShowEquipmentView",
        // the first idle event's tip: the event's cell in the main view's right column
        "IdleEvent",
        // the first fight: the fight tab, the HUD's loot and fight buttons, the comparison's equip, the enemy's fight
        "Battle", "BattleView", "Loot", "GearCompareView", "Equip", "EnemyInfoView",
        // the abilities: the main view's button, the tree's way to the abilities held, the locked group and its unlock
        "IdleAbility", "IdleTalentView", "MyAbilities", "IdleAbilityView", "LockedTitle", "Unlock",
        // the online gifts: their button, the first gift
        "DurationReward", "DurationRewardView", "Gift1",
        // supplies and pets: the HUD's slots, the supply panel's chest and its draws, the pet panel's chests
        "Supply1", "SupplyView", "More", "SupplyChestOpenView", "Draw10", "Pet", "PetView", "Summon", "PetChestView", "Chest10001",
        // the first vehicle: the HUD's slot, the vehicle panel's use button
        "Vehicle", "VehiclesView",
    ];

    /// <summary>The characters the floor spawns at run time (not in the scene files).</summary>
    public static readonly string[] SpawnedNames = ["Employee", "PreBody", "Actor", "Carrier"];

    public static List<string> Check(GuideConfig? config, GuideContentFacts facts)
    {
        var problems = new List<string>();
        if (config?.guides is not { } guides)
        {
            problems.Add("GuideConfig: no guides list");
            return problems;
        }
        var seen = new HashSet<EGuideModel>();
        for (var g = 0; g < guides.Count; g++)
        {
            var data = guides[g];
            if (data is null)
            {
                problems.Add("GuideConfig: entry " + g + " is empty");
                continue;
            }
            var where = "GuideConfig model " + data.model + " (entry " + g + ")";
            if (!Enum.IsDefined(data.model) || data.model == EGuideModel.None)
                problems.Add(where + ": not a guide model");
            else if (!seen.Add(data.model))
                problems.Add(where + ": a second entry of the model");
            if (data.stepDatas is null)
            {
                problems.Add(where + ": no step list");
                continue;
            }
            for (var i = 0; i < data.stepDatas.Count; i++)
                CheckStep(problems, where + " step " + i, data.stepDatas[i], data.isValid || StartedDirectly.Contains(data.model), facts);
        }
        foreach (var model in Enum.GetValues<EGuideModel>())
        {
            if (model != EGuideModel.None && !seen.Contains(model))
                problems.Add("GuideConfig: no entry for model " + model);
        }
        return problems;
    }

    /// <summary>
    /// Models a system starts by itself, without asking the valid flag (the first equipment's tip after the starter
    /// box): their steps run whatever the flag says, so their targets must exist.
    /// </summary>
    public static readonly IReadOnlySet<EGuideModel> StartedDirectly = new HashSet<EGuideModel> { EGuideModel.FirstIdleEquipments };

    private static void CheckStep(List<string> problems, string where, GuideStepData? step, bool modelValid, GuideContentFacts facts)
    {
        if (step is null)
        {
            problems.Add(where + ": empty step");
            return;
        }
        if (!Enum.IsDefined(step.type) || step.type == EGuideType.None)
            problems.Add(where + ": unknown step kind " + (int)step.type);
        if (!Enum.IsDefined(step.completeEvent))
            problems.Add(where + ": unknown complete command " + (int)step.completeEvent);
        if (step.tipId.Length > 0 && !facts.HasText(step.tipId))
            problems.Add(where + ": tip " + step.tipId + " is not a language row");
        var active = modelValid && step.isValid && GuideExtensions.HasHandler(step.type);
        if (!active)
            return;
        if (GuideExtensions.CompletesByCommandOnly(step.type))
        {
            if (step.completeEvent == DelegateCommand.None)
                problems.Add(where + ": a " + step.type + " step needs a complete command");
            else if (!facts.Dispatched.Contains(step.completeEvent))
                problems.Add(where + ": waits on " + step.completeEvent + ", which nothing in this build dispatches");
        }
        else if (step.completeEvent != DelegateCommand.None && !facts.Dispatched.Contains(step.completeEvent))
            problems.Add(where + ": waits on " + step.completeEvent + ", which nothing in this build dispatches");
        switch (step.type)
        {
            case EGuideType.Dialog:
                CheckDialog(problems, where, step.param, facts);
                break;
            case EGuideType.GivePlayerItem:
                foreach (var piece in step.param.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!GameUtils.TryFullCommonItemData(piece, out _))
                        problems.Add(where + ": gift \"" + piece + "\" is not a reward");
                }
                break;
            case EGuideType.ShowTip when step.param1.Length > 0:
                if (!float.TryParse(step.param1, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s < 0)
                    problems.Add(where + ": tip time \"" + step.param1 + "\" is not a number of seconds");
                CheckTarget(problems, where, step.param, facts);
                break;
            case EGuideType.MaskClick or EGuideType.ShowTip or EGuideType.DialogTree:
                CheckTarget(problems, where, step.param, facts);
                break;
        }
    }

    private static void CheckTarget(List<string> problems, string where, string param, GuideContentFacts facts)
    {
        if (string.IsNullOrEmpty(param))
        {
            problems.Add(where + ": no target");
            return;
        }
        foreach (var part in param.Split('/', '|'))
        {
            if (!facts.SceneNames.Contains(part) && !facts.UiNames.Contains(part))
            {
                problems.Add(where + ": target part \"" + part + "\" of \"" + param + "\" is in no level scene and no UI template");
                return;
            }
        }
    }

    private static void CheckDialog(List<string> problems, string where, string id, GuideContentFacts facts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var current = id;
        while (!string.IsNullOrEmpty(current))
        {
            if (!seen.Add(current))
            {
                problems.Add(where + ": dialog " + id + " loops at " + current);
                return;
            }
            var next = facts.DialogNext(current);
            if (next is null)
            {
                problems.Add(where + ": dialog row " + current + " is missing");
                return;
            }
            current = next;
        }
    }

    /// <summary>The facts of the content folder: scene object names from content/scenes, the loaded tables' texts and dialog rows.</summary>
    public static GuideContentFacts FactsFromContent(string contentRoot)
    {
        var facts = new GuideContentFacts();
        foreach (var n in UiTargetNames)
            facts.UiNames.Add(n);
        foreach (var n in SpawnedNames)
            facts.SceneNames.Add(n);
        var scenes = Path.Combine(contentRoot, "scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json"))
            {
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                    CollectNames(doc.RootElement, facts.SceneNames);
                }
                catch (System.Text.Json.JsonException)
                {
                    // the scene checks report a broken scene file
                }
            }
        }
        facts.HasText = static id => Tables.LanguageTemplateByte.LoadedInstance?.Tem(id) is not null;
        facts.DialogNext = static id => Tables.NpcSystemDialogTemplateByte.LoadedInstance?.Tem(id)?.haveNextDialog ?? null;
        return facts;
    }

    private static void CollectNames(System.Text.Json.JsonElement e, HashSet<string> names)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "name" && p.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                        names.Add(p.Value.GetString()!);
                    else
                        CollectNames(p.Value, names);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    CollectNames(item, names);
                break;
        }
    }
}
