using System.Text;
using System.Text.RegularExpressions;
using Garrow.Engine;
using Garrow.Engine.UI;
using Keelwork;
using QZLibraryGameMail.Utilities;

namespace QZLibraryGameMail;

/// <summary>
/// The links of a mail body. A body marks a link as &lt;link="address"&gt;label&lt;/link&gt; (or &lt;a href="address"&gt;);
/// <see cref="SetText"/> shows the labels coloured and keeps the addresses. A tap on the text opens its link in the
/// system browser when the address starts with "http" (ordinal); anything else is ignored. The engine's text gives
/// no glyph positions, so the tapped link is the body's first one.
/// </summary>
public sealed partial class RichTextHyperLinkClicker : Component, IPointerClickHandler
{
    /// <summary>The colour the labels of links are shown in.</summary>
    public const string LinkColour = "#2F7FD8";

    private readonly List<string> links = [];

    public Text? text;

    /// <summary>Called after a link was opened.</summary>
    public Action? clickCallback;

    /// <summary>The link addresses of the text shown, in order.</summary>
    public IReadOnlyList<string> Links => links;

    [GeneratedRegex("<(?:link=\"(?<id>[^\"]*)\"|a\\s+href=\"(?<id>[^\"]*)\")>(?<label>.*?)</(?:link|a)>", RegexOptions.Singleline | RegexOptions.CultureInvariant, 200)]
    private static partial Regex LinkPattern();

    /// <summary>Shows the body with its links as coloured labels and keeps their addresses.</summary>
    public void SetText(string? body)
    {
        links.Clear();
        var shown = Parse(body ?? "", links);
        if ((text ??= GameObject.GetComponent<Text>()) is { } t)
            t.Value = shown;
    }

    /// <summary>The display text of a body, its link addresses added to <paramref name="into"/> in order.</summary>
    public static string Parse(string body, List<string> into)
    {
        var result = new StringBuilder(body.Length);
        var at = 0;
        try
        {
            foreach (Match m in LinkPattern().Matches(body))
            {
                result.Append(body, at, m.Index - at);
                into.Add(m.Groups["id"].Value);
                result.Append("<color=").Append(LinkColour).Append('>').Append(m.Groups["label"].Value).Append("</color>");
                at = m.Index + m.Length;
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // a body that makes the pattern run long shows as it is, without links
            into.Clear();
            return body;
        }
        result.Append(body, at, body.Length - at);
        return result.ToString();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var host = ArchitectureScope.Of(this)?.GetUtility<IMailSystemUtility>();
        if (host?.GetUICamera() is null || links.Count == 0)
            return;
        Open(links[0]);
    }

    /// <summary>Opens an "http" address in the browser (then the callback); false for anything else.</summary>
    public bool Open(string id)
    {
        if (!id.StartsWith("http", StringComparison.Ordinal))
            return false;
        VARNIX.QZNative.Instance.OpenURL(id, false);
        clickCallback?.Invoke();
        return true;
    }
}
