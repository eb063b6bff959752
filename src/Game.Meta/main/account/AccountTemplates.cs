/*
 * Builds the two save-choice panels in code and registers each builder under the path made from
 * its view's class name. EnsureRegistered has to run before a panel is opened from its path. Each
 * builder puts the view component on the root, creates the child nodes and stores their components
 * in the view's fields, so the view holds its references without searching by name. The
 * save-record panel builds its two cards through one shared helper, which keeps their layout
 * identical.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Main;

/// <summary>The templates of the save-choice views, at the panel paths ("UI/Prefab/" + class name).</summary>
public static class AccountTemplates
{
    private static readonly Color grey = new(0.5f, 0.52f, 0.56f, 1);

    public static void EnsureRegistered()
    {
        // A further panel needs its own row here; nameof keeps the path in step with the class
        // when the class is renamed.
        foreach (var (path, build) in new (string, Action<UiBuilder>)[]
        {
            (UISystem.PanelPath(nameof(SelectBindView)), BuildSelectBindView),
            (UISystem.PanelPath(nameof(RecordInfoView)), BuildRecordInfoView),
        })
        {
            // A path that already has a template is skipped, so repeated calls are harmless and an
            // earlier registration stays in force.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void BuildSelectBindView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<SelectBindView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(860, 620).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 270), V(760, 80), UiLook.Ink), SelectBindView.TitleId, "Link your save");
        Caption(Label(panel, "Intro", "", 32, V(0, 150), V(760, 120), UiLook.Ink, bold: false), SelectBindView.IntroId,
            "Link this save to an account to keep it on the game services.");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(380, 300).Badge("✕", MainLook.Alert, 56));
        // The button needs an image that takes pointer hits. The lookup relies on Badge having
        // added an Image; without one it would throw here.
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);
        view.otherPlatformBtn = TextButton(panel, "OtherPlatform", SelectBindView.LocalAccountId, "Local account", V(0, -20), V(480, 120), UiLook.Accent);
        view.facebookBtn = TextButton(panel, "Facebook", "Facebook", V(0, -180), V(480, 120), grey, out _);
        // The button is built and assigned but left inactive, so the view's field is filled while
        // nothing shows.
        view.facebookBtn.GameObject.SetActive(false);
    }

    private static void BuildRecordInfoView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<RecordInfoView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(960, 900).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 380), V(860, 80), UiLook.Ink), RecordInfoView.TitleId, "Choose a save");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(430, 400).Badge("✕", MainLook.Alert, 56));
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);
        // The cards are 420 wide and centred at -230 and 230, so they span -440 to -20 and 20 to
        // 440: a gap of 40 between them, and 40 to each edge of the 960 panel.
        view.localItem = Card(panel, "LocalItem", V(-230, -20), RecordInfoView.LocalCaptionId, "This device");
        view.serverItem = Card(panel, "ServerItem", V(230, -20), RecordInfoView.ServerCaptionId, "Cloud save");
    }

    /// <summary>
    /// Returns the item with its button, head and text fields assigned; name, location, level and
    /// diamond texts start empty.
    /// </summary>
    private static RecordInfoItem Card(UiBuilder panel, string name, Vector2 pos, string captionId, string fallback)
    {
        panel.Child(name, out var card, c => c.Size(420, 640).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, UiLook.Sky));
        var item = card.GameObject.AddComponent<RecordInfoItem>();
        item.bgImage = AddButton(card);
        Caption(Label(card, "Caption", "", 40, V(0, 260), V(400, 60), Color.White), captionId, fallback);
        card.Child("Head", out var headNode, n => n.Size(180, 180).Pos(0, 110).Image(UiLook.BadgeSprite, UiLook.Sky));
        var head = headNode.GameObject.AddComponent<HeadItem>();
        headNode.Child("Normal", out var normal, f => f.Stretch());
        head.normalNode = normal.GameObject;
        headNode.Child("Vip", out var vip, f => f.Stretch(-6, -6, -6, -6).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false).Active(false));
        head.vipNode = vip.GameObject;
        head.head = Icon(headNode, "Icon", "", 150, V(0, 0));
        // Siblings draw in creation order, so this backing must come before the level label at the
        // same position, or it would cover the number.
        headNode.Child("LevelBack", l => l.Size(120, 40).Pos(0, -80).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        head.levelTxt = Label(headNode, "Level", "", 28, V(0, -80), V(150, 40));
        item.headItem = head;
        item.nameTxt = Label(card, "Name", "", 40, V(0, -50), V(400, 60), Color.White);
        item.locationTxt = Label(card, "Location", "", 32, V(0, -130), V(400, 56), Color.White, bold: false);
        Icon(card, "DiamondIcon", "icon_01", 56, V(-90, -220));
        // Left-aligned from x = -50 (70 minus half of 240), so the count starts 12 units right of
        // the icon, whose edge is at -62.
        item.diamondCountTxt = Label(card, "Diamonds", "", 40, V(70, -220), V(240, 60), Color.White, align: TextAnchor.MiddleLeft);
        return item;
    }
}
