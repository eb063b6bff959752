/*
 * Builds the object trees of the UI root, the dialogs, the description bubbles, the toasts and the
 * flying icons in code, and puts them in the engine's template registry. RegisterAll, run by
 * EnsureRegistered, gives the registry a builder for a path; RegisterUi wraps a builder so that it
 * starts from a rect-transform root on the UI layer. A panel builder makes its children first,
 * then adds the view component to the root and fills the view's fields from those children.
 * PanelRoot, MakeButton, LabelAt and CloseAni make the parts the dialogs have in common. Positions
 * count from the parent's centre with y upwards, so moving or resizing one part means checking its
 * neighbours' numbers too.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

public static partial class UiTemplates
{
    /// <summary>
    /// PanelRoot has a parameter of the same name, which is why it reads this field as
    /// UiTemplates.dim.
    /// </summary>
    private static readonly Color dim = new(0, 0, 0, 0.55f);
    /// <summary>
    /// Shared by the toasts, the bubble box and arrow, and the box of the busy panels, so a change
    /// here recolours them together.
    /// </summary>
    private static readonly Color toastBack = new(0.13f, 0.16f, 0.22f, 0.92f);

    /// <summary>
    /// The UI root goes in first. EnsureRegistered treats the presence of that path, together with
    /// its own flag, as proof that the set is registered, so a nested call made by a later step
    /// returns at once instead of registering again.
    /// </summary>
    static partial void RegisterAll()
    {
        Templates.Register(UISystem.UiRootPath, root =>
        {
            // the root template is one rect-transform object: its canvas is the parent of every panel
            root.Layer = UiBuilder.UiLayer;
            // The same steps as in RegisterUi, except that the child is named "UiRoot" whatever
            // the template's own name is. BuildRoot then puts the canvas, the scaler and the
            // camera on this child and not on the plain object above it.
            var b = UiBuilder.Create("UiRoot", root.Transform);
            BuildRoot(b.GameObject);
        });
        // The paths are made from the view's class name, so renaming a view class moves its
        // template as well. A path kept elsewhere as text would then miss it.
        RegisterUi(UISystem.PanelPath(nameof(DefaultConfirmView)), BuildConfirm);
        RegisterUi(UISystem.PanelPath(nameof(ToggleConfirmView)), BuildToggleConfirm);
        // The bubbles share one builder; the two numbers are the width and height of the box, and
        // the texts inside are sized from them.
        RegisterUi(UISystem.PanelPath(nameof(CommonDescView)), b => BuildBubble<CommonDescView>(b, 520, 160));
        RegisterUi(UISystem.PanelPath(nameof(CommonItemDescView)), b => BuildBubble<CommonItemDescView>(b, 560, 220));
        RegisterUi(UISystem.PanelPath(nameof(CommonPropertyDescView)), b => BuildBubble<CommonPropertyDescView>(b, 600, 360));
        RegisterUi(UISystem.PanelPath(nameof(IapWaitingView)), BuildBusy<IapWaitingView>);
        RegisterUi(UISystem.PanelPath(nameof(IapWaitingFixView)), BuildBusy<IapWaitingFixView>);
        RegisterUi(UISystem.PanelPath(nameof(TapView)), BuildTap);
        // The name given to Child and the name given to Find must match: the result is used
        // without a null check, so a mismatch fails when the row is built.
        RegisterUi(PropertyRowPath, b => b.Size(520, 48).Child("Label", l => l.Stretch().Label("", 30, UiLook.Paper, TextAnchor.MiddleLeft))
            .With<PropertyRow>(r => r.label = b.Rect.Find("Label")!.GameObject.GetComponent<Text>()));
        RegisterToasts();
        RegisterUi(FlyItem.TemplatePath, BuildFly);
        ViewWidgets.RegisterTemplates();
    }

    /// <summary>The property row of the property bubble.</summary>
    public const string PropertyRowPath = "UI/Prefab/Widget/Common/PropertyRow";

    /// <summary>A full-screen panel root: its own sorting canvas and a dimmed backdrop that takes the touches.</summary>
    private static void PanelRoot(UiBuilder b, bool dim = true)
    {
        // Without the dimming the image is fully transparent but still present, so the panel goes
        // on catching touches while the view behind it stays clearly visible.
        b.Stretch().Canvas(0).Image(null, dim ? UiTemplates.dim : new Color(0, 0, 0, 0));
    }

    /// <summary>
    /// Makes a 340 by 110 button with its label stretched inside it. The label is handed back
    /// through the out parameter so that the caller can give it to the view, which may replace the
    /// text written here.
    /// </summary>
    private static CustomButton MakeButton(UiBuilder parent, string name, string label, Color color, Vector2 pos, out Text text)
    {
        parent.Child(name, out var child, c => c.Size(340, 110).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, color)
            .Child("Text", t => t.Stretch(8, 4, 8, 4).Label(label, 42, Color.White, bold: true)));
        var button = child.GameObject.AddComponent<CustomButton>();
        // The image was added by the chain above, so it exists by the time it is looked up as the
        // button's graphic.
        button.TargetGraphic = child.GameObject.GetComponent<Image>();
        button.waitTime = 0.3f;
        text = child.Rect.Find("Text")!.GameObject.GetComponent<Text>()!;
        return button;
    }

    /// <summary>
    /// Makes an empty label and returns its text for the view to fill. A null colour becomes
    /// UiLook.Ink. The position comes before the box, the reverse of ViewWidgets.TextOn; both are
    /// Vector2, so swapping them still compiles.
    /// </summary>
    private static Text LabelAt(UiBuilder parent, string name, int size, Vector2 pos, Vector2 box, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        parent.Child(name, out var c, t => t.Size(box.X, box.Y).Pos(pos.X, pos.Y).Label("", size, color ?? UiLook.Ink, align, bold));
        return c.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// The child is not handed back to the builder, so code that wants it has to find it under this
    /// name.
    /// </summary>
    private static void CloseAni(UiBuilder b) => b.Child("CloseAni", c => c.Stretch().Active(false));

    /// <summary>
    /// The panel is 620 high and so runs from -310 to 310. The title fills 185 to 275, the content
    /// -90 to 170 and the button row -270 to -150, which leaves 40 units free at the foot.
    /// </summary>
    private static void BuildConfirm(UiBuilder b)
    {
        PanelRoot(b);
        CloseAni(b);
        b.Child("Panel", out var panel, p => p.Size(860, 620).Panel());
        var title = LabelAt(panel, "Title", 54, new Vector2(0, 230), new Vector2(780, 90), bold: true);
        var content = LabelAt(panel, "Content", 38, new Vector2(0, 40), new Vector2(760, 260));
        panel.Child("Buttons", out var row, r => r.Size(760, 120).Pos(0, -210));
        // At 190 to either side, the 340 wide buttons cover 20 to 360 and -360 to -20: a gap of 40
        // between them and 20 spare at both ends of the 760 wide row.
        var ok = MakeButton(row, "OkBtn", "OK", UiLook.Accent, new Vector2(190, 0), out var okText);
        var cancel = MakeButton(row, "CancelBtn", "Cancel", UiLook.Danger, new Vector2(-190, 0), out var cancelText);
        var v = b.GameObject.AddComponent<DefaultConfirmView>();
        v.titleTxt = title;
        v.contentTxt = content;
        v.okBtn = ok;
        v.cancelBtn = cancel;
        v.okText = okText;
        v.cancelText = cancelText;
    }

    /// <summary>
    /// Like BuildConfirm, but 80 units higher to make room for the toggle line. The content ends at
    /// -20, the toggle runs from -110 to -30 and the button row from -310 to -190.
    /// </summary>
    private static void BuildToggleConfirm(UiBuilder b)
    {
        PanelRoot(b);
        CloseAni(b);
        b.Child("Panel", out var panel, p => p.Size(860, 700).Panel());
        var title = LabelAt(panel, "Title", 54, new Vector2(0, 270), new Vector2(780, 90), bold: true);
        var content = LabelAt(panel, "Content", 38, new Vector2(0, 90), new Vector2(760, 220));
        panel.Child("Toggle", out var toggle, t => t.Size(600, 80).Pos(0, -70));
        // The box spans -292 to -228 in the 600 wide line. The tip, 520 wide around 40, starts at
        // -220 and ends at 300, exactly the line's right edge.
        toggle.Child("Box", out var box, x => x.Size(64, 64).Pos(-260, 0).Image(UiLook.ButtonSprite, UiLook.Muted));
        // The mark takes no touches, so a press on it lands on the box, whose image is the toggle
        // button's graphic. It is kept apart as selectFlag so that the view can switch it without
        // touching the box.
        box.Child("Flag", out var flag, f => f.Size(40, 40).Image(UiLook.BadgeSprite, UiLook.Accent, raycastTarget: false));
        var tip = LabelAt(toggle, "Tip", 34, new Vector2(40, 0), new Vector2(520, 70), align: TextAnchor.MiddleLeft);
        var toggleBtn = box.GameObject.AddComponent<CustomButton>();
        toggleBtn.TargetGraphic = box.GameObject.GetComponent<Image>();
        // Here the layout places the buttons, so they are made at zero and their creation order
        // decides which stands first. Their sizes are left alone: 340 + 80 + 340 fills the 760
        // wide row exactly.
        panel.Child("Buttons", out var row, r => r.Size(760, 120).Pos(0, -250).HorizontalLayout(80, alignment: TextAnchor.MiddleCenter, controlChildSizes: false));
        var ok = MakeButton(row, "OkBtn", "OK", UiLook.Accent, Vector2.Zero, out var okText);
        var cancel = MakeButton(row, "CancelBtn", "Cancel", UiLook.Danger, Vector2.Zero, out var cancelText);
        var v = b.GameObject.AddComponent<ToggleConfirmView>();
        v.titleText = title;
        v.contentTxt = content;
        v.tipTxt = tip;
        v.okBtn = ok;
        v.cancelBtn = cancel;
        v.toggleBtn = toggleBtn;
        v.selectFlag = flag.GameObject;
        v.okText = okText;
        v.cancelText = cancelText;
    }

    /// <summary>
    /// Builds the arrow and box that the bubbles share, then adds the texts that belong to the
    /// concrete type. A DescBubbleBase type without a case in the switch would get the three shared
    /// nodes and nothing else.
    /// </summary>
    private static void BuildBubble<T>(UiBuilder b, float w, float h) where T : DescBubbleBase, new()
    {
        // a full-screen root that lets touches through: the touch that closes a bubble also reaches the control
        // under it (a tap on another tab answers at once), while the bubble's own back still takes its touches
        b.Stretch().Canvas(0).Image(null, new Color(0, 0, 0, 0), raycastTarget: false);
        // A node without size: the arrow and the box hang from it, so moving this one point moves
        // the whole bubble.
        b.Child("Show", out var show, s => s.Size(0, 0));
        // bubbles are dark, so they stand out over the light panels they explain
        show.Child("Arrow", out var arrow, a => a.Size(36, 36).Image(UiLook.BadgeSprite, toastBack, raycastTarget: false));
        show.Child("Bg", out var bg, g => g.Size(w, h).Image(UiLook.PanelSprite, toastBack));
        var v = b.GameObject.AddComponent<T>();
        v.showNode = show.Rect;
        v.arrowNode = arrow.Rect;
        v.bgNode = bg.Rect;
        switch (v)
        {
            case CommonDescView d:
                d.contentTxt = LabelAt(bg, "Content", 34, Vector2.Zero, new Vector2(w - 40, h - 30), color: UiLook.Paper);
                break;
            case CommonItemDescView d:
                // With a width of 560 the icon's centre is at -190 and it spans -250 to -130. The
                // texts, 360 wide around 70, run from -110 to 250, which leaves 20 units beside
                // the icon and 30 at the right edge.
                bg.Child("Icon", out var icon, i => i.Size(120, 120).Pos(-w / 2 + 90, 0).Image(null, Color.White, raycastTarget: false));
                d.icon = icon.GameObject.AddComponent<DynamicTextureHolder>();
                d.nameTxt = LabelAt(bg, "Name", 38, new Vector2(70, 50), new Vector2(w - 200, 60), bold: true, align: TextAnchor.MiddleLeft, color: UiLook.Gold);
                // The name fills 20 to 80 and this text -80 to 20, so they meet without
                // overlapping. These heights are fixed and suit the registered 220; a lower box
                // would need new ones.
                d.descTxt = LabelAt(bg, "Desc", 30, new Vector2(70, -30), new Vector2(w - 200, 100), align: TextAnchor.UpperLeft, color: UiLook.Paper);
                break;
            case CommonPropertyDescView d:
                // Group has to come before the lookup on the next line, since it is what puts the
                // CanvasGroup on the box.
                bg.Group(0);
                d.canvasGroup = bg.GameObject.GetComponent<CanvasGroup>();
                d.nameTxt = LabelAt(bg, "Name", 38, new Vector2(0, h / 2 - 40), new Vector2(w - 40, 56), bold: true, color: UiLook.Gold);
                d.rarityTxt = LabelAt(bg, "Rarity", 30, new Vector2(0, h / 2 - 90), new Vector2(w - 40, 44));
                // With a height of 360 the list is 220 high and spans -160 to 60, just under the
                // rarity line that ends at 68. Four rows of 48 with 4 between them take 204; a
                // fifth would run past the foot.
                bg.Child("Properties", out var list, l => l.Size(w - 60, h - 140).Pos(0, -50).VerticalLayout(4, controlChildSizes: false));
                d.propertyNode = list.Rect;
                // Looked up when this builder runs, and straight from the registry without
                // EnsureRegistered, so the row template must be registered by then.
                d.propertyItemPrefab = Templates.Get(PropertyRowPath);
                break;
        }
    }

    /// <summary>
    /// Serves both waiting views, as IapWaitingFixView derives from IapWaitingView. The root is
    /// clear but takes touches, so the controls behind it can't be pressed while the panel is open.
    /// </summary>
    private static void BuildBusy<T>(UiBuilder b) where T : IapWaitingView, new()
    {
        PanelRoot(b, dim: false);
        b.Child("Wait", out var wait, w => w.Size(220, 220).Group(0).Image(UiLook.PanelSprite, toastBack));
        // The notch sits off centre, at 42 above the middle, so that a turn of the badge can be
        // seen.
        wait.Child("Rot", out var rot, r => r.Size(110, 110).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false)
            .Child("Notch", n => n.Size(30, 30).Pos(0, 42).Image(UiLook.BadgeSprite, UiLook.Ink, raycastTarget: false)));
        var v = b.GameObject.AddComponent<T>();
        v.group = wait.GameObject.GetComponent<CanvasGroup>();
        v.rot = rot.Rect;
    }

    private static void BuildTap(UiBuilder b)
    {
        PanelRoot(b);
        b.Child("StartButton", out var start, s => s.Size(400, 140).Image(UiLook.ButtonSprite, UiLook.Accent)
            .Child("Text", t => t.Stretch().Label("Tap", 48, Color.White, bold: true)));
        // The view gets the rect of the start button; no CustomButton is put on it here.
        b.GameObject.AddComponent<TapView>().startButton = start.Rect;
    }

    /// <summary>
    /// The toasts sort at 3000, above the panels' 0 and below the letterbox sides, and their backs
    /// let touches through to the panel behind. MessageBox gets no fields set here, so the child
    /// names and their nesting are what its texts can be found by; keep them when changing the
    /// layout.
    /// </summary>
    private static void RegisterToasts()
    {
        var size = ToastTemplates.PlainSize;
        RegisterUi(ToastTemplates.PlainPath, b => b.Size(size.X, size.Y).Canvas(3000).Image(UiLook.PanelSprite, toastBack, raycastTarget: false)
            .Child("Text", t => t.Stretch(20, 8, 20, 8).Label("", 40, Color.White)).With<MessageBox>());
        RegisterUi(ToastTemplates.ProfitPath, b => b.Size(size.X, size.Y).Canvas(3000).Image(UiLook.PanelSprite, toastBack, raycastTarget: false)
            .Child("Panel", p => p.Stretch().Child("Text", t => t.Stretch(20, 8, 20, 8).Label("", 40, UiLook.Gold))).With<MessageBox>());
        // The level texts cover -250 to -50 and 50 to 250, which leaves the 80 wide arrow 10 units
        // of room on either side.
        RegisterUi(ToastTemplates.SciencePath, b => b.Size(size.X, size.Y).Canvas(3000).Image(UiLook.PanelSprite, toastBack, raycastTarget: false)
            .Child("Panel", p => p.Stretch()
                .Child("Level_1", t => t.Size(200, 80).Pos(-150, 0).Label("", 44, Color.White, bold: true))
                .Child("Arrow", t => t.Size(80, 80).Label(">", 44, UiLook.Gold, bold: true))
                .Child("Level_2", t => t.Size(200, 80).Pos(150, 0).Label("", 44, UiLook.Gold, bold: true))).With<MessageBox>());
        // Higher than the other forms because it stacks three rows: levels from 45 to 135, offline
        // from -35 to 35 and profit from -115 to -45, inside a box that runs from -150 to 150.
        RegisterUi(ToastTemplates.CraftPath, b => b.Size(size.X, 300).Canvas(3000).Image(UiLook.PanelSprite, toastBack, raycastTarget: false)
            .Child("LevelPanel", p => p.Size(size.X, 90).Pos(0, 90)
                .Child("Level_1", t => t.Size(200, 80).Pos(-150, 0).Label("", 44, Color.White, bold: true))
                .Child("Level_2", t => t.Size(200, 80).Pos(150, 0).Label("", 44, UiLook.Gold, bold: true)))
            .Child("OfflinePanel", p => p.Size(size.X, 70).Pos(0, 0)
                .Child("offlineText_1", t => t.Size(300, 60).Pos(-170, 0).Label("", 34, Color.White))
                .Child("offlineText_2", t => t.Size(300, 60).Pos(170, 0).Label("", 34, UiLook.Gold)))
            .Child("ProfitPanel", p => p.Size(size.X, 70).Pos(0, -80)
                .Child("profitText_1", t => t.Size(300, 60).Pos(-170, 0).Label("", 34, Color.White))
                .Child("profitText_2", t => t.Size(300, 60).Pos(170, 0).Label("", 34, UiLook.Gold)))
            .With<MessageBox>());
        var ext = ToastTemplates.ExtendSize;
        RegisterUi(ToastTemplates.ExtendPath, b =>
        {
            // Normal and Reward are two looks laid over the same area, and both are active when
            // built. MessageBoxExtend receives both nodes so that it can show the one it needs.
            b.Size(ext.X, ext.Y).Canvas(3000).Image(UiLook.PanelSprite, toastBack, raycastTarget: false)
                .Child("Normal", out var normal, n => n.Stretch().Child("Text", t => t.Stretch(20, 8, 20, 8).Label("", 40, Color.White)))
                .Child("Reward", out var reward, r => r.Stretch()
                    .Child("Icon", i => i.Size(90, 90).Pos(-ext.X / 2 + 70, 0).Image(null, Color.White, raycastTarget: false))
                    .Child("Text", t => t.Size(ext.X - 320, 90).Pos(-20, 0).Label("", 38, Color.White, TextAnchor.MiddleLeft))
                    .Child("Count", t => t.Size(180, 90).Pos(ext.X / 2 - 110, 0).Label("", 40, UiLook.Gold, bold: true)));
            var box = b.GameObject.AddComponent<MessageBoxExtend>();
            box.normalNode = normal.GameObject;
            box.rewardNode = reward.GameObject;
            // Both looks have a child named "Text", so each search starts from its own node and
            // not from the root.
            box.normalTxt = normal.Rect.Find("Text")!.GameObject.GetComponent<Text>();
            box.rewardTxt = reward.Rect.Find("Text")!.GameObject.GetComponent<Text>();
            box.rewardCountTxt = reward.Rect.Find("Count")!.GameObject.GetComponent<Text>();
            box.rewardIcon = reward.Rect.Find("Icon")!.GameObject.AddComponent<DynamicTextureHolder>();
        });
    }

    /// <summary>
    /// Makes ten icons at the centre and ten target points on a circle of radius 160 around it.
    /// Each icon's FlySubItem is paired with the point of the same index, and the list keeps them
    /// in order of angle.
    /// </summary>
    private static void BuildFly(UiBuilder b)
    {
        b.Size(0, 0);
        var fly = b.GameObject.AddComponent<FlyItem>();
        for (var i = 0; i < 10; i++)
        {
            // A tenth of a full turn is 36 degrees: index 0 lies at (160, 0), index 1 at about
            // (129, 94) and index 5 at (-160, 0). The 10 here must match the loop's limit, or the
            // ring is left open or overlaps itself.
            var angle = i * MathF.Tau / 10;
            b.Child("Way" + i, out var way, w => w.Size(0, 0).Pos(MathF.Cos(angle) * 160, MathF.Sin(angle) * 160));
            b.Child("Icon" + i, out var icon, c => c.Size(72, 72).Image(null, Color.White, raycastTarget: false));
            var holder = icon.GameObject.AddComponent<DynamicTextureHolder>();
            var sub = icon.GameObject.AddComponent<FlySubItem>();
            sub.movePos = way.Rect;
            sub.iconSp = holder;
            fly.itemList.Add(sub);
        }
    }
}
