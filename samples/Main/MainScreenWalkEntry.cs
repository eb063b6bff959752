using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Main;

/// <summary>
/// A new player's walk over the main screen of the real shop floor, by taps (desktop: --entry MainScreenWalkEntry):
/// on a fresh folder the tutorial first, then every control shown on the four standing views is tapped in turn, what
/// it did is logged (a panel opened, the "not open yet" bubble, a tab turned, the camera moved, or nothing) and the
/// back key closes what it opened. "--game-walk-demo-save" first writes a level-2 save. "--game-walk-shots DIR" saves the main screen and each control's answer as
/// pictures. A control that answers with nothing is logged as an error line and the run exits 1.
/// </summary>
public sealed class MainScreenWalkEntry : IGameEntry
{
    public const string ShotsOption = "--game-walk-shots";

    /// <summary>Writes a level-2 save first (the task showcase's), so the walk meets every strip a level-2 screen shows.</summary>
    public const string DemoSaveOption = "--game-walk-demo-save";

    /// <summary>The line the walk logs when every control answered.</summary>
    public const string PassedLine = "every control answered";

    /// <summary>The most controls the walk taps (the screen shows fewer).</summary>
    public const int MaxControls = 48;

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // the task showcase's start hook writes the level-2 save and runs the shop's own start on the real floor
        if (context.Args.Contains(DemoSaveOption))
            GameArchitecture.Interface.RegisterUtility<IGameStartHook>(new Garrow.Samples.Progress.TaskViewShowcase(demoSave: true, script: false));
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var input = ScriptRun.TakeInput(context);
        var shots = ScriptRun.Option(context.Args, ShotsOption);
        var silent = new List<string>();
        var script = Build(input, shots, silent, ScriptRun.Option(context.Args, "--screenshot"), () =>
        {
            if (silent.Count > 0)
                context.ExitCode = 1;
            context.QuitRequested = true;
        });
        ScriptRun.Attach(context, script, "MainWalk");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    /// <summary>The tappable controls shown on the standing views, top to bottom, left to right.</summary>
    public static List<(string Name, Selectable Control)> Controls(UISystem ui)
    {
        var found = new List<(string Name, Selectable Control, Rect At)>();
        foreach (var view in new AbstractBasePanel?[] { ui.GetOpenedPanel<ResourcesView>(), ui.GetOpenedPanel<TaskView>(), ui.GetOpenedPanel<MainView>(), ui.GetOpenedPanel<MainTopView>() })
        {
            if (view is null)
                continue;
            foreach (var s in view.GameObject.GetComponentsInChildren<Selectable>())
            {
                if (!s.GameObject.ActiveInHierarchy || !s.Interactable || s.Transform is not RectTransform rt)
                    continue;
                var at = RectTransformUtility.GetScreenRect(rt);
                if (at.Width < 4 || at.Height < 4)
                    continue;
                found.Add((view.GetType().Name + ":" + s.GameObject.Name, s, at));
            }
        }
        found.Sort((a, b) => a.At.Y != b.At.Y ? a.At.Y.CompareTo(b.At.Y) : a.At.X.CompareTo(b.At.X));
        return found.Take(MaxControls).Select(f => (f.Name, f.Control)).ToList();
    }

    private sealed class Before
    {
        public HashSet<AbstractBasePanel> Panels = [];
        public (string TextId, Vector3 Position)? Bubble;
        public bool AnyTab;
        public Vector3 Camera;
        public int Toggles;
        public bool Advert;
    }

    /// <summary>The stand-in advert showing now, or null.</summary>
    private static VARNIX.AdPlaceholder? Advert() => VARNIX.AdPlaceholder.Showing();

    private static int ToggleMask(UISystem ui)
    {
        var mask = 0;
        var i = 0;
        foreach (var view in new AbstractBasePanel?[] { ui.GetOpenedPanel<MainView>(), ui.GetOpenedPanel<MainTopView>() })
        {
            if (view is null)
                continue;
            foreach (var t in view.GameObject.GetComponentsInChildren<Toggle>())
            {
                if (t.IsOn)
                    mask |= 1 << (i % 30);
                i++;
            }
        }
        return mask;
    }

    private static Before Take(UISystem ui) => new()
    {
        Panels = [.. ui.OpenedPanels],
        Bubble = NotOpenYet.Last,
        AnyTab = ui.GetOpenedPanel<MainTopView>() is { AnyTabOn: true },
        Camera = IdleGarrow.Shop.CameraController.Of(Arch)?.TouchCamera?.Transform.Position ?? default,
        Toggles = ToggleMask(ui),
        Advert = Advert() is not null,
    };

