using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.Tests.UI;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.Rendering;

/// <summary>
/// The screen check over the live UI tree: two texts whose letters overlap, a text too faint for what lies behind
/// it and a developer's name on screen are found, with nothing found for a clean panel, for texts hidden by an opaque
/// panel drawn over them or for texts behind a modal's dim.
/// </summary>
[Collection(ProcessState.Name)]
public sealed class ScreenTextCheckTests
{
    [Theory]
    [InlineData("Supply2", true)]
    [InlineData("PreBody", true)]
    [InlineData("item_gem", true)]
    [InlineData("showInOther", true)]
    [InlineData("Supply", false)]
    [InlineData("Lv.5", false)]
    [InlineData("VIP 1", false)]
    [InlineData("x100%", false)]
    [InlineData("10/10", false)]
    [InlineData("1-3", false)]
    [InlineData("简体中文", false)]
    [InlineData("Vehicle gem", false)]
    [InlineData("OK", false)]
    public void ADevelopersNameIsToldFromAPlayersText(string text, bool raw) => Assert.Equal(raw, ScreenTextCheck.LooksLikeRawKey(text));

    [Theory]
    // text colour, background, ratio
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(1f, 1f, 1f, 0.82f, 0.8f, 0.74f, 1.6)]
    public void ContrastIsTheWcagRatio(float r, float g, float b, float br, float bg, float bb, double ratio) =>
        Assert.Equal(ratio, ScreenTextCheck.Contrast(new Color(r, g, b, 1), new Color(br, bg, bb, 1)), 1);

    private static Text Label(Transform parent, string value, Vector2 at, Color color)
    {
        var t = UiFixture.Add<Text>(parent, value, new Vector2(200, 40), at);
        t.FontSize = 24;
        t.Color = color;
        t.Value = value;
        return t;
    }

    private static RectTransform Panel(Transform parent, Color color, Vector2 size, Vector2 at = default)
    {
        var panel = UiFixture.Child(parent, "Panel", size, at);
        panel.GameObject.AddComponent<Image>().Color = color;
        return panel;
    }

    private static readonly Color ink = new(0.13f, 0.16f, 0.22f, 1);

    private static RectTransform Paper(Canvas canvas) => Panel(canvas.Transform, new Color(0.97f, 0.95f, 0.9f, 1), new Vector2(300, 80), new Vector2(0, -150));

    public static TheoryData<string, string> Cases => new()
    {
        // case -> the problem kinds found (sorted, joined)
        { "clean", "" },
        { "overlap", "overlap" },
        { "faint", "contrast" },
        { "raw key", "raw key" },
        // a player's default name on a name field is the player's, a label reading alike is not; a name field is still read for contrast
        { "player's name", "" },
        { "player's name like a label", "raw key" },
        { "faint player's name", "contrast" },
        { "covered", "" },
        { "behind a dim", "" },
        // an inline colour run is read on its own: a light run on a light panel is faint though the label's ink reads
        { "faint inline run", "contrast" },
        { "dark inline run", "" },
        { "outlined inline run", "" },
        // a label's own colour that no letter shows is not read
        { "light label all in a dark run", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCheckFindsWhatAPlayerCannotRead(string kind, string found)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas("Screen", 0);
        var dark = Panel(canvas.Transform, new Color(0.1f, 0.12f, 0.2f, 1), new Vector2(600, 600));
        Label(dark, "Gold", new Vector2(0, 100), Color.White);
        switch (kind)
        {
            case "overlap":
                Label(dark, "Gems", new Vector2(10, 104), Color.White);
                break;
            case "faint":
                Label(Panel(canvas.Transform, new Color(0.85f, 0.82f, 0.74f, 1), new Vector2(300, 80), new Vector2(0, -150)), "Packs", Vector2.Zero, Color.White);
                break;
            case "raw key":
                Label(dark, "Supply2", new Vector2(0, -100), Color.White);
                break;
            case "player's name":
                Label(dark, "Player_1000", new Vector2(0, -100), Color.White).GameObject.Tag = ScreenTextCheck.PlayerWordsTag;
                break;
            case "player's name like a label":
                Label(dark, "Player_1000", new Vector2(0, -100), Color.White);
                break;
            case "faint player's name":
                Label(Panel(canvas.Transform, new Color(0.85f, 0.82f, 0.74f, 1), new Vector2(300, 80), new Vector2(0, -150)), "Qk7_mm2", Vector2.Zero, Color.White)
                    .GameObject.Tag = ScreenTextCheck.PlayerWordsTag;
                break;
            case "covered":
                Label(dark, "Gems", new Vector2(10, 104), Color.White);
                var front = UiFixture.Canvas("Front", 10);
                Panel(front.Transform, new Color(0.9f, 0.9f, 0.9f, 1), new Vector2(400, 300));
                Label(front.Transform, "Settings", new Vector2(0, -50), new Color(0.1f, 0.1f, 0.1f, 1));
                break;
            case "behind a dim":
                Label(dark, "Gems", new Vector2(10, 104), Color.White);
                var modal = UiFixture.Canvas("Modal", 10);
                var dim = UiFixture.Child(modal.Transform, "Dim", new Vector2(4000, 4000));
                dim.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
                Label(Panel(modal.Transform, new Color(0.1f, 0.12f, 0.2f, 1), new Vector2(300, 80), new Vector2(0, -200)), "Close", Vector2.Zero, Color.White);
                break;
            case "faint inline run":
                Label(Paper(canvas), "Rank <color=#00ff00>(+16)</color>", Vector2.Zero, ink);
                break;
            case "dark inline run":
                Label(Paper(canvas), "Rank <color=#1a6b2e>(+16)</color>", Vector2.Zero, ink);
                break;
            case "outlined inline run":
                var outlined = Label(Paper(canvas), "Rank <color=#00ff00>(+16)</color>", Vector2.Zero, ink);
                outlined.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 1);
                break;
            case "light label all in a dark run":
                Label(Paper(canvas), "<color=#1a6b2e>(+16)</color>", Vector2.Zero, Color.White);
                break;
        }
        host.Step();
        var problems = ScreenTextCheck.Run(out var shown, out _);
        Assert.True(shown >= 1, "no text was shown");
        if (kind == "faint inline run")
            Assert.Equal("(+16)", Assert.Single(problems).Text);
        Assert.Equal(found, string.Join(",", problems.Select(p => p.Kind).Distinct().Order(StringComparer.Ordinal)));
    }
}
