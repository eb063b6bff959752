using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>
/// What the click view's tip and hand keep clear of is what shows: a list's cells scrolled out of its mask and a
/// part faded out count for nothing, a cell half under the mask's edge counts for its shown half; the skip button
/// keeps off the pictures too (an icon, not the panels that frame it).
/// </summary>
public sealed class GuideBelowTests
{
    private static RectTransform Child(Transform parent, string name, Vector2 size, Vector2 at)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    private static void Label(Transform parent, string value, Vector2 at)
    {
        var t = Child(parent, value, new Vector2(200, 40), at).GameObject.AddComponent<Text>();
        t.FontSize = 24;
        t.Color = Color.White;
        t.Value = value;
    }

    // case -> the height of the one text rectangle counted, or 0 for none
    public static TheoryData<string, float> Cases => new()
    {
        { "inside the list", 40 },
        { "scrolled out of the list", 0 },
        { "half under the list's edge", 20 },
        { "in a faded part", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatShowsIsKeptClearOf(string kind, float height)
    {
        using var host = new HeadlessHost();
        var rt = new RectTransform();
        var canvas = new GameObject("Screen", rt).AddComponent<Canvas>();
        // a list's viewport 100 high round the middle, its content moving inside
        var viewport = Child(canvas.Transform, "Viewport", new Vector2(300, 100), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask2D>();
        switch (kind)
        {
            case "inside the list":
                Label(viewport, "Gold", Vector2.Zero);
                break;
            case "scrolled out of the list":
                Label(viewport, "Gold", new Vector2(0, -200));
                break;
            case "half under the list's edge":
                Label(viewport, "Gold", new Vector2(0, 50));
                break;
            case "in a faded part":
                var faded = Child(canvas.Transform, "Page", new Vector2(400, 400), Vector2.Zero);
                faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
                Label(faded, "Gold", Vector2.Zero);
                break;
        }
        host.Step();
        var texts = new List<Rect>();
        GuideClickView.CollectTextsAndControls(canvas.Transform, float.MaxValue, texts, []);
        if (height == 0)
            Assert.Empty(texts);
        else
            Assert.Equal(height, Assert.Single(texts).Height, 1);
    }

    // what the image under the skip button's first place draws -> whether it counts as a picture the button keeps off
    public static TheoryData<string, bool> Pictures => new()
    {
        { "an icon", true },
        { "a sliced panel", false },
        { "a plain plate", false },
        { "a clear icon", false },
        { "an icon under a faded part", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void AnIconIsAPictureAPanelIsNot(string kind, bool counted)
    {
        using var host = new HeadlessHost();
        var rt = new RectTransform();
        var canvas = new GameObject("Screen", rt).AddComponent<Canvas>();
        var parent = (Transform)canvas.Transform;
        if (kind == "an icon under a faded part")
        {
            parent = Child(canvas.Transform, "Page", new Vector2(400, 400), Vector2.Zero);
            parent.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        }
        var image = Child(parent, "Image", new Vector2(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        image.Sprite = kind switch
        {
            "a sliced panel" => ShapeTextures.RoundedRect(16),
            "a plain plate" => null,
            _ => ShapeTextures.Circle(16),
        };
        if (kind == "a clear icon")
            image.Color = new Color(1, 1, 1, 0);
        host.Step();
        var pictures = new List<Rect>();
        GuideClickView.CollectTextsControlsAndPictures(canvas.Transform, float.MaxValue, [], [], pictures);
        Assert.Equal(counted ? 1 : 0, pictures.Count);
    }
}

