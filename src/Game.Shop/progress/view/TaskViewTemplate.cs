/*
 * Builds the task bar panel in code and registers it under a template path. EnsureRegistered hands
 * Build to the template registry as a callback; Build then lays out a strip with a total bar and
 * task items above a card with the task's icon, text, progress, reward and button. After the nodes
 * exist, Build adds the TaskView component and fills its fields from them, partly by looking up
 * child names, so layout and wiring must change together. BuildItem makes the item nodes for the
 * strip.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace IdleGarrow.Progress;

/// <summary>The task bar's template at "UI/Prefab/TaskView", in the shared look.</summary>
public static class TaskViewTemplate
{
    /// <summary>
    /// The last part of the path comes from the class name, so renaming TaskView also changes the
    /// path this template registers under.
    /// </summary>
    public static string Path => UISystem.PanelPath(nameof(TaskView));

    // the bar sits right under the resource bar and leaves the rest of the screen to the floor and the columns
    public const float Top = -150, StripHeight = 130, Gap = 10, CardHeight = 200, Height = StripHeight + Gap + CardHeight;

    // the card's greens: a light fill under the dark progress text, a deep mark under the white tick (each 5:1 or more)
    private static readonly Color barGreen = new(0.4f, 0.76f, 0.5f, 1), markGreen = new(0.12f, 0.48f, 0.26f, 1);

    public static void EnsureRegistered()
    {
        // A path that already exists is left alone, so repeated calls do not register it twice.
        if (!Templates.Exists(Path))
            UiTemplates.RegisterUi(Path, Build);
    }

    private static void Build(UiBuilder b)
    {
        // the panel covers the screen but only the bar takes taps
        b.Stretch().Canvas(0);
        // Anchor and pivot both sit at the top centre, so offsets run downward: the root spans
        // from 150 to 490 below the panel's top edge (150 + 340).
        b.Child("TaskRoot", out var root, r => r.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Pos(0, Top).Size(1020, Height));

        root.Child("Strip", out var strip, s => s.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, 0).Size(1020, StripHeight).Panel(new Color(0.16f, 0.24f, 0.36f, 0.85f)));
        strip.Child("BarNode", out var barNode, n => n.Anchor(TextAnchor.MiddleCenter).Pos(0, -12).Size(840, 30).ProgressBar(0, out _, UiLook.Gold));
        // Zero size makes this a bare centre point, so items placed under it are measured from the
        // middle of the strip.
        strip.Child("Content", out var content, c => c.Anchor(TextAnchor.MiddleCenter).Pos(0, 0).Size(0, 0));
        content.Child("ItemTemplate", out var itemNode, i => i.Size(100, 100).Active(false));
        var item = BuildItem(itemNode);
        // Unlike ItemTemplate this node stays active, and Group gives it the CanvasGroup that the
        // wiring below reads.
        content.Child("ChangeTemp", out var tempNode, i => i.Size(100, 100).Group());
        var temp = BuildItem(tempNode);

        // The card starts 130 + 10 = 140 under the root's top and is 200 high, so it ends at 340,
        // exactly Height.
        root.Child("Card", out var card, c => c.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -(StripHeight + Gap)).Size(1020, CardHeight).Panel(UiLook.Paper));
        // a side anchor sets the pivot on that side: a position is the left edge, so the icons end before their texts
        card.Child("IconBack", out var iconBack, i => i.Anchor(TextAnchor.MiddleLeft).Pos(20, 0).Size(136, 136).Image(UiLook.BadgeSprite, UiLook.Muted, raycastTarget: false));
        iconBack.Child("Icon", out var icon, i => i.Stretch(14, 14, 14, 14).Image(null, Color.White, raycastTarget: false));
        // The left edge 176 is the icon's 20 + 136 plus a gap of 20; the progress bar below uses
        // the same edge and width.
        card.Child("Desc", out var desc, d => d.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(176, -14).Size(520, 90).Label("", 36, UiLook.Ink, TextAnchor.MiddleLeft, bold: true));
        card.Child("CardBar", out var cardBar, c => c.Anchor(TextAnchor.LowerLeft).Pivot(0, 0).Pos(176, 22).Size(520, 50).ProgressBar(0, out _, barGreen));
        cardBar.Child("ProgressText", out var progress, p => p.Stretch().Label("", 32, UiLook.Ink, bold: true));
        card.Child("Reward", out var reward, r => r.Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(-24, -10).Size(260, 70));
        reward.Child("Icon", out var rewardIcon, i => i.Anchor(TextAnchor.MiddleLeft).Pos(4, 0).Size(64, 64).Image(null, Color.White, raycastTarget: false));
        reward.Child("Amount", out var amount, a => a.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(76, 0).Size(176, 64).Label("", 40, UiLook.Ink, TextAnchor.MiddleLeft, bold: true));
        card.Child("Button", out var buttonNode, n => n.Anchor(TextAnchor.LowerRight).Pivot(1, 0).Pos(-24, 16).Size(260, 86).Button(null, "Go", new Color(0.1f, 0.48f, 0.24f, 1), 40));
        card.Child("FinishMark", out var mark, m => m.Anchor(TextAnchor.UpperLeft).Pos(34, -34).Size(56, 56).Badge("✓", markGreen, 36).Active(false));
        // Shares its centre with the icon badge: 3 + 170 / 2 and 20 + 136 / 2 are both 88. Moving
        // or resizing one means recomputing the other.
        card.Child("Burst", out var burst, m => m.Anchor(TextAnchor.MiddleLeft).Pos(3, 0).Size(170, 170).Image(UiLook.BadgeSprite, new Color(1, 0.85f, 0.3f, 0.45f), raycastTarget: false).Active(false));

        var view = b.GameObject.AddComponent<TaskView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        view.taskRoot = root.GameObject;
        view.stripNode = strip.GameObject;
        view.barNode = barNode.Rect;
        // The fill is found by child name; if the bar has no child "Fill", the field silently
        // stays null. The card's bar and the button's "Label" are looked up the same way.
        view.totalBarFill = barNode.GameObject.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        view.contentNode = content.Rect;
        view.itemTemplate = item;
        view.changeTempItem = temp;
        view.changeTempGroup = tempNode.GameObject.GetComponent<CanvasGroup>();
        view.cardNode = card.GameObject;
        view.cardBackground = card.GameObject.GetComponent<Image>();
        view.taskIcon = icon.GameObject.AddComponent<DynamicTextureHolder>();
        view.descText = desc.GameObject.GetComponent<Text>();
        view.cardBarFill = cardBar.GameObject.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        view.progressText = progress.GameObject.GetComponent<Text>();
        view.rewardIcon = rewardIcon.GameObject.AddComponent<DynamicTextureHolder>();
        view.rewardText = amount.GameObject.GetComponent<Text>();
        view.button = buttonNode.GameObject.GetComponent<Button>();
        view.buttonText = buttonNode.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        view.finishMark = mark.GameObject;
        view.finishBurst = burst.GameObject;
        view.motion = b.GameObject.AddComponent<TaskBarMotion>();
        // Starts disabled, so a built panel does not run the motion until something enables it.
        view.motion.Enabled = false;
    }

    /// <summary>
    /// Fills a node the caller has already sized, and leaves its active state as the caller set it:
    /// hidden for ItemTemplate, shown for ChangeTemp.
    /// </summary>
    private static TaskProgressItem BuildItem(UiBuilder node)
    {
        node.Child("Back", b => b.Stretch().Image(UiLook.BadgeSprite, UiLook.Paper, raycastTarget: false));
        node.Child("Icon", out var icon, i => i.Stretch(12, 12, 12, 12).Image(null, Color.White, raycastTarget: false));
        node.Child("Finish", out var finish, f => f.Anchor(TextAnchor.LowerRight).Size(40, 40).Badge("✓", markGreen, 26).Active(false));
        var item = node.GameObject.AddComponent<TaskProgressItem>();
        item.eventIcon = icon.GameObject.AddComponent<DynamicTextureHolder>();
        item.finishNode = finish.GameObject;
        item.Enabled = false;
        return item;
    }
}
