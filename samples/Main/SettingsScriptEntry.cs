/*
 * Drives the settings panel through a queue of timed steps that press the live screen and then
 * wait for the stored language and the views to agree. The entry starts the game, makes sure the
 * save is in place, builds the queue and attaches it; nothing in the queue runs while it is being
 * built. Steps look their panel up afresh through the opened-panel helpers, so none holds a view
 * from an earlier step. The language noted midway is shared by the later steps, which makes their
 * order matter.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Storage;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.Battle;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.Settings;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Main;

/// <summary>
/// The settings by real taps on the street fight's ready save: the top bar's gear opens the settings, a tap on the
/// language row opens its list with both configured languages, a tap on the other language switches the game to it
/// at once (the settings' own captions and the main screen's redraw in it, with no restart), then back to the first
/// language the same way, and the panel closes by its ✕. With "--game-settings-shots DIR" each step is saved as a
/// picture. A failed step ends the run with exit code 1.
/// </summary>
public sealed class SettingsScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all settings steps passed";

    public const string ShotsOption = "--game-settings-shots";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        // Installs the save only when none was requested already, so a requested one is not set up
        // twice.
        if (!BattleReadySave.Requested(GameArchitecture.Interface))
            BattleReadySave.Install(GameArchitecture.Interface);
        var input = ScriptRun.TakeInput(context);
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"));
        ScriptRun.Attach(context, script, "SettingsScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Asks without creating the system, so a step that polls early reads null and keeps waiting.
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>
    /// The saved language option, 0 when none is saved. It is a value to look up in the view's
    /// Positions, not a row number of the list.
    /// </summary>
    private static int Stored => Preferences.GetInt(ContentAssets.LanguageOptionKey, 0);

    /// <summary>
    /// Only queues steps; the lambdas read the game when their step runs. The callback done is
    /// handed to the closing report.
    /// </summary>
    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        var steps = new ScriptSteps(scene, input, "SettingsScript", shots);
        void Shot(string name) => steps.Shot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        // Captured by the lambdas below and filled in by the "note the language" step, so they
        // hold real values only after it has run.
        var first = 0;
        string firstCaption = "";

        // HasInstance is tested first, so Instance is not read before the controller exists.
        scene.AddUntilStep("the shop is up", static () => GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted
            && Open<MainTopView>()?.settingButton is { GameObject.ActiveInHierarchy: true }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddStep("the welcome-back panel, if any, closes", static () => Ui?.ClosePanel<OfflineEarningsView>());
        Settle("the main screen shows");
        Tap("the gear", static () => Center(Open<MainTopView>()?.settingButton?.Transform));
        scene.AddUntilStep("the settings open", static () => Open<SettingView>() is not null, TimeSpan.FromSeconds(3));
        Settle("the settings settle");
        // Must come before the first switch: later steps compare against these two values. The
        // empty-string fallback keeps firstCaption non-null, so a missing view, which reads as
        // null, can't pass for the restored caption.
        scene.AddStep("note the language", () =>
        {
            first = Stored;
            firstCaption = Open<SettingView>()?.languageDropdownInfos?.infoText?.Value ?? "";
        });
        steps.CheckedShot("00-settings");
        Tap("the language row", static () => Center(Open<SettingView>()?.languageDropdownInfos?.Transform));
        // Two visible cells are required because the next tap needs one besides the current
        // language.
        scene.AddUntilStep("the language list opens with both languages", static () => Open<SettingView>()?.languageDropdownInfos is { IsShow: true } d
            && Cells(d).Count >= 2, TimeSpan.FromSeconds(3));
        Settle("the list settles");
        steps.CheckedShot("01-language-list");
        Tap("the other language", () => Center(OtherCell(first)?.Transform));
        // Waits for all three: a changed saved option, a hidden list and a new caption on the row.
        // A missing panel fails the pattern and the wait goes on.
        scene.AddUntilStep("the game switches to it and the list closes", () => Stored != first && Open<SettingView>()?.languageDropdownInfos is { IsShow: false } d
            && d.infoText?.Value != firstCaption, TimeSpan.FromSeconds(5));
        Settle("the views redraw");
        // One caption is enough: its text must be non-empty and differ from its own fallback.
        scene.AddAssert("the settings' captions read in the new language", () => Open<SettingView>() is { } view
            && view.GameObject.GetComponentsInChildren<LanguageCaption>().Any(c => c.text?.Value is { Length: > 0 } v && v != c.fallback));
        steps.CheckedShot("02-switched");
        Tap("the language row again", static () => Center(Open<SettingView>()?.languageDropdownInfos?.Transform));
        scene.AddUntilStep("the list opens again", static () => Open<SettingView>()?.languageDropdownInfos is { IsShow: true }, TimeSpan.FromSeconds(3));
        Settle("the list settles");
        Tap("the first language", () => Center(CellOf(first)?.Transform));
        scene.AddUntilStep("the game is back in the first language", () => Stored == first
            && Open<SettingView>()?.languageDropdownInfos?.infoText?.Value == firstCaption, TimeSpan.FromSeconds(5));
        Settle("the views redraw");
        Shot("03-back");
        Tap("the settings' close", static () => Center(Open<SettingView>()?.closeButton?.Transform));
        scene.AddUntilStep("the settings close", static () => Open<SettingView>() is null, TimeSpan.FromSeconds(3));
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "SettingsScript", PassedLine, done);
        return scene;
    }

    /// <summary>
    /// Hidden cells are left out; without a scroll view the list is empty, so the lookups below
    /// give null.
    /// </summary>
    private static List<LanguageItem> Cells(Dropdown d) =>
        d.scrollView?.GameObject.GetComponentsInChildren<LanguageItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList() ?? [];

    /// <summary>
    /// Translates the option into a row: with Positions 3, 5 and position 5, IndexOf gives 1, and
    /// the cell whose Index is 1 is returned.
    /// </summary>
    private static LanguageItem? CellOf(int position) => Open<SettingView>() is { } view && view.languageDropdownInfos is { } d
        ? Cells(d).FirstOrDefault(c => c.Index == view.Positions.ToList().IndexOf(position)) : null;

    /// <summary>
    /// Same translation, but takes the first visible cell on any other row: with Positions 3, 5 and
    /// position 3, row 0 is skipped and row 1 returned.
    /// </summary>
    private static LanguageItem? OtherCell(int position) => Open<SettingView>() is { } view && view.languageDropdownInfos is { } d
        ? Cells(d).FirstOrDefault(c => c.Index != view.Positions.ToList().IndexOf(position)) : null;

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
