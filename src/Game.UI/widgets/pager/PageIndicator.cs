/*
 * Lays out one dot image per page, centred in a row under its own transform, and swaps sprites as
 * the page changes. A PageView hands itself in through iPage, calls Build with its page count,
 * then ShowPage on a page turn. A tap travels the other way: the dot's sibling index goes to the
 * pager's ShowPage, which reports back here. The order of the transform's children is therefore
 * the page number.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>The row of dots of a pager, the current page's dot in the selected sprite; a tap on a dot turns to it.</summary>
public sealed class PageIndicator : UIBehaviour
{
    public Sprite? defaultState;
    public Sprite? selectedState;
    public bool interactive = true;
    public float space;
    public UIMaterial? material;
    private float pageItemWidth;
    private float pageItemHeight;
    /// <summary>
    /// Starts at 0, so the first build lights the first dot; a page shown before the dots exist is
    /// remembered here and lit by Build.
    /// </summary>
    private int prevPage;
    public readonly List<Image> children = [];
    private IPage? iPageValue;

    public IPage? iPage
    {
        set => iPageValue = value;
    }

    public void Build(int count)
    {
        // The pager calls this again after layout passes, so an unchanged count leaves early and
        // keeps the existing dots.
        if (children.Count == count || defaultState is null || selectedState is null)
            return;
        pageItemWidth = defaultState.WorldSize.X * 100;
        pageItemHeight = defaultState.WorldSize.Y * 100;
        if (count < 1)
            return;
        // Half the distance between the first and last dot centres, which centres the row on 0:
        // width 20, space 10 and 3 dots give 30, so the dots sit at -30, 0 and 30.
        var h = (pageItemWidth + space) * (count - 1) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            Image dot;
            if (i < children.Count)
                dot = children[i];
            else
            {
                var go = new GameObject("PageItem", new RectTransform()) { Layer = GameObject.Layer };
                dot = go.AddComponent<Image>();
            }
            // the relay keeps one handler per dot, so a rebuild never doubles a tap
            if (interactive)
                EventHandle.RegistEvent<EventHandle.Click>(dot.Transform, go => OnPageItemClick(go, null));
            dot.Sprite = i == prevPage ? selectedState : defaultState;
            if (material is not null)
                dot.Material = material;
            var rt = (RectTransform)dot.Transform;
            rt.SizeDelta = new Vector2(pageItemWidth, pageItemHeight);
            rt.SetParent(Transform, worldPositionStays: false);
            dot.GameObject.Name = "PageItem";
            rt.LocalScale = Vector3.One;
            rt.AnchoredPosition = new Vector2((pageItemWidth + space) * i - h, 0);
            if (i >= children.Count)
                children.Add(dot);
        }
    }

    public void ShowPage(int pageIndex)
    {
        if (pageIndex == prevPage)
            return;
        if (prevPage < Transform.ChildCount && Transform.GetChild(prevPage).GameObject.GetComponent<Image>() is { } prev)
            prev.Sprite = defaultState;
        if (pageIndex >= 0 && pageIndex < Transform.ChildCount && Transform.GetChild(pageIndex).GameObject.GetComponent<Image>() is { } next)
            next.Sprite = selectedState;
        prevPage = pageIndex;
    }

    /// <summary>Touches on the screen now; a dot tap with more than one is ignored.</summary>
    public Func<int> TouchCount { get; set; } = static () => Garrow.Engine.Input.InputSystem.Current.TouchCount;

    public void OnPageItemClick(GameObject dot, PointerEventData? eventData)
    {
        if (iPageValue is null || TouchCount() > 1)
            return;
        iPageValue.ShowPage(dot.Transform.GetSiblingIndex());
    }
}
