/*
 * Builds the UI objects the tests share: Child makes a named rect under a parent and Add puts a
 * component on such a rect, so a test calls Canvas first and hangs its children on that
 * component's Transform.
 */
using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

/// <summary>Small builders for UI tests: a canvas at scale 1 over the headless screen and child rects.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Child(Transform parent, string name, Vector2 size, Vector2 anchored = default)
    {
        // The rect transform is made first and handed to the GameObject; the object stays
        // reachable through rt.GameObject, as Add relies on, so its own reference is dropped.
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    public static T Add<T>(Transform parent, string name, Vector2 size, Vector2 anchored = default) where T : Component, new() =>
        Child(parent, name, size, anchored).GameObject.AddComponent<T>();

    /// <summary>A 30x30 texture sprite with a 10-pixel border on each side.</summary>
    public static Sprite BorderedSprite(float pixelsPerUnit = 100)
    {
        var tex = new Texture2D(30, 30, name: "panel");
        // The border leaves a 10x10 pixel middle, 30 - 10 - 10 each way.
        return new Sprite(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), pixelsPerUnit, new Vector4(10, 10, 10, 10), "panel");
    }

    public static Sprite PlainSprite(int w = 40, int h = 20) =>
        Sprite.Create(new Texture2D(w, h, name: "plain"));
}
