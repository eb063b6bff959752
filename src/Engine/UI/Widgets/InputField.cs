/*
 * Keeps an editable string with a caret and a selection, and shows it through a separate text
 * component. Focus gates the editing: ActivateInputField opens a session, OnUpdateSelected applies
 * that frame's keys and typed text while it lasts, and DeactivateInputField closes it and reports
 * the value. Typed and assigned text both pass through Filter and the character limit before
 * reaching the buffer. Edits and caret moves then call Refresh, which copies the buffer to the
 * text component, toggles the placeholder and has the caret graphic rebuilt. That graphic reads
 * the field's caret and anchor directly, and Update only drives its blinking.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    /// <summary>
    /// Filters like Standard; only Refresh treats it differently, by showing asterisks.
    /// </summary>
    Password,
}

/// <summary>
/// A single-line text entry. A click focuses it (it becomes the selected object); typed text goes in at the caret,
/// Backspace and Delete remove, Left/Right move the caret (with Shift they extend the selection), Enter ends the edit.
/// The caret and the selection highlight are drawn by a small graphic child made on first use.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    private readonly StringBuilder buffer = new();
    private int caret;
    /// <summary>
    /// The fixed end of the selection, while caret is the moving end; equal values mean nothing is
    /// selected. Both must stay within 0 to buffer.Length, as they index straight into the buffer.
    /// </summary>
    private int anchor;
    private bool focused;
    private CaretGraphic? caretGraphic;
    private double focusTime;

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1);
    public Color SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.75f);

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the value when editing ends (Enter, or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called when the field gains focus.</summary>
    public UIEvent<string> OnSelectField { get; } = new();

    public bool IsFocused => focused;

    public string Value
    {
        get => buffer.ToString();
        set => SetText(value ?? string.Empty, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    /// <summary>Caret index in characters.</summary>
    public int CaretPosition
    {
        get => caret;
        // Collapses the selection as well, because the anchor follows the caret.
        set { caret = Math.Clamp(value, 0, buffer.Length); anchor = caret; Refresh(); }
    }

    public int SelectionAnchorPosition => anchor;
    public int SelectionFocusPosition => caret;
    public string SelectedText => buffer.ToString(Math.Min(anchor, caret), Math.Abs(anchor - caret));

    public void SelectAll()
    {
        anchor = 0;
        caret = buffer.Length;
        Refresh();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        if (EventSystem.Current is { } es && !ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
            es.SetSelectedGameObject(GameObject);
        if (focused)
            return;
        focused = true;
        focusTime = EngineTime.UnscaledTime;
        // Set before the listeners run, so one that calls SelectAll in OnSelectField keeps its
        // selection.
        caret = anchor = buffer.Length;
        OnSelectField.Invoke(Value);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!focused)
            return;
        // Cleared before OnEndEdit runs, so a nested call, or the deselect that follows an Enter,
        // stops at the guard above and the edit is reported once.
        focused = false;
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(Value);
    }

    private void SetText(string value, bool notify)
    {
        // Filtering comes before the cut, so rejected characters don't use up the limit: "12a34"
        // in an integer field limited to 3 becomes "1234", then "123".
        var filtered = Filter(value);
        if (CharacterLimit > 0 && filtered.Length > CharacterLimit)
            filtered = filtered[..CharacterLimit];
        // An unchanged value raises no event, so a listener that writes the same text back does
        // not loop.
        if (filtered == buffer.ToString())
            return;
        buffer.Clear().Append(filtered);
        // The new text may be shorter: a caret at 5 moves to 3 when the value becomes "abc".
        caret = Math.Clamp(caret, 0, buffer.Length);
        anchor = Math.Clamp(anchor, 0, buffer.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(filtered);
    }

    private string Filter(string s)
    {
        if (ContentType is InputContentType.Standard or InputContentType.Password)
            return s.Replace("\n", string.Empty, StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            // The sign and point rules look at what has been kept so far, not at the input
            // position: "a-5" gives "-5", and "1.2.3" gives "1.23".
            var ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0),
                InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0) || (ch == '.' && !sb.ToString().Contains('.', StringComparison.Ordinal)),
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
                _ => true,
            };
            if (ok)
                sb.Append(ch);
        }
        return sb.ToString();
    }

    private void Insert(string typed)
    {
        DeleteSelection();
        // characters go in one by one, so a rejected one (a letter in a number field, one past the limit) drops alone
        var any = false;
        foreach (var ch in typed)
        {
            if (CharacterLimit > 0 && buffer.Length >= CharacterLimit)
                break;
            // The whole resulting text is tested, since a character's validity depends on its
            // place: '-' typed into "12" passes at caret 0 ("-12") but is dropped at caret 1,
            // where "1-2" would filter to "12".
            var candidate = buffer.ToString().Insert(caret, ch.ToString());
            if (Filter(candidate) != candidate)
                continue;
            buffer.Insert(caret, ch);
            caret++;
            any = true;
        }
        anchor = caret;
        Refresh();
        if (any)
            OnValueChanged.Invoke(buffer.ToString());
    }

    /// <summary>
    /// Removes the selected range and leaves the caret at its start; with "hello", anchor 4 and
    /// caret 1, "ho" remains with the caret at 1. Returns false when nothing is selected. Redrawing
    /// and events are left to the caller.
    /// </summary>
    private bool DeleteSelection()
    {
        if (anchor == caret)
            return false;
        var start = Math.Min(anchor, caret);
        buffer.Remove(start, Math.Abs(anchor - caret));
        caret = anchor = start;
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
            ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (focused)
            DeactivateInputField();
        else
            ActivateInputField();
    }

    /// <summary>Reads this frame's typing while focused.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
            return;
        var input = InputSystem.Current;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var changed = false;
        if (input.GetKeyDown(Key.Backspace))
        {
            // A selection takes the whole key press; only without one is the character before the
            // caret removed.
            if (!DeleteSelection() && caret > 0)
            {
                buffer.Remove(caret - 1, 1);
                caret = anchor = caret - 1;
            }
            changed = true;
        }
        else if (input.GetKeyDown(Key.Delete))
        {
            if (!DeleteSelection() && caret < buffer.Length)
                buffer.Remove(caret, 1);
            changed = true;
        }
        if (input.GetKeyDown(Key.Left))
            MoveCaret(caret - 1, shift);
        if (input.GetKeyDown(Key.Right))
            MoveCaret(caret + 1, shift);
        // Returns before the typed text is read, so nothing typed in the frame that ends the edit
        // is inserted.
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            eventData.Use();
            return;
        }
        var typed = input.TypedText;
        if (!string.IsNullOrEmpty(typed))
        {
            // Insert calls Refresh itself, so the branch below serves frames with a deletion and
            // no typing.
            Insert(typed);
        }
        else if (changed)
        {
            Refresh();
            OnValueChanged.Invoke(Value);
        }
        eventData.Use();
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, buffer.Length);
        if (!extend)
            anchor = caret;
        Refresh();
    }

    private void Refresh()
    {
        // One asterisk per character keeps the shown length equal to the buffer's, so caret
        // indices still fit the shown text.
        if (TextComponent is { } t)
            t.Value = ContentType == InputContentType.Password ? new string('*', buffer.Length) : buffer.ToString();
        if (Placeholder is { } p)
            p.Cull = buffer.Length > 0;
        EnsureCaret();
        caretGraphic?.SetVerticesDirty();
    }

    private void EnsureCaret()
    {
        // Without a text component there is nowhere to place the caret; the next Refresh tries
        // again.
        if (caretGraphic is not null || TextComponent?.RectTransform is not { } textRect)
            return;
        var rt = new RectTransform();
        var go = new GameObject("Caret", rt);
        rt.SetParent(textRect.Parent, false);
        rt.SetSiblingIndex(textRect.GetSiblingIndex());
        // The caret takes the text's layout because positions from GetCaretX are used unchanged as
        // vertices in the caret's own space.
        rt.AnchorMin = textRect.AnchorMin;
        rt.AnchorMax = textRect.AnchorMax;
        rt.Pivot = textRect.Pivot;
        rt.AnchoredPosition = textRect.AnchoredPosition;
        rt.SizeDelta = textRect.SizeDelta;
        caretGraphic = go.AddComponent<CaretGraphic>();
        caretGraphic.Field = this;
        caretGraphic.RaycastTarget = false;
    }

    protected internal override void Update()
    {
        // the caret blinks while focused
        if (caretGraphic is not null && focused)
        {
            // Half-second phases counted from focus: at 0.3 s the product truncates to 0 (on), at
            // 0.7 s to 1 (off). The mesh is rebuilt only when the phase flips.
            var on = ((int)((EngineTime.UnscaledTime - focusTime) * 2)) % 2 == 0;
            if (on != caretGraphic.BlinkOn)
            {
                caretGraphic.BlinkOn = on;
                caretGraphic.SetVerticesDirty();
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Disabling a focused field ends its edit, so OnEndEdit still fires.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Draws the caret and the selection highlight over the text.</summary>
    private sealed class CaretGraphic : Graphic
    {
        public InputField? Field { get; set; }
        public bool BlinkOn { get; set; } = true;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (Field is not { focused: true, TextComponent: { } text } f)
                return;
            var r = GetPixelAdjustedRect();
            var lineH = text.FontSize * 1.2f;
            // Spare height is shared out by the vertical alignment factor: a rect 40 high with
            // font size 20 has a 24 line and 16 spare, so a factor of 0.5 puts the top 8 below the
            // rect's. With no spare height the line starts at the top, and y0 stops at the rect's
            // bottom.
            var top = r.YMax - MathF.Max(0, r.Height - lineH) * text.Alignment.Vertical();
            var y0 = MathF.Max(r.YMin, top - lineH);
            // The highlight replaces the caret, and Min and Max keep its left edge first whichever
            // way the selection was made.
            if (f.anchor != f.caret)
            {
                var a = text.GetCaretX(Math.Min(f.anchor, f.caret));
                var b = text.GetCaretX(Math.Max(f.anchor, f.caret));
                vh.AddRectQuad(new Vector2(a, y0), new Vector2(b, top), f.SelectionColor, Vector2.Zero, Vector2.One);
            }
            else if (BlinkOn)
            {
                var x = text.GetCaretX(f.caret);
                vh.AddRectQuad(new Vector2(x, y0), new Vector2(x + 2, top), f.CaretColor, Vector2.Zero, Vector2.One);
            }
        }
    }

    public override string ToString() => $"InputField({Value.ToString(CultureInfo.InvariantCulture)})";
}
