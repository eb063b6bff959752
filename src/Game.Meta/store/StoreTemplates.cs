/*
 * Builds the two reward-video panels in code and registers each builder under the path UISystem
 * derives from its view's name. MainScreenVideoOffers calls EnsureRegistered just before it opens
 * either panel by name, so the path has a template by then. Each builder adds the view component,
 * lays out the children and stores them in the view's fields; the view's InitWithPanelData fills
 * in the offer's values on opening. The views null-check their text and button fields, so a
 * forgotten assignment here shows as missing content, not as an error.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Store;

/// <summary>The templates of the store's offer panels, at the panel paths of the panel table.</summary>
public static class StoreTemplates
{
    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(CoinRewardVideoView)), BuildCoinRewardVideoView),
        (UISystem.PanelPath(nameof(OtherRewardVideoView)), BuildOtherRewardVideoView),
    ];

    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            // A path that already has a template is left alone, so this can run before each
            // opening, and a template registered there earlier wins.
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void BuildCoinRewardVideoView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<CoinRewardVideoView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 1000).Panel());
        Caption(Label(panel, "Title", "", 60, V(0, 420), V(820, 90), UiLook.Ink), "50016", "Coins for a video");
        panel.Child("Coin", out var coin, c => c.Size(300, 300).Pos(-140, 200));
        Icon(coin, "Icon", "icon_03", 200, V(0, 30));
        view.coinCountText = Label(coin, "Count", "", 60, V(0, -110), V(400, 80), UiLook.Ink);
        view.coinNode = coin.GameObject;
        panel.Child("Extra", out var extra, c => c.Size(240, 300).Pos(200, 200));
        Icon(extra, "Icon", "icon_01", 140, V(0, 30));
        view.extraDiamondCountText = Label(extra, "Count", "", 50, V(0, -90), V(240, 70), UiLook.Ink);
        // The view gets the whole group, so it can hide icon and count together when there are no
        // extra diamonds.
        view.extraDiamondNode = extra.GameObject;

        // the five-video diamond bonus: its flags, bar and the bonus itself
        panel.Child("Bonus", out var bonus, c => c.Size(820, 220).Pos(0, -90).Image(UiLook.ButtonSprite, new Color(0.93f, 0.9f, 0.82f, 1)));
        // The bar is 560 wide around x -60, so it runs from -340 to 220, exactly from the first
        // flag to the fifth. Moving or resizing it means changing the flag positions too.
        view.progressBar = Fill(bonus, "Bar", V(-60, 20), V(560, 30), UiLook.Gold);
        for (var i = 0; i < 5; i++)
        {
            // Flags stand 140 apart, a quarter of the bar, at -340, -200, -60, 80 and 220. The
            // view fills a quarter per video after the first, so three videos fill half and end at
            // the third flag. They must be added in this order, because the view lights them by
            // index.
            bonus.Child("Flag" + i, out var flag, f => f.Size(40, 40).Pos(-340 + i * 140, 20).Badge("✓", UiLook.Accent, 28));
            view.finishFlags.Add(flag.GameObject);
        }
        bonus.Child("Diamond", out var diamond, d => d.Size(150, 150).Pos(320, 20));
        Icon(diamond, "Icon", "icon_01", 90, V(0, 10));
        view.diamondCountText = Label(diamond, "Count", "", 36, V(0, -55), V(150, 50), UiLook.Ink);
        view.diamondNode = diamond.GameObject;
        view.tipText = Label(bonus, "Tip", "", 34, V(0, -70), V(780, 50), UiLook.Ink, bold: false);

        view.getButton = TextButton(panel, "Get", "50017", "Watch", V(0, -300), V(420, 120), UiLook.Gold);
        view.noThanksButton = TextButton(panel, "NoThanks", "50018", "No thanks", V(0, -430), V(360, 90), new Color(0.55f, 0.55f, 0.6f, 1), 34);
    }

    private static void BuildOtherRewardVideoView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        b.Child("CloseAni", c => c.Stretch().Active(false));
        var view = b.GameObject.AddComponent<OtherRewardVideoView>();
        view.hideOnClose = true;
        b.Child("Panel", out var panel, p => p.Size(900, 900).Panel());
        view.nameText = Label(panel, "Name", "", 58, V(0, 370), V(760, 90), UiLook.Ink);
        view.closeButton = TextButton(panel, "Close", "✕", V(390, 370), V(90, 90), UiLook.Danger, out _, 48);
        // The view looks under this node for a child named by the offer row's uiImage; the reward
        // icon is placed at the same spot.
        panel.Child("Model", out var model, m => m.Size(300, 300).Pos(0, 160));
        view.modelNode = model.GameObject.Transform;
        view.rewardIcon = Icon(panel, "RewardIcon", "", 200, V(0, 160));
        view.rewardText = Label(panel, "Reward", "", 56, V(0, -20), V(760, 80), UiLook.Accent);
        view.descText = Label(panel, "Desc", "", 36, V(0, -130), V(760, 120), UiLook.Ink, bold: false);
        view.getButton = TextButton(panel, "Get", "50017", "Watch", V(0, -320), V(420, 120), UiLook.Gold);
    }
}
