using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Progress;

/// <summary>
/// A new player's tutorial by real taps, from a fresh data folder: the welcome dialog (portrait, name, typed line),
/// the dark screen with its hole, hand and tip on the first stand (a tap beside the hole does nothing), the stand's
/// card with its upgrade button lit, the upgrade; then, once the first coins come in, the walk to the first hire:
/// the bonus button, the hire's Buy in the level-bonus panel, the panel's close and the packed helper's box. Both
/// guides must end marked done. With "--game-guide-shots DIR" each stage is saved as a picture. A failed step ends
/// the run with exit code 1.
/// </summary>
public sealed class GuideScriptEntry : IGameEntry
{
    /// <summary>The line the script logs when every step passed (CI looks for it).</summary>
    public const string PassedLine = "all guide steps passed";

    public const string ShotsOption = "--game-guide-shots";

    /// <summary>The folder of the golden pictures of the guide's steps, and the option that rewrites them.</summary>
    public const string GoldenOption = "--game-guide-golden", UpdateGoldenOption = "--game-guide-update-golden";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = ScriptRun.TakeInput(context);
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        var script = Build(input, ScriptRun.Option(context.Args, ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"),
            golden, golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested));
        ScriptRun.Attach(context, script, "GuideScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static GuideManager? Guides => Arch.GetSystem<GuideManager>(autoCreate: false);

    private static T? Open<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    private static int StandLevel => ShopEconomy.For(Arch).GetFurnitureData("1")?.Level ?? -1;

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null, string? golden = null, bool updateGolden = false)
    {
        var scene = new VisualTestScene();
        var steps = new ScriptSteps(scene, input, "GuideScript", shots) { Golden = golden, UpdateGolden = updateGolden };
        var level = 0;
        var hires = 0;
        // every step's picture is checked (texts apart, readable, no developer's names) and compared with its golden
        void Shot(string name) => steps.StillShot(name, GuideHand);
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));

        // one highlighted step of a running model: wait for its hole on the named target, picture, tap its centre
        void TapHighlight(EGuideModel model, string target, string shot, bool wanders = false)
        {
            scene.AddUntilStep("the guide highlights " + target, () => Guides is { } g && g.CurModel == model && g.CurStep is { type: EGuideType.MaskClick } s
                && s.param == target && Open<GuideClickView>() is { Shape: not GuideHoleShape.None }, TimeSpan.FromSeconds(20));
            Settle("the hole closes onto " + target);
            // a target on the floor may still be walking in (the packed hire): the picture waits until it stands
            var last = Vector2.Zero;
            var still = 0;
            scene.AddUntilStep("the hole on " + target + " stands still", () =>
            {
                var at = Open<GuideClickView>()?.HoleCentre ?? Vector2.Zero;
                still = Vector2.Distance(at, last) < 0.5f ? still + 1 : 0;
                last = at;
                return still >= 20;
            }, TimeSpan.FromSeconds(10));
            if (wanders)
                steps.StillShot(shot, HoleRoom);
            else
                Shot(shot);
            steps.Tap("the hole on " + target, static () => Open<GuideClickView>()?.HoleCentre);
            scene.AddUntilStep("the guide moves past " + target, () => Guides is not { } g || g.CurModel != model || g.CurStep?.param != target,
                TimeSpan.FromSeconds(5));
        }

        scene.AddUntilStep("the shop floor is up", static () => GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true }
            && SceneFurnituresController.Of(Arch) is not null && CameraController.Of(Arch) is not null, TimeSpan.FromSeconds(90));

        // the welcome dialog
        scene.AddUntilStep("the first guide opens its dialog", static () => Guides?.CurModel == EGuideModel.BuyFirstFuniture
            && Open<SystemDialogView>() is { CurrentRow: not null }, TimeSpan.FromSeconds(30));
        scene.AddWaitStep("the first letters are typed", TimeSpan.FromSeconds(0.8));
        scene.AddAssert("the dialog shows a speaker and a line", static () => Open<SystemDialogView>() is { contentTxt.Value.Length: > 0 } d
            && (d.leftNameTxt is { Value.Length: > 0 } || d.rightNameTxt is { Value.Length: > 0 }));
        // the line is typed in real time: how far it got is left out
        steps.StillShot("00-dialog", static () => Open<SystemDialogView>()?.contentTxt?.Transform is RectTransform r ? [RectTransformUtility.GetScreenRect(r)] : []);
        scene.AddUntilStep("the dialog is tapped through", TapDialog(input), TimeSpan.FromSeconds(30));

        // the dark screen on the stand's first packed box; a tap beside the hole does nothing
        scene.AddUntilStep("the guide highlights the first box", static () => Guides?.CurStep is { type: EGuideType.MaskClick, param: FirstBox }
            && Open<GuideClickView>() is { Shape: not GuideHoleShape.None }, TimeSpan.FromSeconds(20));
        Settle("the hole closes onto the box");
        Shot("01-mask-first-box");
        steps.Tap("the screen's corner, beside the hole", static () => new Vector2(24, 24));
        scene.AddWaitStep("the tap is seen", TimeSpan.FromSeconds(0.3));
        scene.AddAssert("the tap beside the hole changed nothing", static () => Guides?.CurStep?.param == FirstBox && PackedPart() is not null);
        steps.Tap("the hole on the first box", static () => Open<GuideClickView>()?.HoleCentre);
        scene.AddUntilStep("the guide moves past the first box", static () => Guides?.CurStep?.param != FirstBox, TimeSpan.FromSeconds(5));
        TapHighlight(EGuideModel.BuyFirstFuniture, "Furniture1/Part2", "02-mask-second-box");
        scene.AddAssert("both boxes are open", static () => PackedPart() is null);
        scene.AddStep("note the stand's level", () => level = StandLevel);
        TapHighlight(EGuideModel.BuyFirstFuniture, "Furniture1/Pedestal", "03-mask-first-stand");
        TapHighlight(EGuideModel.BuyFirstFuniture, "FloatView/UpgradeButton", "04-card-upgrade-lit");
        scene.AddUntilStep("the first guide ends with the stand one level up", () => Guides?.CurModel != EGuideModel.BuyFirstFuniture
            && StandLevel == level + 1, TimeSpan.FromSeconds(5));
        scene.AddAssert("the first guide is marked done", static () => Guides?.CheckModelCompleted(EGuideModel.BuyFirstFuniture) == true
            && GameUtils.GetInt(nameof(EGuideModel.BuyFirstFuniture)) == 1);
        Settle("the shop shows again");
        // the card stays open over the floor, and whether its upgrade can be paid (its button's green, the stand's
        // mark) depends on the coin the first customers brought by now: checked, not compared
        steps.CheckedShot("05-first-guide-done");
        // the first coins start the walk to the first hire
        scene.AddUntilStep("the bonus guide starts", static () => Guides?.CurModel == EGuideModel.BuyFirstLevelBouns, TimeSpan.FromSeconds(120));
        scene.AddStep("count the hires", () => hires = Hires());
        TapHighlight(EGuideModel.BuyFirstLevelBouns, "MainView/Left/LevelBonus", "06-bonus-button");
        TapHighlight(EGuideModel.BuyFirstLevelBouns, "LevelBounsView/List/1/Buy", "07-bonus-panel-hire");
        TapHighlight(EGuideModel.BuyFirstLevelBouns, "LevelBounsView/Panel/Close", "08-bonus-panel-close");
        // the packed hire stands where the run's floor let it (a few tens of pixels apart from run to run)
        TapHighlight(EGuideModel.BuyFirstLevelBouns, "Employee/PreBody", "09-packed-hire", wanders: true);
        scene.AddUntilStep("the bonus guide ends with the hire unpacked", () => Guides?.CurModel != EGuideModel.BuyFirstLevelBouns
            && Hires() > hires, TimeSpan.FromSeconds(5));
        scene.AddAssert("the bonus guide is marked done and its panel is closed", static () => Guides?.CheckModelCompleted(EGuideModel.BuyFirstLevelBouns) == true
            && Open<IdleGarrow.Store.LevelBounsView>() is null && Open<GuideMaskView>() is null);
        scene.AddWaitStep("the hire walks in", TimeSpan.FromSeconds(1));
        Shot("10-hire-unpacked");

        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "GuideScript", PassedLine, done);
        return scene;
    }

    // the guide's hand bobs a few pixels in real time: its rectangle and the bob's room are left out of the comparison
    internal static IEnumerable<Rect> GuideHand() => Open<GuideClickView>() is { GameObject.ActiveInHierarchy: true, HandScreen: { Width: > 0 } hand }
        ? [new Rect(hand.X - 10, hand.Y - 10, hand.Width + 20, hand.Height + 20)] : [];

    // the hole over a target that stands a little apart from run to run, its hand and the room it may move in
    private static IEnumerable<Rect> HoleRoom() => Open<GuideClickView>() is { GameObject.ActiveInHierarchy: true } v
        ? [new Rect(v.HoleScreen.X - 90, v.HoleScreen.Y - 90, v.HoleScreen.Width + 180, v.HoleScreen.Height + 180), .. GuideHand()] : [];

    // taps the dialog on, a beat between taps (the dialog takes taps only after its guard), until it has closed
    private static Func<bool> TapDialog(ScriptOverlayInput input) => TutorialSteps.TapEveryBeat(input,
        static () => Open<SystemDialogView>() is null,
        static () => Open<SystemDialogView>() is { ClickArea: { } area } ? RectTransformUtility.GetScreenRect(area).Center : null);

    private const string FirstBox = "Furniture1/Part1";

    // a packed part still shown on the floor, if any
    private static FurniturePartController? PackedPart()
    {
        if (SceneFurnituresController.Of(Arch) is not { } furnitures)
            return null;
        foreach (var piece in furnitures.furnitures)
        {
            if (piece is null)
                continue;
            foreach (var part in piece.furnitureParts)
            {
                if (part is not null && part.CheckCanUnPack())
                    return part;
            }
        }
        return null;
    }

    // the hires on the floor that are unpacked (a packed hire's box is tapped open)
    private static int Hires()
    {
        if (Arch.GetSystem<CharacterSystem>(autoCreate: false) is not { } characters)
            return 0;
        var n = 0;
        foreach (var c in characters.GetEmployeeList())
        {
            if (c is EmployeeController { IsClickable: false })
                n++;
        }
        return n;
    }
}
