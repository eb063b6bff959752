/*
 * Builds the guide's mask, click and skip panels and the system dialog in code, and registers one
 * builder for each under the path the UI system derives from its view class. EnsureRegistered is
 * the entry point. A builder lays out the nodes first, then adds the view component and fills its
 * public fields with those nodes, so a node and its field have to change together. Several
 * positions and sizes given here are only starting values, because the click view lays out its
 * parts again as it runs.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace IdleGarrow.Progress;

/// <summary>The templates of the guide's panels and the system dialog, at their panel paths.</summary>
public static class GuideTemplates
{
    /// <summary>The guide's own texts.</summary>
    public const string SkipTextId = "47000", MaskTipTextId = "47001", SpeedTextId = "47002", HandTextId = "47003";

    /// <summary>
    /// The click view tiles four quads of this colour edge to edge. An overlap would show as a
    /// darker band: two layers of 0.62 cover about 0.86.
    /// </summary>
    private static readonly Color dark = new(0, 0, 0, 0.62f);
    /// <summary>
    /// Invisible, but an image in this colour still takes touches, which is how the blocker and tap
    /// areas work.
    /// </summary>
    private static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>
    /// The path comes from the class name through nameof, so renaming a view class changes the path
    /// its template is registered under.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(GuideMaskView)), BuildMask),
        (UISystem.PanelPath(nameof(GuideClickView)), BuildClick),
        (UISystem.PanelPath(nameof(GuideSkipView)), BuildSkip),
        (UISystem.PanelPath(nameof(SystemDialogView)), BuildDialog),
    ];

    /// <summary>
    /// Can be called repeatedly: a path that already has a template is skipped, and that template
    /// stays as it is.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    // a clear full-screen blocker; its tip is a small line at the bottom
    private static void BuildMask(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, clear);
        // the line sits on its own dark plate, so it reads over the bottom bar's buttons as well
        b.Child("TipGO", out var tip, t => t.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 0).Pos(0, 8).Size(560, 56)
            .Image(UiLook.ButtonSprite, GuideClickView.TipPlateColor, raycastTarget: false)
            .Child("Text", l => l.Stretch().Label("", 30, Color.White)));
        // Unlike the tip, this image keeps its raycasts, because GuideMaskView registers a click
        // on the node.
        b.Child("SpeedGO", out var speed, s => s.Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(-30, -220).Size(160, 80)
            .Image(UiLook.ButtonSprite, UiLook.Sky).Child("Text", t => t.Stretch().Label("x3", 36, Color.White, bold: true)).Active(false));
        var view = b.GameObject.AddComponent<GuideMaskView>();
        // A closed panel is hidden and kept for the next guide, so the view's init runs again on
        // the same nodes; its created flag stops the click being registered twice.
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        view.TipGO = tip.GameObject;
        view.SpeedGO = speed.GameObject;
        view.SpeedText = speed.Rect.Find("Text")!.GameObject.GetComponent<Text>();
        Main.MainLook.Caption(tip.Rect.Find("Text")!.GameObject.GetComponent<Text>()!, MaskTipTextId, "");
    }

    /// <summary>
    /// Child order is stacking order here: the quads lie lowest, the plate comes before its text,
    /// and the touch overlay comes last.
    /// </summary>
    private static void BuildClick(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        RectTransform Quad(string name)
        {
            b.Child(name, out var q, c => c.Stretch().Image(null, dark, raycastTarget: false));
            return q.Rect;
        }
        // The quads are built full-screen, but the view's init gives the whole area to Top and
        // shrinks the other three to nothing until a hole is set.
        var top = Quad("Top");
        var bottom = Quad("Bottom");
        var left = Quad("Left");
        var right = Quad("Right");
        // Both outlines start hidden. Focus shows the one that matches the hole's shape, and
        // PlaceOver replaces the 150 by 150 size with the hole's.
        b.Child("Circle", out var circle, c => c.Size(150, 150).Image(ShapeTextures.Circle(64), new Color(1, 0.85f, 0.3f, 0.35f), raycastTarget: false).Active(false));
        b.Child("Ring", out var ring, c => c.Size(150, 150).Image(ShapeTextures.RoundedRect(24), new Color(1, 0.85f, 0.3f, 0.5f), raycastTarget: false).Active(false));
        // the tip's dark plate under its text: white on it keeps 4.5:1 whatever the screen shows below
        b.Child("TipPlate", out var plate, p => p.Size(900, 140).Image(UiLook.ButtonSprite, GuideClickView.TipPlateColor, raycastTarget: false).Active(false));
        // PlaceTip fits this box to its words: a preferred size of 400 by 50 gives a text box of
        // 402 by 52 and, with 18 of padding on each side, a plate of 438 by 88 panel units.
        b.Child("TipText", out var tip, t => t.Size(900, 140).Label("", 40, Color.White, bold: true));
        // This size does count: PlaceHand scales it to pixels and passes it to GuideLayout.Hand.
        b.Child("Hand", out var hand, h => h.Size(90, 90).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false)
            .Child("Finger", f => f.Stretch().Label("", 26, UiLook.Ink, bold: true)).Active(false));
        // the hand's word in the player's language, read again when it changes (the guide's panels are kept between guides)
        Main.MainLook.Caption(hand.Rect.Find("Finger")!.GameObject.GetComponent<Text>()!, HandTextId, "TAP");
        // the overlay above everything takes every touch; the view decides what a touch reaches
        b.Child("Mask", out var mask, m => m.Stretch().Image(null, clear));
        var view = b.GameObject.AddComponent<GuideClickView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        view.maskObj = mask.Rect;
        view.top = top;
        view.bottom = bottom;
        view.left = left;
        view.right = right;
        view.circle = circle.Rect;
        view.ring = ring.Rect;
        view.handObj = hand.Rect;
        view.tipText = tip.GameObject.GetComponent<Text>();
        view.tipPlate = plate.Rect;
        view.permeate = mask.GameObject.AddComponent<EventPermeate>();
        // The filter sits on the overlay's own object to rule on its hits. Without the view
        // reference it would accept them all, and an open area would stay blocked.
        mask.GameObject.AddComponent<GuideAreaPassage>().view = view;
    }

    private static void BuildSkip(UiBuilder b)
    {
        // The panel is only as large as its button, so PlaceClear moves the two together. The
        // offset of 160 matches GuideSkipView.TopInset, and the first showing saves this placement
        // as the one later showings start from.
        b.Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(-24, -160).Size(200, 80).Canvas(0);
        b.Child("SkipBtn", out var btn, s => s.Stretch().Image(UiLook.ButtonSprite, new Color(0.2f, 0.2f, 0.25f, 0.85f))
            .Child("Text", t => t.Stretch().Label("", 34, Color.White, bold: true)));
        Main.MainLook.Caption(btn.Rect.Find("Text")!.GameObject.GetComponent<Text>()!, SkipTextId, "Skip");
        var button = btn.GameObject.AddComponent<CustomButton>();
        button.TargetGraphic = btn.GameObject.GetComponent<Image>();
        var view = b.GameObject.AddComponent<GuideSkipView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        view.skipBtn = button;
    }

    // a portrait on each side over a speech panel at the bottom; the whole screen is the tap area
    private static void BuildDialog(UiBuilder b)
    {
        b.Stretch().Canvas(0);
        // Only darkens; the taps go to ClickFrame, which is added last and so lies over the
        // portraits and the text.
        b.Child("Mask", out var mask, m => m.Stretch().Image(null, new Color(0, 0, 0, 0.45f), raycastTarget: false));
        b.Child("CloseAni", c => c.Stretch().Active(false));
        b.Child("Content", out var content, c => c.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 0).Pos(0, 160).Size(1000, 330).Panel());
        content.Child("Text", out var text, t => t.Stretch(40, 40, 40, 70).Label("", 40, UiLook.Ink, TextAnchor.UpperLeft));
        content.Child("Next", out var next, n => n.Anchor(TextAnchor.LowerRight).Pivot(1, 0).Pos(-30, 20).Size(60, 40).Label(">>", 34, UiLook.Accent, bold: true).Active(false));
        UiBuilder Side(string name, float x, TextAnchor anchor, out UiBuilder nameNode)
        {
            content.Child(name + "Icon", out var holder, h => h.Anchor(anchor).Pivot(0.5f, 0).Pos(x, 330).Size(220, 220).Image(UiLook.BadgeSprite, UiLook.Muted));
            holder.Child("Img", i => i.Stretch(10, 10, 10, 10).Image(null, Color.White, raycastTarget: false));
            // The plate is centred at 300 and 60 high, so it spans 270 to 330 and ends where the
            // portrait begins.
            content.Child(name + "Name", out nameNode, n => n.Anchor(anchor).Pivot(0.5f, 0.5f).Pos(x, 300).Size(300, 60).Image(UiLook.ButtonSprite, UiLook.Sky)
                .Child("Text", t => t.Stretch().Label("", 32, Color.White, bold: true)));
            return holder;
        }
        // The offsets are mirrored because each is measured from its own side's anchor: 140 moves
        // inwards from the left, -140 from the right.
        var leftHolder = Side("Left", 140, TextAnchor.UpperLeft, out var leftName);
        var rightHolder = Side("Right", -140, TextAnchor.UpperRight, out var rightName);
        b.Child("ClickFrame", out var click, c => c.Stretch().Image(null, clear));
        var view = b.GameObject.AddComponent<SystemDialogView>();
        view.hideOnClose = true;
        view.needCloseAnimation = false;
        view.playVisualEffectOnClose = false;
        view.maskNode = mask.GameObject;
        view.contentNode = content.GameObject;
        view.contentTxt = text.GameObject.GetComponent<Text>();
        view.nextFlag = next.GameObject;
        view.clickFrame = click.GameObject;
        view.leftIconHolder = leftHolder.GameObject;
        view.rightIconHolder = rightHolder.GameObject;
        view.leftIconImg = leftHolder.Rect.Find("Img")!.GameObject.AddComponent<DynamicTextureHolder>();
        view.rightIconImg = rightHolder.Rect.Find("Img")!.GameObject.AddComponent<DynamicTextureHolder>();
        view.leftNameNode = leftName.GameObject;
        view.rightNameNode = rightName.GameObject;
        view.leftNameTxt = leftName.Rect.Find("Text")!.GameObject.GetComponent<Text>();
        view.rightNameTxt = rightName.Rect.Find("Text")!.GameObject.GetComponent<Text>();
    }
}
