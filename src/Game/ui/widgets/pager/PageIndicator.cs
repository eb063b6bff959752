/*
 * Lays out one dot per page and marks the current one. Build creates and centres the dots, and
 * ShowPage moves the selected sprite from the old dot to the new. A tap goes to the pager set
 * through iPage and changes no sprite here; that takes a call to this class's own ShowPage.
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
    private float m_PageItemWidth;
    private float m_PageItemHeight;
    /// <summary>
    /// The page whose dot is selected, 0 at first; Build reads it, so a page shown before the dots
    /// exist is marked once they are built.
    /// </summary>
    private int m_prevPage;
    public readonly List<Image> children = [];
    private IPage? m_IPage;

    public IPage? iPage
    {
        set => m_IPage = value;
    }

    public void Build(int count)
    {
        if (children.Count == count || defaultState is null || selectedState is null)
            return;
        m_PageItemWidth = defaultState.WorldSize.X * 100;
        m_PageItemHeight = defaultState.WorldSize.Y * 100;
        if (count < 1)
            return;
        // Half the distance between the first and last centres. Width 20, space 10 and 3 dots give
        // 30, so the dots sit at -30, 0 and 30.
        var h = (m_PageItemWidth + space) * (count - 1) * 0.5f;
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
            dot.Sprite = i == m_prevPage ? selectedState : defaultState;
            if (material is not null)
                dot.Material = material;
            var rt = (RectTransform)dot.Transform;
            rt.SizeDelta = new Vector2(m_PageItemWidth, m_PageItemHeight);
            rt.SetParent(Transform, worldPositionStays: false);
            dot.GameObject.Name = "PageItem";
            rt.LocalScale = Vector3.One;
            rt.AnchoredPosition = new Vector2((m_PageItemWidth + space) * i - h, 0);
            if (i >= children.Count)
                children.Add(dot);
        }
    }

    public void ShowPage(int pageIndex)
    {
        if (pageIndex == m_prevPage)
            return;
        if (m_prevPage < Transform.ChildCount && Transform.GetChild(m_prevPage).GameObject.GetComponent<Image>() is { } prev)
            prev.Sprite = defaultState;
        // A page past the last dot leaves no dot selected, yet is still remembered below.
        if (pageIndex >= 0 && pageIndex < Transform.ChildCount && Transform.GetChild(pageIndex).GameObject.GetComponent<Image>() is { } next)
            next.Sprite = selectedState;
        m_prevPage = pageIndex;
    }

    public void OnPageItemClick(GameObject dot, PointerEventData? eventData)
    {
        if (m_IPage is null || PageView.TouchCount() > 1)
            return;
        // The child order serves as the page number, here and in ShowPage, so other children
        // placed before the dots would shift it.
        m_IPage.ShowPage(dot.Transform.GetSiblingIndex());
    }
}