    /// <summary>What a tap did, by comparing the screen after it with the screen before; null when it did nothing.</summary>
    private static string? Answer(UISystem ui, Before before)
    {
        var opened = ui.OpenedPanels.Where(p => !before.Panels.Contains(p) && !p.IsClosing).Select(p => p.GetType().Name).ToList();
        if (opened.Count > 0)
            return "opened " + string.Join(", ", opened);
        if (Advert() is not null && !before.Advert)
            return "showed the test advert";
        if (NotOpenYet.Last != before.Bubble)
            return "the 'not open yet' bubble";
        if (before.Panels.Any(p => p.IsClosing || !ui.OpenedPanels.Contains(p)))
            return "closed a panel";
        if ((ui.GetOpenedPanel<MainTopView>() is { AnyTabOn: true }) != before.AnyTab || ToggleMask(ui) != before.Toggles)
            return "turned a tab";
        var cam = IdleGarrow.Shop.CameraController.Of(Arch)?.TouchCamera?.Transform.Position ?? default;
        if (Vector3.Distance(cam, before.Camera) > 0.01f)
            return "moved the camera";
        return null;
    }

    private static string SlotPicture(string shots, int slot) =>
        Path.Combine(shots, (slot + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".png");

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, List<string> silent, string? lastFrame = null, Action? done = null)
    {
        var scene = new VisualTestScene();
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("picture " + name, Path.Combine(shots, name + ".png"));
        }
        var controls = new List<(string Name, Selectable Control)>();
        Before? before = null;

        scene.AddUntilStep("the level is up", static () => IdleGarrow.Shop.GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true },
            TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        TutorialSteps.Add(scene, input, TimeSpan.FromSeconds(120));
        scene.AddStep("the welcome-back panel, if any, closes", static () => Ui?.ClosePanel<OfflineEarningsView>());
        scene.AddWaitStep("the main screen shows", TimeSpan.FromSeconds(0.8));
        Shot("00-main");
        scene.AddStep("list the controls", () =>
        {
            controls.AddRange(Controls(Ui!));
            Log.Info("[MainWalk] " + controls.Count + " controls: " + string.Join(", ", controls.Select(c => c.Name)));
        });
        for (var i = 0; i < MaxControls; i++)
        {
            var slot = i;
            var waited = 0;
            // a view that was just closed may show the control again a little later (the columns come back)
            // (and the furniture card a glide opened at its end hides the columns: it is closed again)
            scene.AddUntilStep("control " + slot + " is shown", () =>
            {
                if (slot >= controls.Count || controls[slot].Control.IsDestroyed || controls[slot].Control.GameObject.ActiveInHierarchy)
                    return true;
                IdleGarrow.Progress.FloatPanel.Hide(Arch);
                return ++waited > 120;
            }, TimeSpan.FromSeconds(10));
            scene.AddStep("tap control " + slot, () =>
            {
                if (slot >= controls.Count)
                    return;
                if (controls[slot].Control.IsDestroyed || !controls[slot].Control.GameObject.ActiveInHierarchy)
                {
                    Log.Info("[MainWalk] " + (slot + 1) + " " + controls[slot].Name + ": not shown any more");
                    return;
                }
                before = Take(Ui!);
                input.PressAt(RectTransformUtility.GetScreenRect((RectTransform)controls[slot].Control.Transform).Center);
            });
            scene.AddStep("release control " + slot, input.Release);
            scene.AddWaitStep("it answers", TimeSpan.FromSeconds(slot < controls.Count ? 0.7 : 0));
            // the pictures of unused slots are removed at the end
            if (shots is not null)
                scene.AddScreenshotStep("picture " + slot, SlotPicture(shots, slot));
            scene.AddStep("note what control " + slot + " did, then back", () =>
            {
                if (slot >= controls.Count || before is null)
                    return;
                var answer = Answer(Ui!, before);
                before = null;
                if (answer is null)
                {
                    silent.Add(controls[slot].Name);
                    Log.Error("[MainWalk] " + (slot + 1) + " " + controls[slot].Name + ": nothing");
                }
                else
                    Log.Info("[MainWalk] " + (slot + 1) + " " + controls[slot].Name + ": " + answer);
                for (var n = 0; n < 4 && BackKey.TopPanel(Ui!) is not null; n++)
                    Ui!.ClosePanel(BackKey.TopPanel(Ui!)!.GetType());
                if (Ui!.GetOpenedPanel<MainTopView>() is { AnyTabOn: true } top)
                    top.CloseAll();
                IdleGarrow.Progress.FloatPanel.Hide(Arch);
            });
            // the test advert is ended as a player would: Esc (the back key) closes it, as its cross does
            scene.AddStep("Esc on an advert of control " + slot, () => input.SetKey(Key.Escape, slot < controls.Count && Advert() is not null));
            scene.AddStep("release Esc", () => input.SetKey(Key.Escape, false));
            scene.AddUntilStep("no advert stays after Esc", () => Advert() is null, TimeSpan.FromSeconds(3));
            scene.AddUntilStep("the closing panels are gone", () => slot >= controls.Count || !Ui!.OpenedPanels.Any(p => p.IsClosing), TimeSpan.FromSeconds(5));
            scene.AddWaitStep("the screen settles", TimeSpan.FromSeconds(slot < controls.Count ? 0.5 : 0));
        }
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        scene.AddStep("the walk ends", () =>
        {
            for (var i = controls.Count; shots is not null && i < MaxControls; i++)
                File.Delete(SlotPicture(shots, i));
            Log.Info("[MainWalk] " + (silent.Count == 0 ? PassedLine : silent.Count + " controls did nothing: " + string.Join(", ", silent)));
            done?.Invoke();
        });
        return scene;
    }
}
