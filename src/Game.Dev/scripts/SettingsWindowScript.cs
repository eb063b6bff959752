using System.Globalization;
using Garrow.Engine;
using IdleGarrow.Main;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Settings;

/// <summary>
/// A window check of the settings (<c>--game-settings-script STEPS</c>, comma-separated): once the main screen is
/// up, every 30 frames one step taps the real controls: "gear" the top bar's gear, "head" the player's head,
/// "music" / "effects" the shown switch of that channel, "lang:N" the dropdown's entry N, "close" the top panel;
/// the mail: "menu-mail" the head menu's mail entry, "mail-notice" / "mail-tab" the two tabs, "mail-first" the first
/// mail of the shown list, "mail-claim" / "mail-delete" the detail's buttons; "next-level" opens the level change and
/// "level-go" taps its change button, "level-start" presses the loading view's start once the new
/// level waits for it; "menu-account" the head menu's account entry, "account-head" the account's head (the leader
/// collection), "actor-sale" selects the first leader for sale, "leader-choice" opens the first leader choice;
/// "wait" only lets a step pass.
/// </summary>
public sealed class SettingsWindowScript : Component
{
    public const string Option = "--game-settings-script";
    public const int FramesPerStep = 30;

    private readonly Queue<string> steps = new();
    private int wait = FramesPerStep;

    /// <summary>Adds the script to <paramref name="host"/> when the option is given.</summary>
    public static void InstallIfAsked(IReadOnlyList<string> args, GameObject host)
    {
        var at = args is null ? -1 : IndexOf(args);
        if (at < 0)
            return;
        if (at + 1 >= args!.Count)
        {
            Log.Error("[SettingsWindowScript] " + Option + " needs its steps (gear,music,lang:1,...)");
            return;
        }
        var script = host.AddComponent<SettingsWindowScript>();
        foreach (var step in args[at + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            script.steps.Enqueue(step);
    }

    private static int IndexOf(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == Option)
                return i;
        }
        return -1;
    }

    protected override void Update()
    {
        if (steps.Count == 0 || !GameArchitecture.Exists)
            return;
        var ui = GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false);
        // the level change's loading view stands alone: its start is pressed as soon as the level waits for it
        if (steps.Peek() == "level-start")
        {
            if (Shop.LevelChangeFlow.PressStart(GameArchitecture.Interface))
            {
                Log.Info("[SettingsWindowScript] level-start");
                steps.Dequeue();
                wait = FramesPerStep;
            }
            return;
        }
        var top = ui?.OpenedPanels.OfType<MainTopView>().FirstOrDefault();
        if (ui is null || top is null || --wait > 0)
            return;
        wait = FramesPerStep;
        var step = steps.Dequeue();
        Log.Info("[SettingsWindowScript] " + step);
        var settings = ui.OpenedPanels.OfType<SettingView>().LastOrDefault();
        switch (step)
        {
            case "gear":
                top.settingButton?.OnClick.Invoke();
                break;
            case "head":
                ui.OpenedPanels.OfType<MainView>().FirstOrDefault()?.headItem?.clickBg?.OnClick.Invoke();
                break;
            case "menu-settings":
                ui.OpenedPanels.OfType<SettingPopView>().LastOrDefault()?.SettingButton?.OnClick.Invoke();
                break;
            case "music":
                Shown(settings?.musicOnBtn, settings?.musicOffBtn)?.OnClick.Invoke();
                break;
            case "effects":
                Shown(settings?.soundOnBtn, settings?.soundOffBtn)?.OnClick.Invoke();
                break;
            case "menu-mail":
                ui.OpenedPanels.OfType<SettingPopView>().LastOrDefault()?.mailButton?.OnClick.Invoke();
                break;
            case "mail-notice":
                if (MailBox(ui)?.noticeToggle is { } notice)
                    notice.IsOn = true;
                break;
            case "mail-tab":
                if (MailBox(ui)?.mailToggle is { } mail)
                    mail.IsOn = true;
                break;
            case "mail-first":
                if (MailBox(ui) is { ShownList.Count: > 0 } box)
                    ui.OpenPanel<MailDetailView>(new MailDetailData { mailContentInfoItem = box.ShownList[0] });
                break;
            case "mail-claim":
                ui.OpenedPanels.OfType<MailDetailView>().LastOrDefault()?.getRewardBtn?.OnClick.Invoke();
                break;
            case "mail-delete":
                ui.OpenedPanels.OfType<MailDetailView>().LastOrDefault()?.deleteBtn?.OnClick.Invoke();
                break;
            case "next-level":
                MainTargets.Open(GameArchitecture.Interface, MainTarget.LevelChange);
                break;
            case "level-go":
                ui.OpenedPanels.OfType<LevelChange.LevelChangeView>().LastOrDefault()?.changeLevelButton?.OnClick.Invoke();
                break;
            case "menu-account":
                ui.OpenedPanels.OfType<SettingPopView>().LastOrDefault()?.accountButton?.OnClick.Invoke();
                break;
            case "account-head":
                ui.OpenedPanels.OfType<AccountView>().LastOrDefault()?.headItem?.clickBg?.OnClick.Invoke();
                break;
            case "actor-sale":
                if (ui.OpenedPanels.OfType<ChangeActorView>().LastOrDefault() is { saleActorList.Count: > 0 } collection)
                    collection.Choose(collection.saleActorList[0]);
                break;
            case "leader-choice":
                ui.OpenPanelByName(nameof(SelectLeaderView));
                break;
            case "wait":
                break;
            case "close":
                if (ui.OpenedPanels.Count > 0)
                    ui.ClosePanel(ui.OpenedPanels[^1].GetType());
                break;
            default:
                if (step.StartsWith("lang:", StringComparison.Ordinal) && int.TryParse(step.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    settings?.languageDropdownInfos?.Show();
                    settings?.OnLanguageChange(index);
                }
                else
                    Log.Error("[SettingsWindowScript] unknown step " + step);
                break;
        }
    }

    private static MailView? MailBox(UISystem ui) => ui.OpenedPanels.OfType<MailView>().LastOrDefault();

    private static CustomButton? Shown(CustomButton? on, CustomButton? off) => on is not null && on.GameObject.ActiveSelf ? on : off;
}
