using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace IdleGarrow.UI;

/// <summary>The language the culture widgets of a container follow; a test registers its own.</summary>
public interface ICultureLanguage
{
    QZLanguage Current { get; }
}

/// <summary>
/// The language the culture widgets follow: the current container's <see cref="ICultureLanguage"/>, else the app
/// setting's language; English is the default one.
/// </summary>
public static class CultureLanguage
{
    private sealed class FromSetting : ICultureLanguage
    {
        public static readonly FromSetting Instance = new();

        public QZLanguage Current => SettingAsset.Current.Language;
    }

    public static ICultureLanguage Of(IArchitecture? architecture) => architecture?.GetUtility<ICultureLanguage>() ?? FromSetting.Instance;

    public static QZLanguage Current() => Of(Architecture.CurrentArchitecture).Current;

    public static bool IsDefault() => Current() == QZLanguage.English;

    public static string Name() => Current().ToString().ToLowerInvariant();
}

/// <summary>An image with one sprite for English and another for every other language.</summary>
public sealed class CultureImage : Image
{
    public Sprite? defaultLangSprite;
    public Sprite? otherLangSprite;

    private IUnRegister? listening;

    protected override void Start()
    {
        base.Start();
        listening ??= WidgetHost.Listen<RefreshLanguageEvent>(_ => OnLanguageSwitched());
        OnLanguageSwitched();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        listening?.UnRegister();
    }

    public void OnLanguageSwitched() => Sprite = IsDefaultLanguage() ? defaultLangSprite : otherLangSprite;

    public bool IsDefaultLanguage() => CultureLanguage.IsDefault();

    public string GetLanguageName() => CultureLanguage.Name();
}

/// <summary>A text whose content, font and offset come per language, with a default entry for English and the rest.</summary>
public sealed class CultureText : Text
{
    /// <summary>One language's content: a literal text or a text key, a font and an offset.</summary>
    public sealed class TextInfo
    {
        public string langKey = "english";
        public string key = string.Empty;
        public string text = string.Empty;
        public Font? font;
        public Vector2 offset;
    }

    public TextInfo defaultLangStr = new();
    public TextInfo[] otherLangStrs = [];
    public Vector2 originalPos;

    private IUnRegister? listening;

    protected override void Start()
    {
        if (RectTransform is { } rt)
            rt.AnchoredPosition = originalPos;
        base.Start();
        listening ??= WidgetHost.Listen<RefreshLanguageEvent>(_ => OnLanguageSwitched());
        OnLanguageSwitched();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        listening?.UnRegister();
    }

    public bool IsDefaultLanguage() => CultureLanguage.IsDefault();

    public string GetLanguageName() => CultureLanguage.Name();

    public void OnLanguageSwitched()
    {
        var lang = GetLanguageName();
        TextInfo? info = null;
        foreach (var entry in otherLangStrs)
        {
            if (entry.langKey == lang)
            {
                info = entry;
                break;
            }
        }
        if (IsDefaultLanguage() || info is null)
            SetData(defaultLangStr, CultureTextServices.Current.OnDefaultLangFontLoad);
        else
            SetData(info, CultureTextServices.Current.OnOtherLangFontLoad);
    }

    public void SetData(TextInfo info, Func<Font?>? fontHook)
    {
        if (RectTransform is { } rt)
            rt.AnchoredPosition = originalPos + info.offset;
        Value = !string.IsNullOrEmpty(info.text) ? info.text : CultureTextServices.Current.OnGetKeyValue?.Invoke(info.key) ?? string.Empty;
        Font = info.font ?? fontHook?.Invoke();
    }
}

/// <summary>Empties its input field whenever the field is selected.</summary>
public sealed class FocusInputFields : Component
{
    public InputField? inputField;

    protected override void Start()
    {
        inputField ??= GetComponent<InputField>();
        inputField?.OnSelectField.AddListener(_ => inputField.Value = string.Empty);
    }
}

/// <summary>
/// Turns press, drag and click notifications into five touch events with pixel positions. The host's input relay
/// calls the entry points; the positions come from the first touch.
/// </summary>
public sealed class GuiEventDelegate : Component
{
    public delegate void EventParams(GuiEventDelegate sender);

    public Vector2 PixelTouchBeginPos;
    public Vector2 PixelLastTouchPos;
    public Vector2 PixelOffsetPos;
    public Vector2 PixelTotalOffsetPos;

    public event EventParams? OnTouchBegin;
    public event EventParams? OnTouchEnd;
    public event EventParams? OnMoving;
    public event EventParams? OnDoubleTouch;
    public event EventParams? OnSingleClick;

    /// <summary>The first touch (position, delta); the pointer when no touch is down.</summary>
    public static (Vector2 Position, Vector2 Delta) TouchSource()
    {
        var input = Garrow.Engine.Input.InputSystem.Current;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            return (t.Position, t.DeltaPosition);
        }
        return (input.Pointer.Position, input.Pointer.Delta);
    }

    public void OnPress(bool isPressed)
    {
        var (pos, delta) = TouchSource();
        if (isPressed)
        {
            PixelTouchBeginPos = pos;
            PixelLastTouchPos = pos;
            OnTouchBegin?.Invoke(this);
            return;
        }
        PixelOffsetPos = delta;
        PixelLastTouchPos = pos;
        PixelTotalOffsetPos = PixelLastTouchPos - PixelTouchBeginPos;
        OnTouchEnd?.Invoke(this);
    }

    public void OnDrag(Vector2 delta)
    {
        var (pos, d) = TouchSource();
        PixelOffsetPos = d;
        PixelLastTouchPos = pos;
        PixelTotalOffsetPos = PixelLastTouchPos - PixelTouchBeginPos;
        OnMoving?.Invoke(this);
    }

    public void OnClick() => OnSingleClick?.Invoke(this);

    public void OnDoubleClick() => OnDoubleTouch?.Invoke(this);
}
