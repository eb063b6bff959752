using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Shop;

/// <summary>
/// The game as the executable starts it, with the developer keys on in its data folder and a script that plays it:
/// once the shop floor is up it presses C (coins), taps the first piece, waits for the card and presses the upgrade button twice,
/// checking the payment, the level and the card after each step. A failed step ends the run with exit code 1.
/// </summary>
public sealed class ShopScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all shop steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        GameSetting.SetConfig(DebugInputSystem.SettingKey, "1");
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = new ScriptOverlayInput(context.Runtime.Input.Source);
        context.Runtime.Input.Source = input;
        var script = Build(input);
        script.Reporter = line =>
        {
            Log.Info("[ShopScript] " + line);
            if (script.Failure is not null)
                context.ExitCode = 1;
        };
        // the script outlives the level scene's single load
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static double Coin => Arch.GetSystem<IdleGarrow.State.UserDataSystem>().GetUserData().Coin;

    private static int Level => ShopEconomy.For(Arch).GetFurnitureData("1")?.Level ?? -1;

    private static FloatView? Panel => Arch.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>();

    public static VisualTestScene Build(ScriptOverlayInput input)
    {
        var scene = new VisualTestScene();
        double coinBefore = 0, paid = 0, paidBefore = 0;
        var countingPaid = false;
        var levelBefore = 0;
        scene.AddUntilStep("the shop floor is up", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && SceneFurnituresController.Of(Arch) is not null && CameraController.Of(Arch) is not null, TimeSpan.FromSeconds(60));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.25));
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));
        scene.AddStep("press C", () =>
        {
            coinBefore = Coin;
            input.SetKey(Key.C, true);
        });
        scene.AddStep("release C", () => input.SetKey(Key.C, false));
        scene.AddAssert("C granted coins", () => Coin > coinBefore);
        // the coin starts the level bonuses' walk to the first hire; the script follows it as a player does
        scene.AddWaitStep("the next guide may start", TimeSpan.FromSeconds(1));
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(60));
        scene.AddStep("press on the first piece's pedestal", () =>
        {
            levelBefore = Level;
            // the coin alone cannot show a payment: the customers' income lands in the same frames (more of it on a
            // slow machine), so the script counts what the upgrades of the first piece paid
            if (!countingPaid)
            {
                countingPaid = true;
                Arch.RegisterEvent<IdleGarrow.State.ResourceTrackEvent>(e =>
                {
                    if (e is { Action: "useResource", Source: ShopTrackTarget.UpgradeFurniture, SubSource: "1" }
                        && double.TryParse(e.Amount, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var amount))
                        paid += amount;
                });
            }
            input.PressAt(PedestalScreenPoint());
        });
        scene.AddStep("release", input.Release);
        scene.AddUntilStep("the card of the first piece opens", static () => Panel is { } p && p.CurrentFurnitureId == "1" && p.IsCardShown, TimeSpan.FromSeconds(4));
        scene.AddStep("press the upgrade button", () =>
        {
            paidBefore = paid;
            input.PressAt(UpgradeButtonScreenPoint());
        });
        scene.AddStep("release", input.Release);
        // the button answers on the release, as the event system sees it in the next frame or two
        scene.AddUntilStep("the first upgrade paid its price and raised the level", () => paid > paidBefore && Level == levelBefore + 1
            && Panel!.levelText?.Value.Contains((levelBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) == true, TimeSpan.FromSeconds(1));
        scene.AddStep("press the upgrade button again", () =>
        {
            paidBefore = paid;
            input.PressAt(UpgradeButtonScreenPoint());
        });
        scene.AddStep("release", input.Release);
        scene.AddUntilStep("the second upgrade paid its price and raised the level, the card still open", () => paid > paidBefore && Level == levelBefore + 2
            && Panel!.IsCardShown, TimeSpan.FromSeconds(1));
        scene.AddWaitStep("the card shows the new level", TimeSpan.FromSeconds(0.5));
        scene.AddStep("report", static () => Log.Info("[ShopScript] " + PassedLine));
        return scene;
    }

    private static Vector2 UpgradeButtonScreenPoint() =>
        Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)Panel!.upgradeButton!.Transform).Center;

    // a point of the pedestal above its parts, on the screen
    private static Vector2 PedestalScreenPoint()
    {
        var piece = SceneFurnituresController.Of(Arch)!.GetFurnitureController("1")!;
        var cam = CameraController.Of(Arch)!.TouchCamera!;
        return cam.WorldToScreenPoint(piece.Transform.Position + new Vector3(0, 1.0f, 0));
    }
}
