/*
 * Builds UI panels in code, from the settings and the head's menu to the developer tools, the
 * profile and the leader choices. EnsureRegistered has to run before these panels are opened: it
 * hands each path and its builder to the template registry, and a builder later receives the root
 * node to fill. A builder adds the view component, lays out the children and stores the nodes it
 * made in the component's fields, so the view reaches them without a search by name. No click
 * handlers are attached here; the builders only create the buttons. Positions count from the
 * parent's centre, y upward, unless an anchor is set.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Settings;

/// <summary>The templates of the settings and of the head's menu, at the panel paths ("UI/Prefab/" + class name).</summary>
public static class SettingsTemplates
{
    /// <summary>
    /// Only method references are stored, so no tree is built while the class initialises. That
    /// matters because static fields are assigned in text order: FirstLeaders and the two colours
    /// get their values after this table, and the builders read them later. A new panel in this
    /// class needs a row here, or its path stays unregistered.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(SettingView)), BuildSettingView),
        (UISystem.PanelPath(nameof(SettingPopView)), BuildSettingPopView),
        (UISystem.PanelPath(nameof(DebugView)), BuildDebugView),
        (TimePanelPath, BuildTimePanel),
        (UISystem.PanelPath(nameof(AccountView)), BuildAccountView),
        (UISystem.PanelPath(nameof(EditNameView)), BuildEditNameView),
        (UISystem.PanelPath(nameof(ChangeActorView)), BuildChangeActorView),
        (UISystem.PanelPath(nameof(SelectLeaderView)), BuildSelectLeaderView),
    ];

    /// <summary>The leaders of the first choice's fixed cells, left to right.</summary>
    public static readonly string[] FirstLeaders = ["1", "5"];

    /// <summary>The clock editor the developer panel places under its time node.</summary>
    public const string TimePanelPath = "UI/Prefab/Debug/TimePanel";

    /// <summary>
    /// Can be called repeatedly, as paths already known are skipped. The mail and account
    /// registrations are called each time, whatever the loop found.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // A template already present at the path wins; the builder here does not replace it.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
        // the head's menu opens the mail box
        MailTemplates.EnsureRegistered();
        // the account view's link button opens the save-choice views
        AccountTemplates.EnsureRegistered();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Shared by several views: green also marks the buy button and the equipped badge, grey also
    /// the linked account and the clock reset. A change for the settings rows shows there too.
    /// </summary>
    private static readonly Color onGreen = new(0.2f, 0.62f, 0.32f, 1), offGrey = new(0.5f, 0.52f, 0.56f, 1);

    /// <summary>
    /// Rows are spaced 130 apart (320, 190, 60), and an on/off pair fills one spot, so the view has
    /// to show one button of the pair and hide the other.
    /// </summary>
    private static void BuildSettingView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<SettingView>();
        view.hideOnClose = true;
        // the panel's back hangs from its top, as tall as the rows shown (SettingView.FitPanel)
        b.Child("Panel", out var panel, p => p.Size(900, SettingView.PanelHeight));
        // The pivot at the top edge keeps that edge in place when the height changes: a back made
        // 100 shorter loses its lowest 100 units, and the title and rows stay where they are.
        panel.Child("Back", out var back, k => k.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, 0).Size(900, SettingView.PanelHeight).Panel());
        view.panel = panel.Rect;
        view.panelBack = back.Rect;
        Caption(Label(panel, "Title", "", 60, V(0, 470), V(820, 90), UiLook.Ink), SettingView.TitleId, "Settings");
        // a deeper red than the shared one, so the white cross keeps 4.5:1 on the round badge
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(400, 500).Badge("✕", new Color(0.76f, 0.24f, 0.22f, 1), 56));
        // The badge's image has to accept raycasts, or taps would not reach the button added to
        // the same node.
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeButton = AddButton(close);

        // one row per channel: the caption and the on/off pair (the on button shows while the channel is on)
        Caption(Label(panel, "MusicCaption", "", 44, V(-190, 320), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.MusicId, "Music");
        // Both buttons of the pair are created active at the same position. With both left
        // visible, the off button, made later, would cover this one.
        view.musicOnBtn = TextButton(panel, "MusicOn", SettingView.OnId, "On", V(220, 320), V(260, 100), onGreen);
        view.musicOffBtn = TextButton(panel, "MusicOff", SettingView.OffId, "Off", V(220, 320), V(260, 100), offGrey);
        Caption(Label(panel, "EffectCaption", "", 44, V(-190, 190), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.EffectsId, "Sound effects");
        view.soundOnBtn = TextButton(panel, "SoundOn", SettingView.OnId, "On", V(220, 190), V(260, 100), onGreen);
        view.soundOffBtn = TextButton(panel, "SoundOff", SettingView.OffId, "Off", V(220, 190), V(260, 100), offGrey);

        // Support and Privacy share a row: centres at -200 and 200 with a width of 360 leave a gap
        // of 40 between them.
        view.customerServiceBtn = TextButton(panel, "Support", SettingView.SupportId, "Support", V(-200, -120), V(360, 110), UiLook.Accent);
        view.privacyBtn = TextButton(panel, "Privacy", SettingView.PrivacyId, "Privacy", V(200, -120), V(360, 110), UiLook.Accent);
        view.debugBtn = TextButton(panel, "Debug", SettingView.DebugId, "Debug", V(0, -270), V(360, 100), UiLook.Danger);
        // This overload takes a plain caption without a language id, so the text is the same in
        // all languages. The button is still assigned to the view although it starts hidden.
        view.gdprBtn = TextButton(panel, "Gdpr", "GDPR", V(0, -400), V(360, 100), offGrey, out _);
        view.gdprBtn.GameObject.SetActive(false);

        // the language row last, so its open list lies over the buttons below it
        Caption(Label(panel, "LanguageCaption", "", 44, V(-190, 60), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.LanguageId, "Language");
        panel.Child("Language", out var language, l => l.Pos(170, 60));
        view.languageDropdownInfos = ViewWidgets.DropdownOn(language, V(340, 100), 3);
    }

    private static void BuildSettingPopView(UiBuilder b)
    {
        // The tint is clear but the image spans the whole screen, which gives the close button on
        // this root its tap area.
        b.Stretch().Canvas(0).Image(null, Clear);
        var view = b.GameObject.AddComponent<SettingPopView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // a tap outside the menu closes it
        view.closeButton = AddButton(b);
        // Anchor and pivot both sit at the top right, so the offset is measured corner to corner:
        // the menu's right edge lies 24 left of the screen's edge and its top 280 below the
        // screen's top.
        b.Child("Menu", out var menu, m => m.Anchors(V(1, 1), V(1, 1)).Pivot(1, 1).Pos(-24, -280).Size(420, SettingPopView.MenuHeight).Panel());
        view.settingPopTrans = menu.Rect;
        // The three rows sit one MenuRowStep above the centre, at it and one below, so a changed
        // step has to fit MenuHeight as well.
        view.mailButton = TextButton(menu, "Mail", SettingView.MenuMailId, "Mail", V(0, SettingPopView.MenuRowStep), V(360, 110), UiLook.Accent);
        // Parented to the mail button, so the dot moves and hides with it. At (160, 40) in a 360 x
        // 110 button it is centred 20 from the right edge and 15 from the top.
        view.mailRedPoint = RedPoint(UiBuilder.Wrap(view.mailButton.GameObject.GetComponent<RectTransform>()!), pos: V(160, 40));
        view.mailRedPoint.SetActive(false);
        view.SettingButton = TextButton(menu, "Setting", SettingView.MenuSettingsId, "Settings", V(0, 0), V(360, 110), UiLook.Accent);
        view.accountButton = TextButton(menu, "Account", SettingView.MenuAccountId, "Account", V(0, -SettingPopView.MenuRowStep), V(360, 110), UiLook.Accent);
    }

    // ---- the developer panel

    private static InputField Field(UiBuilder parent, string name, Vector2 pos, Vector2 size)
    {
        // Builds a text input in three steps: a white background that takes the taps, a text label
        // inside it, and the InputField that ties them together. The debug entries and the rename
        // view both use it.
        parent.Child(name, out var node, n => n.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, Color.White));
        // The label is 16 narrower and 6 lower than the box, so the text keeps 8 units free at the
        // sides and 3 above and below: a 700 x 100 box gets a 684 x 94 label.
        var text = Label(node, "Text", "", 26, Vector2.Zero, new Vector2(size.X - 16, size.Y - 6), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        var field = node.GameObject.AddComponent<InputField>();
        field.TargetGraphic = node.GameObject.GetComponent<Image>();
        // what the player types is shown as typed, never read as markup
        text.SupportRichText = false;
        // The field needs this link to have a label in which to show the typed text.
        field.TextComponent = text;
        return field;
    }

    /// <summary>
    /// Stacks two faces: the grey node is the off state, and the green Check above it is the on
    /// state, which the toggle shows or hides as its Graphic. The caption is made twice because the
    /// green face covers the grey one's text.
    /// </summary>
    private static NToggle Switch(UiBuilder parent, string name, string caption, Vector2 pos)
    {
        parent.Child(name, out var node, n => n.Size(220, 60).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, offGrey));
        Label(node, "Text", caption, 26, Vector2.Zero, V(200, 54));
        // Raycasts are off so that a tap on the green face still goes to the toggle's own node
        // beneath it.
        node.Child("Check", out var check, c => c.Stretch(4, 4, 4, 4).Image(UiLook.ButtonSprite, onGreen, raycastTarget: false));
        Label(check, "Text", caption, 26, Vector2.Zero, V(200, 54));
        var toggle = node.GameObject.AddComponent<NToggle>();
        toggle.TargetGraphic = node.GameObject.GetComponent<Image>();
        toggle.Graphic = check.GameObject.GetComponent<Image>();
        return toggle;
    }

    /// <summary>
    /// The layout comes from DebugView.Entries: an entry there gets its fields and its button
    /// without a change here. The panel is 1780 tall, with the header rows above y 630 and the
    /// clock editor at the bottom.
    /// </summary>
    private static void BuildDebugView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<DebugView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(1040, 1780).Panel());
        Caption(Label(panel, "Title", "", 44, V(0, 850), V(600, 60), UiLook.Ink), SettingView.DebugId, "Debug");
        panel.Child("Close", out var close, c => c.Size(80, 80).Pos(470, 850).Badge("✕", UiLook.Danger, 48));
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);
        view.codeInfoTxt = Label(panel, "Code", "", 24, V(-250, 790), V(480, 40), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        view.pvpServerTxt = Label(panel, "PvpServer", "", 24, V(250, 790), V(480, 40), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        view.abToggle = Switch(panel, "AbToggle", "A/B", V(-390, 720));
        view.noAdsToggle = Switch(panel, "NoAds", "No ads", V(-150, 720));
        view.abInfoTxt = Label(panel, "AbInfo", "", 24, V(130, 720), V(300, 50), UiLook.Ink, bold: false);
        panel.Child("AbSelect", out var abSelect, a => a.Pos(400, 720));
        view.abSelectDropdown = ViewWidgets.DropdownOn(abSelect, V(200, 60), 2);

        // two columns of entries: the fields of an entry, then its button
        const float rowHeight = 68, top = 630;
        // Even indexes go left, odd ones right, and the integer division makes a pair share a row:
        // index 3 lands at x 260, y 630 - 68 = 562. There is room for 19 rows, or 38 entries; a
        // twentieth row, at y -662, would run into the clock editor, whose top is at -680.
        for (var i = 0; i < DebugView.Entries.Length; i++)
        {
            var (button, names) = DebugView.Entries[i];
            var x = i % 2 == 0 ? -260f : 260f;
            var y = top - (i / 2) * rowHeight;
            // The fields of an entry share 250 units. Two names give 125 each, with centres at x -
            // 182.5 and x - 57.5. The zero case avoids dividing by an empty list.
            var fieldWidth = names.Length == 0 ? 0 : 250f / names.Length;
            // The view finds a field by its name alone, without the entry, so a name has to be
            // unique across all entries.
            for (var f = 0; f < names.Length; f++)
                view.fields[names[f]] = Field(panel, names[f], V(x - 245 + fieldWidth * (f + 0.5f), y), V(fieldWidth - 6, 58));
            // Shortens the caption only; the view's lookup keeps the full button name. Matches are
            // case-sensitive and removed wherever they occur, so a name such as AddCoinBtn would
            // read AddCoin.
            var caption = button.Replace("Btn", "", StringComparison.Ordinal).Replace("Button", "", StringComparison.Ordinal);
            // Beside fields the button spans x + 10 to x + 250, just right of their strip, which
            // ends at x + 5. Without fields it takes the full 500 of the column.
            view.buttons[button] = TextButton(panel, button, caption, V(names.Length == 0 ? x : x + 130, y), V(names.Length == 0 ? 500 : 240, 58), UiLook.Accent, out _, 22);
        }
        // An empty holder of 1000 x 200, the same size as the root of the time panel's template.
        // Change both sizes together.
        panel.Child("EditTime", out var time, t => t.Pos(0, -780).Size(1000, 200));
        view.editTimeNode = time.Rect;
    }

    /// <summary>
    /// A template of its own rather than a part of the debug tree, so it is registered under
    /// TimePanelPath. Its captions are plain text without language ids, and the two time labels
    /// start empty for the component to fill.
    /// </summary>
    private static void BuildTimePanel(UiBuilder b)
    {
        b.Size(1000, 200).Image(UiLook.ButtonSprite, UiLook.Paper);
        var panel = b.GameObject.AddComponent<TimePanel>();
        panel.timeText = Label(b, "Time", "", 32, V(-180, 50), V(600, 50), UiLook.Ink);
        panel.offsetText = Label(b, "Offset", "", 28, V(280, 50), V(360, 50), UiLook.Ink, bold: false);
        // The four buttons are placed by hand with gaps of 20: this one ends at x -220 and the
        // next begins at -200. A wider button means moving its neighbours.
        panel.addHourBtn = TextButton(b, "AddHour", "+1 h", V(-330, -45), V(220, 80), UiLook.Accent, out _, 30);
        panel.addDayBtn = TextButton(b, "AddDay", "+1 day", V(-90, -45), V(220, 80), UiLook.Accent, out _, 30);
        panel.resetBtn = TextButton(b, "Reset", "Reset", V(150, -45), V(220, 80), offGrey, out _, 30);
        panel.closeBtn = TextButton(b, "Close", "Close", V(380, -45), V(200, 80), UiLook.Danger, out _, 30);
    }

    // ---- the profile views

    private static void BuildAccountView(UiBuilder b)
    {
        // Name, location and user id are created empty, as they depend on the player; the captions
        // with ids are fixed texts.
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<AccountView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(900, 900).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 380), V(800, 80), UiLook.Ink), AccountView.TitleId, "Account");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(400, 400).Badge("✕", UiLook.Danger, 56));
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);
        // Children are drawn in the order they are made, so the frames come first, then the
        // portrait, then the level bar and its number on top.
        panel.Child("Head", out var headNode, n => n.Size(180, 180).Pos(-280, 200).Image(UiLook.BadgeSprite, UiLook.Sky));
        var head = headNode.GameObject.AddComponent<HeadItem>();
        head.clickBg = AddButton(headNode);
        headNode.Child("Normal", out var normal, f => f.Stretch());
        head.normalNode = normal.GameObject;
        // Negative insets push the gold frame 6 units out on each side, to 192 x 192 around the
        // 180 head. It ignores raycasts, leaving the tap to the head's button.
        headNode.Child("Vip", out var vip, f => f.Stretch(-6, -6, -6, -6).Image(UiLook.BadgeSprite, UiLook.Gold, raycastTarget: false).Active(false));
        head.vipNode = vip.GameObject;
        head.head = Icon(headNode, "Icon", "", 150, V(0, 0));
        headNode.Child("LevelBack", l => l.Size(120, 40).Pos(0, -80).Image(UiLook.ButtonSprite, Bar, raycastTarget: false));
        head.levelTxt = Label(headNode, "Level", "", 28, V(0, -80), V(150, 40));
        view.headItem = head;
        view.nameTxt = Label(panel, "Name", "", 48, V(80, 250), V(500, 70), UiLook.Ink, align: TextAnchor.MiddleLeft);
        // a long name (up to the rename's limit) shrinks to its line instead of losing its last words
        view.nameTxt.ResizeTextForBestFit = true;
        view.nameTxt.ResizeTextMinSize = 24;
        // The upper limit equals the label's normal size of 48, so short names look unchanged;
        // long ones shrink down to 24 at the least.
        view.nameTxt.ResizeTextMaxSize = 48;
        view.locationTxt = Label(panel, "Location", "", 36, V(80, 170), V(500, 56), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        Caption(Label(panel, "UserIdCaption", "", 32, V(-260, 20), V(300, 50), UiLook.Ink, align: TextAnchor.MiddleLeft), AccountView.UserIdId, "User ID");
        view.userIdTxt = Label(panel, "UserId", "", 28, V(150, 20), V(520, 50), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        view.editNameBtn = TextButton(panel, "Rename", AccountView.RenameId, "Rename", V(-200, -140), V(360, 110), UiLook.Accent);
        view.linkBtn = TextButton(panel, "Link", AccountView.BindId, "Link account", V(200, -140), V(360, 110), UiLook.Accent);
        // Lies exactly over the Link button, as the two stand for opposite states of the account.
        // The view has to keep one of them hidden.
        view.linkedBtn = TextButton(panel, "Linked", AccountView.LinkedId, "Linked", V(200, -140), V(360, 110), offGrey);
        // A child of the linked button, so the flag appears and disappears with it and needs no
        // switching of its own.
        view.bindFlag = Icon(UiBuilder.Wrap(view.linkedBtn.GameObject.GetComponent<RectTransform>()!), "Flag", "", 60, V(-140, 0));
        view.resetBtn = TextButton(panel, "Reset", AccountView.ResetId, "Reset save", V(0, -320), V(420, 100), UiLook.Danger);
    }

    /// <summary>
    /// The input is built by the same helper as the debug fields, so markup in a name stays plain
    /// text while it is typed.
    /// </summary>
    private static void BuildEditNameView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<EditNameView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(860, 560).Panel());
        Caption(Label(panel, "Title", "", 52, V(0, 200), V(760, 80), UiLook.Ink), AccountView.EditTitleId, "New name");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(380, 230).Badge("✕", UiLook.Danger, 56));
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);
        view.inputField = Field(panel, "Input", V(0, 40), V(700, 100));
        view.confirmEditNameBtn = TextButton(panel, "Confirm", AccountView.ConfirmId, "Confirm", V(0, -160), V(400, 110), UiLook.Accent);
    }

    // ---- the leader collection and the first leader choice

    private static UiBuilder LeaderCell(UiBuilder cell, out DynamicTextureHolder icon, out GameObject select, out CustomButton click)
    {
        // The common face of an owned and a sale cell. The caller adds its own item component and
        // copies the out values into it; forgetting one leaves that field of the item unset.
        cell.Image(UiLook.BadgeSprite, UiLook.Sky);
        click = AddButton(cell);
        icon = Icon(cell, "Icon", "", 130, V(0, 10));
        // Made after the icon and therefore drawn over it; the alpha of 0.55 keeps the portrait
        // visible. It starts hidden and lets taps through to the cell's button.
        cell.Child("Select", out var sel, s => s.Stretch(-4, -4, -4, -4).Image(UiLook.BadgeSprite, new Color(0.95f, 0.72f, 0.2f, 0.55f), raycastTarget: false).Active(false));
        select = sel.GameObject;
        return cell;
    }

    /// <summary>
    /// From top to bottom: the preview with name and description, the owned leaders, the leaders
    /// for sale, and the action buttons. The two lists differ in their item type and in what is
    /// added to the shared cell.
    /// </summary>
    private static void BuildChangeActorView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<ChangeActorView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(960, 1560).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 720), V(800, 80), UiLook.Ink), ChangeActorView.TitleId, "Leaders");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(430, 730).Badge("✕", UiLook.Danger, 56));
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeBtn = AddButton(close);

        // the preview: the rig is drawn at 800 x 800 and shown at its native size, scaled into the box
        panel.Child("Preview", out var preview, p => p.Size(420, 420).Pos(-220, 430).Image(UiLook.PanelSprite, new Color(1, 1, 1, 0.5f)));
        // Half of 800 is 400, which leaves a margin of 10 on each side of the 420 box. A different
        // drawing size needs a new scale here.
        preview.Child("Frame", out var frame, f => f.Size(800, 800).Scale(0.5f));
        frame.Child("Image", out var image, i => i.Size(800, 800).With<RawImage>(r => r.RaycastTarget = false));
        view.actorImg = image.GameObject.GetComponent<RawImage>();
        view.playerNameTxt = Label(panel, "Name", "", 44, V(220, 590), V(420, 64), UiLook.Ink);
        view.playerNameTxt.ResizeTextForBestFit = true;
        view.playerNameTxt.ResizeTextMinSize = 22;
        view.playerNameTxt.ResizeTextMaxSize = 44;
        view.editPlayerNameBtn = TextButton(panel, "Rename", AccountView.RenameId, "Rename", V(220, 500), V(300, 90), UiLook.Accent, 36);
        view.selectActorDescTxt = Label(panel, "Desc", "", 30, V(220, 360), V(440, 180), UiLook.Ink, bold: false);
        view.ticketCountTxt = Label(panel, "Tickets", "", 36, V(160, 240), V(240, 60), UiLook.Ink);
        view.addChangeActorTicketBtn = TextButton(panel, "AddTickets", "+", V(340, 240), V(80, 70), UiLook.Accent, out _, 44);

        Caption(Label(panel, "OwnedCaption", "", 40, V(-300, 160), V(320, 60), UiLook.Ink, align: TextAnchor.MiddleLeft), ChangeActorView.OwnedId, "Owned");
        panel.Child("Owned", out var owned, s => s.Size(900, 200).Pos(0, 40).ScrollView(out _));
        // The function passed in builds one cell and returns its item component, so all of an
        // item's fields must be set before it returns.
        view.actorChangeScrollView = ViewWidgets.ListOn<OwnActorScrollView, OwnActorItem>(owned, V(170, 170), cell =>
        {
            LeaderCell(cell, out var icon, out var select, out var click);
            var item = cell.GameObject.AddComponent<OwnActorItem>();
            item.icon = icon;
            item.selectNode = select;
            item.clickBtn = click;
            // Centred at (55, 55) with a size of 60, the badge ends at 85, flush with the top
            // right corner of the 170 cell. It starts hidden.
            cell.Child("Equip", out var equip, e => e.Size(60, 60).Pos(55, 55).Badge("✓", onGreen, 40).Active(false));
            item.equipNode = equip.GameObject;
            return item;
        }, V(12, 0));
        view.actorChangeScrollView.dir = E_Direction.Horizontal;

        Caption(Label(panel, "SaleCaption", "", 40, V(-300, -100), V(320, 60), UiLook.Ink, align: TextAnchor.MiddleLeft), ChangeActorView.SaleId, "For sale");
        panel.Child("Sale", out var sale, s => s.Size(900, 240).Pos(-0, -240).ScrollView(out _));
        // The cells are 50 taller than the owned ones to make room for the price, whose label
        // spans y -107 to -63, just below the icon's lower edge at -55.
        view.actorSaleScrollView = ViewWidgets.ListOn<SaleActorScrollView, SaleActorItem>(sale, V(170, 220), cell =>
        {
            LeaderCell(cell, out var icon, out var select, out var click);
            var item = cell.GameObject.AddComponent<SaleActorItem>();
            item.icon = icon;
            item.selectNode = select;
            item.clickBtn = click;
            item.priceTxt = Label(cell, "Price", "", 32, V(0, -85), V(160, 44), UiLook.Ink);
            return item;
        }, V(12, 0));
        view.actorSaleScrollView.dir = E_Direction.Horizontal;

        view.selectBtn = TextButton(panel, "Select", ChangeActorView.SelectId, "Choose", V(0, -560), V(420, 120), UiLook.Accent);
        // Overlaps the Choose button, which spans x -210 to 210 at the same height, so the view
        // has to show either Choose or Buy with its price.
        view.buyBtn = TextButton(panel, "Buy", ChangeActorView.BuyId, "Buy", V(-80, -560), V(300, 120), onGreen);
        view.priceTxt = Label(panel, "Price", "", 44, V(170, -560), V(180, 80), Color.White);
    }

    /// <summary>
    /// Unlike the leader lists, the cells here are fixed: one is built for each id in FirstLeaders
    /// while the tree is made.
    /// </summary>
    private static void BuildSelectLeaderView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<SelectLeaderView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        b.Child("Panel", out var panel, p => p.Size(900, 1000).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 430), V(800, 80), UiLook.Ink), SelectLeaderView.TitleId, "Choose your leader");
        for (var i = 0; i < FirstLeaders.Length; i++)
        {
            // Centres the row: two leaders give -160 and 160, with 40 between the 280 wide cells.
            // The division must stay in floating point, as 1 / 2 in integers would shift the row
            // to 0 and 320. Three leaders would reach x 460, past the panel's edge at 450.
            var x = (i - (FirstLeaders.Length - 1) / 2f) * 320;
            panel.Child("Leader" + FirstLeaders[i], out var node, n => n.Size(280, 320).Pos(x, 160));
            var cell = node.GameObject.AddComponent<SelectLeaderItem>();
            cell.leaderId = FirstLeaders[i];
            // The lowest layer carries the button. The layers above, Select and Mask, ignore
            // raycasts so that taps come down to it.
            node.Child("Normal", out var normal, n => n.Stretch().Image(UiLook.PanelSprite, UiLook.Sky));
            cell.normalBg = normal.GameObject;
            cell.clickBtn = AddButton(normal);
            node.Child("Select", out var select, n => n.Stretch().Image(UiLook.PanelSprite, UiLook.Gold, raycastTarget: false).Active(false));
            cell.selectBg = select.GameObject;
            // A missing table, row or icon name ends in an empty string, so the cell is still
            // built and can be tapped.
            Icon(node, "Icon", ActorTemplateByte.Instance?.Tem(FirstLeaders[i])?.actorIcon ?? "", 220, V(0, 0));
            // Made last so that it darkens the background and the portrait alike. Unlike Select it
            // starts visible, so a cell looks dimmed until its mask is turned off.
            node.Child("Mask", out var mask, n => n.Stretch().Image(UiLook.PanelSprite, new Color(0, 0, 0, 0.35f), raycastTarget: false));
            cell.maskBg = mask.GameObject;
            // Keeps the cells in the order of FirstLeaders, left to right.
            view.selectLeaderItemList.Add(cell);
        }
        view.descTxt = Label(panel, "Desc", "", 34, V(0, -140), V(800, 200), UiLook.Ink, bold: false);
        view.selectBtn = TextButton(panel, "Select", SelectLeaderView.ChooseId, "Choose", V(0, -380), V(420, 120), UiLook.Accent);
    }
}
