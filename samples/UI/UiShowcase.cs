/*
 * Builds a demo screen in a container of its own and scripts a test over it. Build registers the
 * panel template, makes the new container current and opens the panel; OpenConfirm puts a dialog
 * over it whose callback stores Answer and raises a toast. CreateVisualTest chains these into
 * steps that share captured locals, so the steps depend on their order. RegisterTemplate describes
 * the panel's node tree in code and sets the component fields that ShowcasePanel and ShowcaseCell
 * read.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.UI;

/// <summary>
/// The UI framework on one screen: a panel with a 500-row recycled list of icons, a confirm dialog over it, a toast.
/// Tests run its script headless; the desktop shows it with --entry UiShowcaseEntry.
/// </summary>
public sealed class UiShowcase
{
    private UiShowcase(IArchitecture arch, UISystem ui, ShowcasePanel panel)
    {
        Arch = arch;
        Ui = ui;
        Panel = panel;
    }

    public IArchitecture Arch { get; }

    public UISystem Ui { get; }

    public ShowcasePanel Panel { get; }

    /// <summary>
    /// Null until the dialog calls back, so the script can tell "no answer yet" from a refusal
    /// (false).
    /// </summary>
    public bool? Answer { get; private set; }

    /// <summary>Builds the showcase in its own container (the host loop and the UI system) in the current runtime.</summary>
    public static UiShowcase Build()
    {
        EngineRuntime.Current.Rendering.ScreenClearColor = new Color32(41, 61, 92, 255);
        RegisterTemplate();
        var arch = new Architecture();
        arch.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        arch.RegisterSystem(ui);
        // the toasts go under the current container's UI root
        Architecture.CurrentArchitecture = arch;
        // Ties the panel type to the path registered above; both must be in place before OpenPanel
        // looks for the template.
        ui.AddPanelLoadPath<ShowcasePanel>(ShowcasePanel.TemplatePath);
        var panel = ui.OpenPanel<ShowcasePanel>()!;
        return new UiShowcase(arch, ui, panel);
    }

    /// <summary>
    /// Returns the open view at once; the callback runs later, when the player answers. Crate #251
    /// is the row at index 250, the one the script jumps to, and its cell shows 251 * 125.5 =
    /// 31,500.5, so keep the text in step with the price formula in ShowcaseCell.
    /// </summary>
    public DefaultConfirmView OpenConfirm() => Ui.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
    {
        title = GameUtils.GetText("24100", "Buy crate #251?"),
        content = GameUtils.GetText("24101", "It costs 31,500 coins. Your shop keeps every crate you buy."),
        callBack = ok =>
        {
            Answer = ok;
            MessageBox.Create(ok ? GameUtils.GetText("24102", "Crate bought!") : GameUtils.GetText("24103", "Maybe later"));
        },
    })!;

    /// <summary>The script: open the list, jump into it, confirm over it with a real tap, screenshot.</summary>
    public static VisualTestScene CreateVisualTest(string? screenshotPath = null, string? dialogShotPath = null)
    {
        // Assigned when the steps run, not while the scene is being composed, which is why the
        // later steps read both through lambdas.
        UiShowcase? s = null;
        DefaultConfirmView? dialog = null;
        var scene = new VisualTestScene();
        scene.AddStep("build the showcase", () => s = Build())
            .AddWaitStep("lay out", TimeSpan.FromSeconds(0.05))
            .AddAssert("the list holds 500 rows and only a screenful of cell objects", () =>
                s!.Panel.list!.Count == 500 && s.Panel.list.scrollRect!.Content!.ChildCount < 20)
            .AddStep("jump to row 250", () => s!.Panel.list!.GoToCellPos(250))
            .AddAssert("row 250 has a cell", () => s!.Panel.list!.GetCellSceneObject(250) is not null)
            .AddStep("open the confirm dialog", () => dialog = s!.OpenConfirm())
            .AddWaitStep("draw", TimeSpan.FromSeconds(0.05))
            .AddAssert("the dialog sorts above the panel", () =>
                dialog!.GetSortingOrder() == 100 && s!.Panel.GetSortingOrder() == 0);
        // Has to be added before the OK step, while the dialog is still open.
        if (dialogShotPath is not null)
            scene.AddScreenshotStep("screenshot of the dialog", dialogShotPath);
        // Press and lift are separate steps, so a scripted pointer goes down in one and up in
        // another. The answer is awaited first, then the closing of the dialog and a second resume
        // of the panel.
        scene.AddStep("press OK", () => Tap(dialog!.okBtn!))
            .AddWaitStep("release", TimeSpan.Zero)
            .AddStep("lift", () => Lift())
            .AddUntilStep("the answer came back", () => s!.Answer == true, TimeSpan.FromSeconds(1))
            .AddUntilStep("the dialog closed and the panel below resumed", () =>
                s!.Ui.GetOpenedPanel<DefaultConfirmView>() is null && s.Panel.Resumes >= 2, TimeSpan.FromSeconds(2))
            .AddWaitStep("let the toast rise", TimeSpan.FromSeconds(0.1));
        if (screenshotPath is not null)
            scene.AddScreenshotStep("screenshot", screenshotPath);
        return scene;
    }

    // a real tap through the event system where the input is scripted (headless), a direct press in a window
    private static void Tap(Button button)
    {
        // A scripted source without a parent canvas also takes the direct press, since the screen
        // point is worked out against the root canvas.
        if (InputSystem.Current.Source is ScriptedInput input && button.Transform.GetComponentInParent<Canvas>() is { } canvas)
            input.Press(RectTransformUtility.WorldToScreenPoint(null, button.Transform.Position, canvas.RootCanvas));
        else
            button.Press();
    }

    private static void Lift()
    {
        // Does nothing in a window, where Tap pressed the button directly and no scripted pointer
        // is down.
        if (InputSystem.Current.Source is ScriptedInput input)
            input.Release();
    }

    private static void RegisterTemplate()
    {
        // Build may run more than once in a process; later calls keep the template that is already
        // registered.
        if (Templates.Exists(ShowcasePanel.TemplatePath))
            return;
        UiTemplates.RegisterUi(ShowcasePanel.TemplatePath, b =>
        {
            b.Stretch().Canvas(0).Image(null, UiLook.Sky);
            b.Child("Title", out var title, t => t.TopBar(160).Label("Garrow Supply Co.", 64, UiLook.Paper, bold: true));
            b.Child("Board", out var board, p => p.Stretch(40, 60, 40, 200).Panel());
            board.Child("List", out var listNode, l => l.Stretch(20, 20, 20, 20).Mask().Image(UiLook.PanelSprite, UiLook.Muted));
            // Anchored along the top edge with a top-left pivot, so the content hangs from the top
            // of the list and extends downward as it gets taller.
            listNode.Child("Content", out var content, c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Size(0, 0));
            content.Child("Cell", out var cell, c => c.Size(960, 130).Image(UiLook.PanelSprite, UiLook.Paper));
            cell.Child("Icon", out var icon, i => i.Anchor(TextAnchor.MiddleLeft).Pos(20, 0).Size(96, 96).Image(null, Color.White, raycastTarget: false));
            cell.Child("Name", out var name, n => n.Anchor(TextAnchor.MiddleLeft).Pos(140, 0).Size(500, 90).Label("", 44, UiLook.Ink, TextAnchor.MiddleLeft, bold: true));
            cell.Child("Price", out var price, n => n.Anchor(TextAnchor.MiddleRight).Pos(-30, 0).Size(300, 90).Label("", 40, UiLook.Accent, TextAnchor.MiddleRight));
            // The fields are wired by hand. ShowcaseCell skips a null label or price, so a
            // forgotten assignment shows up as blank text and not as an error.
            var row = cell.GameObject.AddComponent<ShowcaseCell>();
            row.icon = icon.GameObject.AddComponent<DynamicTextureHolder>();
            row.label = name.GameObject.GetComponent<Text>();
            row.price = price.GameObject.GetComponent<Text>();
            var scroll = listNode.GameObject.AddComponent<ScrollRect>();
            scroll.Content = content.Rect;
            scroll.Horizontal = false;
            var list = listNode.GameObject.AddComponent<ShowcaseList>();
            list.cell = row;
            // With cells 130 high, this gap puts the rows 142 apart.
            list.Spacing = new Vector2(0, 12);
            list.paddingTop = 10;
            list.paddingLeft = 10;
            var panel = b.GameObject.AddComponent<ShowcasePanel>();
            // InitWithPanelData returns early when this is null, so without it the panel would
            // open with no rows.
            panel.list = list;
            panel.title = title.GameObject.GetComponent<Text>();
        });
    }
}
