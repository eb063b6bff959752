/*
 * Builds the settings panel and the small pop-up menu in code and registers each under its panel
 * path. EnsureRegistered has to run before either panel is opened by path; it hands the build
 * methods to UiTemplates. Each builder adds its view component to the root, then creates the
 * controls and stores them in the view's fields, so the view finds them already wired. Captions
 * carry a text id plus an English text.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Settings;

/// <summary>The templates of the settings and of the head's menu, at the panel paths ("UI/Prefab/" + class name).</summary>
public static class SettingsTemplates
{
    /// <summary>
    /// Only the build methods are stored here, so the colours declared further down are already set
    /// by the time one of them runs.
    /// </summary>
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(SettingView)), BuildSettingView),
        (UISystem.PanelPath(nameof(SettingPopView)), BuildSettingPopView),
    ];

    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // A path that is already registered is skipped, so repeated calls are harmless and an
            // earlier template keeps its place.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Color OnGreen = new(0.2f, 0.62f, 0.32f, 1), OffGrey = new(0.5f, 0.52f, 0.56f, 1);

    private static void BuildSettingView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<SettingView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 1100).Panel());
        Caption(Label(panel, "Title", "", 60, V(0, 470), V(820, 90), UiLook.Ink), SettingView.TitleId, "Settings");
        panel.Child("Close", out var close, c => c.Size(90, 90).Pos(400, 500).Badge("✕", UiLook.Danger, 56));
        // The badge's image must receive pointer hits, or the button added to the same object
        // would get no taps.
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        view.closeButton = AddButton(close);

        // one row per channel: the caption and the on/off pair (the on button shows while the channel is on)
        Caption(Label(panel, "MusicCaption", "", 44, V(-190, 320), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.MusicId, "Music");
        // The on and off buttons share one position and size, so the view must show just one of
        // the pair at a time.
        view.musicOnBtn = TextButton(panel, "MusicOn", SettingView.OnId, "On", V(220, 320), V(260, 100), OnGreen);
        view.musicOffBtn = TextButton(panel, "MusicOff", SettingView.OffId, "Off", V(220, 320), V(260, 100), OffGrey);
        Caption(Label(panel, "EffectCaption", "", 44, V(-190, 190), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.EffectsId, "Sound effects");
        view.soundOnBtn = TextButton(panel, "SoundOn", SettingView.OnId, "On", V(220, 190), V(260, 100), OnGreen);
        view.soundOffBtn = TextButton(panel, "SoundOff", SettingView.OffId, "Off", V(220, 190), V(260, 100), OffGrey);

        view.customerServiceBtn = TextButton(panel, "Support", SettingView.SupportId, "Support", V(-200, -120), V(360, 110), UiLook.Accent);
        view.privacyBtn = TextButton(panel, "Privacy", SettingView.PrivacyId, "Privacy", V(200, -120), V(360, 110), UiLook.Accent);
        view.debugBtn = TextButton(panel, "Debug", SettingView.DebugId, "Debug", V(0, -270), V(360, 100), UiLook.Danger);
        // This overload takes the caption directly, without a text id; the button starts hidden
        // until something activates it.
        view.gdprBtn = TextButton(panel, "Gdpr", "GDPR", V(0, -400), V(360, 100), OffGrey, out _);
        view.gdprBtn.GameObject.SetActive(false);

        // the language row last, so its open list lies over the buttons below it
        Caption(Label(panel, "LanguageCaption", "", 44, V(-190, 60), V(360, 70), UiLook.Ink, align: TextAnchor.MiddleLeft), SettingView.LanguageId, "Language");
        panel.Child("Language", out var language, l => l.Pos(170, 60));
        view.languageDropdownInfos = ViewWidgets.DropdownOn(language, V(340, 100), 3);
    }

    private static void BuildSettingPopView(UiBuilder b)
    {
        // The transparent full-screen image gives the root a surface to catch taps for the close
        // button placed on it.
        b.Stretch().Canvas(0).Image(null, Clear);
        var view = b.GameObject.AddComponent<SettingPopView>();
        view.hideOnClose = true;
        view.playVisualEffectOnClose = false;
        // a tap outside the menu closes it
        view.closeButton = AddButton(b);
        // Anchor and pivot are both the top right corner, so the menu's own corner sits 24 left of
        // and 280 below the parent's, whatever the screen size.
        b.Child("Menu", out var menu, m => m.Anchors(V(1, 1), V(1, 1)).Pivot(1, 1).Pos(-24, -280).Size(420, 420).Panel());
        view.settingPopTrans = menu.Rect;
        view.mailButton = TextButton(menu, "Mail", SettingView.MenuMailId, "Mail", V(0, 130), V(360, 110), UiLook.Accent);
        // The button's own rect is wrapped so the red point moves with it; 160, 40 lies just
        // inside the top right corner of a 360 by 110 button, whose half size is 180 by 55.
        view.mailRedPoint = RedPoint(UiBuilder.Wrap(view.mailButton.GameObject.GetComponent<RectTransform>()!), pos: V(160, 40));
        view.mailRedPoint.SetActive(false);
        view.SettingButton = TextButton(menu, "Setting", SettingView.MenuSettingsId, "Settings", V(0, 0), V(360, 110), UiLook.Accent);
        view.accountButton = TextButton(menu, "Account", SettingView.MenuAccountId, "Account", V(0, -130), V(360, 110), UiLook.Accent);
    }
}
