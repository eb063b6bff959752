using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace VARNIX;

/// <summary>The full-screen panel of the desktop's test advert; it follows its advert every frame.</summary>
public sealed class AdPlaceholderPanel : Component
{
    public const string TemplatePath = "UI/Prefab/AdPlaceholderPanel";

    /// <summary>Over every view and toast.</summary>
    public const int SortingOrder = 9000;

    public AdPlaceholder? ad;
    public Text? placementText, secondsText;
    public Image? bar;
    public CustomButton? skipButton, closeButton;

    private int shownSeconds = -1;

    // "N s left" for every whole second the advert can show, made when it opens, so the countdown allocates nothing
    private string[] secondsTexts = [];

    /// <summary>Draws <paramref name="ad"/> under the UI root; nothing without one (headless runs and tests).</summary>
    public static AdPlaceholderPanel? Show(AdPlaceholder ad, Transform? under = null)
    {
        if (EngineRuntime.CurrentOrNull is null || (under ?? MessageBoxRoot()) is not { } root)
            return null;
        if (!Templates.Exists(TemplatePath))
            UiTemplates.RegisterUi(TemplatePath, Build);
        var go = UiTemplates.Spawn(Templates.Get(TemplatePath)!, root);
        go.SetActive(true);
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var panel = go.GetComponent<AdPlaceholderPanel>()!;
        panel.ad = ad;
        ad.Panel = go;
        if (panel.placementText is not null)
            panel.placementText.Value = PlacementLine(ad.Placement);
        panel.secondsTexts = SecondsTexts(ad.Duration);
        panel.skipButton?.OnClick.AddListener(() => panel.ad?.Skip());
        panel.closeButton?.OnClick.AddListener(() => panel.ad?.Close());
        panel.Refresh();
        return panel;
    }

    private static string SecondsText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage("50005", "{0} s left"), seconds);

    private static string[] SecondsTexts(double duration)
    {
        var texts = new string[Math.Clamp((int)Math.Ceiling(duration), 0, 600) + 1];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = SecondsText(i);
        return texts;
    }

    private static Transform? MessageBoxRoot() =>
        Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false)?.UIRoot : null;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (ad is null)
            return;
        var left = Math.Max(0, ad.Duration - ad.Elapsed);
        var whole = (int)Math.Ceiling(left);
        if (whole != shownSeconds && secondsText is not null)
        {
            shownSeconds = whole;
            secondsText.Value = whole < secondsTexts.Length ? secondsTexts[whole] : SecondsText(whole);
        }
        if (bar is not null)
            bar.FillAmount = ad.Duration <= 0 ? 1 : (float)Math.Clamp(ad.Elapsed / ad.Duration, 0, 1);
        if (skipButton is not null)
            skipButton.Interactable = ad.CanSkip;
    }

    // what a video of each placement that is no scene offer is watched for (the scene offers name their own row's title)
    private static readonly (string Name, string TextId, string Fallback)[] watchedFor =
    [
        ("GetAdditionRV", "50024", "A profit boost"),
        ("LevelBounsRV", "50025", "A free level bonus"),
        ("DoubleOffline", "50026", "Offline earnings doubled"),
        ("HammerRv", "50027", "A faster hammer upgrade"),
        ("LuckyWheelRV", "50028", "A lucky wheel spin"),
        ("FreeBoxRV", "50029", "A free box"),
        ("SkipScienceUpgradeRV", "50030", "A faster science upgrade"),
        ("VictoryBoxRv", "50031", "The victory box"),
        ("PassBuyExpRV", "50032", "Pass points"),
        ("ChestSupplyRv", "50033", "A supply chest"),
    ];

    /// <summary>
    /// What the advert is watched for, from the source it was asked with: a placement id ("1" the profit boost, "2"
    /// the coins, "4" the extra staff...), whose scene offers name the title of their offer row (the row of the offer
    /// kind, not of the id), or the tarot's video source. Nothing for a source no video of the game asks with: a
    /// placement or source is a key of the game, never a text for the player.
    /// </summary>
    public static string PlacementLine(string? placement)
    {
        if (string.IsNullOrEmpty(placement))
            return "";
        foreach (var offer in Enum.GetValues<IdleGarrow.App.RewardVideoType>())
        {
            if (offer == IdleGarrow.App.RewardVideoType.None || GameUtils.GetRvFromIndexByName(offer.ToString()) != placement)
                continue;
            var row = IdleGarrow.Tables.RewardVideoShowInfoTemplateByte.Instance?.Tem(((int)offer).ToString(CultureInfo.InvariantCulture));
            return row is null || string.IsNullOrEmpty(row.title) ? "" : GameUtils.GetLanguage(row.title, "");
        }
        foreach (var (name, textId, fallback) in watchedFor)
        {
            if (GameUtils.GetRvFromIndexByName(name) == placement)
                return GameUtils.GetLanguage(textId, fallback);
        }
        return int.TryParse(placement, NumberStyles.None, CultureInfo.InvariantCulture, out var source) ? (IdleGarrow.Daily.EVideoFrom)source switch
        {
            IdleGarrow.Daily.EVideoFrom.TarotSuccessSkipRv or IdleGarrow.Daily.EVideoFrom.TarotSuccessCompleteRv => GameUtils.GetLanguage("50034", "The tarot pot doubled"),
            IdleGarrow.Daily.EVideoFrom.TarotFailedRv => GameUtils.GetLanguage("50035", "A tarot revive"),
            _ => "",
        } : "";
    }

    private static void Build(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, new Color(0.05f, 0.06f, 0.1f, 0.96f));
        var panel = b.GameObject.AddComponent<AdPlaceholderPanel>();
        Caption(Label(b, "Title", "", 90, new Vector2(0, 300), new Vector2(1000, 130), Color.White), "50003", "Test advert");
        panel.placementText = Label(b, "Placement", "", 48, new Vector2(0, 170), new Vector2(1000, 70), new Color(0.8f, 0.85f, 1f, 1), bold: false);
        panel.secondsText = Label(b, "Seconds", "", 56, new Vector2(0, 40), new Vector2(1000, 80), Color.White);
        panel.bar = Fill(b, "Bar", new Vector2(0, -60), new Vector2(800, 40), UiLook.Gold);
        panel.skipButton = TextButton(b, "Skip", "50004", "Skip", new Vector2(0, -220), new Vector2(380, 120), UiLook.Accent);
        panel.closeButton = TextButton(b, "Close", "✕", new Vector2(0, 0), new Vector2(100, 100), UiLook.Danger, out _, 56);
        if (panel.closeButton.GameObject.Transform is RectTransform rt)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
            rt.AnchoredPosition = new Vector2(-90, -90);
        }
    }
}

/// <summary>The test advert's panel over the UI root, for the stand-in advert of the platform layer.</summary>
public sealed class AdPlaceholderPanels : IAdPlaceholderPanel
{
    public void Show(AdPlaceholder ad, Transform? under) => AdPlaceholderPanel.Show(ad, under);
}
