using Garrow.Engine;
using Garrow.Engine.UI;
using Keelwork;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Utilities;

namespace QZLibraryGameMail;

/// <summary>
/// A fixed label of the mail screens: its text is the host's text of <see cref="id"/> (the label's own text when the
/// key is missing), taken when the label is made, again when it is shown in another language, and on
/// <see cref="LanguageChangedEvent"/> while it is shown.
/// </summary>
public sealed class LanguageStatic : Component
{
    public string id = "";
    public int curLanguageNumber = -1;

    private IUnRegister? languageHandler;
    private string? own;

    private IArchitecture? Container => ArchitectureScope.Of(this);

    private IMailSystemUtility? Host => Container?.GetUtility<IMailSystemUtility>();

    protected override void Awake() => Apply();

    protected override void OnEnable()
    {
        if (Host is { } host && host.GetCurrentLanguageCode() != curLanguageNumber)
            Apply();
        languageHandler ??= Container?.RegisterEvent<LanguageChangedEvent>(_ => Apply());
    }

    protected override void OnDisable()
    {
        languageHandler?.UnRegister();
        languageHandler = null;
    }

    /// <summary>Takes the text again in the host's language.</summary>
    public void Apply()
    {
        if (Host is not { } host)
            return;
        curLanguageNumber = host.GetCurrentLanguageCode();
        if (string.IsNullOrEmpty(id) || GameObject.GetComponent<Text>() is not { } text)
            return;
        own ??= text.Value;
        text.Value = host.GetMultiLanguageContent(id, own);
    }
}
