using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Store;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>
/// The guide's own words (Skip, the hand's "TAP", the blocker's line) in the player's language: the guide's panels are
/// kept between guides, so a language chosen in the settings after the first guide is the one the next guide shows.
/// </summary>
public sealed class GuideTextsTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly UISystem ui = new();

    public GuideTextsTests()
    {
        f.C.RegisterSystem(new GlobalConfigSystem());
        f.C.GetSystem<HostLoopSystem>();
        f.C.RegisterSystem(ui);
        GuideTemplates.EnsureRegistered();
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
    }

    public void Dispose()
    {
        Preferences.DeleteKey(ContentAssets.LanguageOptionKey);
        TableLoader.LoadLanguageTable();
        f.H.Dispose();
    }

    private (Text Skip, Text Hand, Text Line) Shown()
    {
        var skip = ui.OpenPanel<GuideSkipView>()!;
        var click = ui.OpenPanel<GuideClickView>()!;
        var mask = ui.OpenPanel<GuideMaskView>()!;
        // the hand shows with a step that points at something
        click.handObj!.GameObject.SetActive(true);
        return (skip.skipBtn!.GetComponentInChildren<Text>()!, click.handObj!.Find("Finger")!.GameObject.GetComponent<Text>()!,
            mask.TipGO!.GetComponentInChildren<Text>()!);
    }

    private void Closed()
    {
        ui.GetOpenedPanel<GuideClickView>()!.handObj!.GameObject.SetActive(false);
        ui.ClosePanel<GuideSkipView>();
        ui.ClosePanel<GuideClickView>();
        ui.ClosePanel<GuideMaskView>();
    }

    [Fact]
    public void The_guides_words_follow_a_language_chosen_between_two_guides()
    {
        var english = Shown();
        Assert.Equal(("Skip", "TAP", "Follow the hand"), (english.Skip.Value, english.Hand.Value, english.Line.Value));
        Closed();
        Assert.True(IdleGarrow.Main.GameLanguage.Switch(f.C, 1));
        var chinese = Shown();
        Assert.Same(english.Skip, chinese.Skip);
        Assert.Equal((GameUtils.GetText(GuideTemplates.SkipTextId, ""), GameUtils.GetText(GuideTemplates.HandTextId, ""), GameUtils.GetText(GuideTemplates.MaskTipTextId, "")),
            (chinese.Skip.Value, chinese.Hand.Value, chinese.Line.Value));
        Assert.Equal(("跳过", "点击", "跟着手指走"), (chinese.Skip.Value, chinese.Hand.Value, chinese.Line.Value));
    }
}
