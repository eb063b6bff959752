/*
 * Drives the running game through linking a guest's save to a local account, by a queue of timed
 * steps that press buttons and poll the UI. Start brings the game up, puts a scripted pointer over
 * its input and attaches the scene that Build returns. Build only queues steps; their lambdas run
 * later and look panels up afresh through Ui and Form. Order matters, since a step relies on the
 * panel, login state or downloaded save that an earlier one waited for.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Settings;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace Garrow.Samples.Account;

/// <summary>
/// The account link on the real start-up with the game services (desktop: --entry AccountViewsScriptEntry): the
/// account view, the link panel, the local account form (a name and password typed in, "Create account" pressed),
/// the account view linked with its flag, and the save-choice cards of the account's cloud save beside this device's
/// save. "--game-account-shots DIR" saves a screenshot of each. Logs <see cref="PassedLine"/> at the end and exits 1
/// on a failed step. A fresh data folder is a guest's, as the link needs.
/// </summary>
public sealed class AccountViewsScriptEntry : IGameEntry
{
    public const string ShotsOption = "--game-account-shots";
    public const string PassedLine = "all account view steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The game starts before its input source is wrapped, so the script's pointer sits over
        // whatever source the game left in place.
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = new ScriptOverlayInput(context.Runtime.Input.Source);
        context.Runtime.Input.Source = input;
        var args = context.Args.ToList();
        var at = args.IndexOf(ShotsOption);
        // Null when the option is absent or is the last argument; Build then queues no screenshot
        // steps.
        var shots = at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        var script = Build(input, shots);
        // Runs for each reported line and only ever sets the exit code to 1, so a later good line
        // can't clear a failure.
        script.Reporter = line =>
        {
            Log.Info("[AccountViewsScript] " + line);
            if (script.Failure is not null)
                context.ExitCode = 1;
        };
        // Keeps the script's object alive when the game changes scenes during the run.
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    /// <summary>
    /// Asking with autoCreate off means a poll never brings the UI system into being; callers treat
    /// null as "not there yet".
    /// </summary>
    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Searched for under the UI root instead of among the opened panels, so null serves both as
    /// "not shown yet" and as "closed again".
    /// </summary>
    private static LocalAccountView? Form => Ui?.UIRoot?.GetComponentInChildren<LocalAccountView>();

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots)
    {
        var scene = new VisualTestScene();
        // Taken once per Build, so one run uses one name: a tick count of 1234567 gives
        // "tester34567". The remainder wraps every 100 seconds, so names can repeat between runs.
        var name = "tester" + Environment.TickCount64 % 100000;
        void Shot(string file)
        {
            if (shots is not null)
                scene.AddScreenshotStep("screenshot " + file, Path.Combine(shots, file + ".png"));
        }
        // Queues press and release as two separate steps. The button is looked up when the press
        // step runs, because its panel doesn't exist while Build is queuing; if it is missing
        // nothing is pressed, and the failure shows in a later wait or check.
        void Press(string what, Func<Selectable?> button)
        {
            scene.AddStep("press " + what, () =>
            {
                if (button()?.Transform is RectTransform rt)
                    input.PressAt(RectTransformUtility.GetScreenRect(rt).Center);
            });
            scene.AddStep("release " + what, input.Release);
        }

        scene.AddUntilStep("the shop is up", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }, TimeSpan.FromSeconds(60));
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddStep("open the account view", static () =>
        {
            // The templates are registered before the panel that follows is opened.
            SettingsTemplates.EnsureRegistered();
            Ui?.OpenPanel<AccountView>();
        });
        scene.AddWaitStep("the account view settles", TimeSpan.FromSeconds(0.6));
        // Comparing with true makes a missing panel or button fail the check instead of passing as
        // null.
        scene.AddAssert("a guest has the link button", static () => Ui?.GetOpenedPanel<AccountView>()?.linkBtn?.GameObject.ActiveInHierarchy == true);
        Shot("account-guest");
        Press("link", static () => Ui?.GetOpenedPanel<AccountView>()?.linkBtn);
        scene.AddUntilStep("the link panel opens", static () => Ui?.GetOpenedPanel<SelectBindView>() is not null, TimeSpan.FromSeconds(2));
        scene.AddWaitStep("the link panel settles", TimeSpan.FromSeconds(0.6));
        Shot("select-bind");
        Press("local account", static () => Ui?.GetOpenedPanel<SelectBindView>()?.otherPlatformBtn);
        scene.AddUntilStep("the local account form shows", static () => Form is not null, TimeSpan.FromSeconds(3));
        scene.AddStep("type a name and a password", () =>
        {
            // The null-forgiving access rests on the wait just before, which ends only once the
            // form is found.
            Form!.nameField!.Value = name;
            Form.passwordField!.Value = "tester-password";
        });
        scene.AddWaitStep("the form settles", TimeSpan.FromSeconds(0.4));
        Shot("local-account-form");
        Press("create account", static () => Form?.createBtn);
        scene.AddUntilStep("the save is linked", static () => Arch.GetSystem<SaveDataSystem>().loginType == LoginState.Local, TimeSpan.FromSeconds(20));
        // Both are tested because the form is looked up apart from the opened panels, so one being
        // gone doesn't prove the other is.
        scene.AddUntilStep("the link panel closes", static () => Ui?.GetOpenedPanel<SelectBindView>() is null && Form is null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the toast passes", TimeSpan.FromSeconds(1.5));
        scene.AddAssert("the account view shows the local account's flag", static () => Ui?.GetOpenedPanel<AccountView>()?.linkedBtn?.GameObject.ActiveInHierarchy == true);
        Shot("account-linked");

        // the cloud save the link left, beside this device's save, as a second device signed in would see them
        ArchiveData? cloud = null;
        scene.AddStep("download the account's cloud save", () =>
        {
            var save = Arch.GetSystem<SaveDataSystem>();
            // The callback may come after this step has ended, so the result goes into a captured
            // variable that the next step polls. A null result looks the same as no answer and
            // ends in that step's timeout.
            ArchiveManager.Instance!.DownloadData(save.userId, save.Channel, save.loginType, 15, 0, 0, (_, _, d) => cloud = d);
        });
        scene.AddUntilStep("the cloud save came", () => cloud is not null, TimeSpan.FromSeconds(15));
        scene.AddAssert("the cloud save passes its checks", () => CloudSaveCheck.Check(cloud, out _));
        // the cloud card is read on the save writer, as the link panel reads it; the cards open when it is back
        scene.AddStep("open the save choice", () =>
        {
            SelectBindView.ServerCardAfterSaves(ArchiveManager.Instance, cloud!, server =>
            {
                // This device's side is read when the cloud card arrives, not when the step
                // begins.
                var user = Arch.GetSystem<UserDataSystem>().GetUserData();
                AccountTemplates.EnsureRegistered();
                Ui?.OpenPanel<RecordInfoView>(new RecordInfoPanelData
                {
                    localInfo = new RecordInfoParam(ERecordType.Local) { name = user.PlayerName, diamond = user.Diamond, currentLocation = user.LevelId, actorId = user.RoleId, actorBattleLevel = Arch.GetModel<BattleModel>()?.GetActorBattleLevel() ?? 0 },
                    serverInfo = server,
                    targetLoginType = (int)LoginState.Local,
                });
            });
        });
        scene.AddUntilStep("the save choice opens", static () => Ui?.GetOpenedPanel<RecordInfoView>() is not null, TimeSpan.FromSeconds(5));
        scene.AddWaitStep("the cards settle", TimeSpan.FromSeconds(0.6));
        // The name on the cloud card must equal the device's current player name, which no step
        // here changes after linking.
        scene.AddAssert("the cloud card reads the save", () => Ui?.GetOpenedPanel<RecordInfoView>()?.serverItem?.nameTxt?.Value == Arch.GetSystem<UserDataSystem>().GetUserData().PlayerName);
        Shot("record-info");
        scene.AddStep("close the save choice", static () => Ui?.ClosePanel<RecordInfoView>());
        scene.AddStep("report", static () => Log.Info("[AccountViewsScript] " + PassedLine));
        return scene;
    }
}
