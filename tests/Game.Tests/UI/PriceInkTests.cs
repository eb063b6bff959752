using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>
/// A price painted for a player who can or cannot pay it reads on every button colour the views put prices on (the
/// red of a short price alone reads under 2:1 on the green and gold ones).
/// </summary>
public sealed class PriceInkTests
{
    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var button in buttons.Keys)
        {
            cases.Add(button, true);
            cases.Add(button, false);
        }
        return cases;
    }

    private static readonly Dictionary<string, Color> buttons = new()
    {
        ["green"] = UiLook.Accent,
        ["gold"] = UiLook.Gold,
        ["danger"] = UiLook.Danger,
        ["dark"] = new Color(0.16f, 0.2f, 0.3f, 1),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APriceReadsOnItsButtonWhetherThePlayerCanPayOrNot(string button, bool enough)
    {
        using var host = new HeadlessHost();
        var rt = new RectTransform();
        var canvas = new GameObject("Screen", rt).AddComponent<Canvas>();
        var back = new RectTransform();
        _ = new GameObject("Button", back);
        back.SetParent(canvas.Transform, false);
        back.SizeDelta = new Vector2(300, 90);
        back.GameObject.AddComponent<Image>().Color = buttons[button];
        var label = new RectTransform();
        _ = new GameObject("Text", label);
        label.SetParent(back, false);
        label.SizeDelta = new Vector2(280, 80);
        var price = label.GameObject.AddComponent<Text>();
        price.FontSize = 34;
        price.Value = "480";
        // painted short first, then as asked: a price the player came to afford reads too
        PriceInk.Paint(price, false);
        PriceInk.Paint(price, enough);
        host.Step();
        Assert.Equal(PriceInk.Of(enough), price.Color);
        var problems = ScreenTextCheck.Run(out _, out var measured);
        Assert.Equal(1, measured);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
