using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>
/// The culture texts' hooks of one host (its section of the <see cref="EngineServices"/>): the default font, the
/// current language's font and the language table a <see cref="CultureText"/> falls back to.
/// </summary>
public sealed class CultureTextServices
{
    /// <summary>The calling host's culture text hooks.</summary>
    public static CultureTextServices Current => EngineServices.Current.Section<CultureTextServices>();

    public Func<Font?>? OnDefaultLangFontLoad { get; set; } = static () => UIFonts.Default;

    public Func<Font?>? OnOtherLangFontLoad { get; set; } = static () => UIFonts.Current;

    public Func<string, string>? OnGetKeyValue { get; set; } = static key => GameUtils.GetLanguage(key, key);
}
