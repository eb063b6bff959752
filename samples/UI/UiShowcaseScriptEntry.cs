using System.Globalization;
using Garrow.Engine.Hosting;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Samples.UI;

/// <summary>
/// Runs the UI showcase's script in the window, step by step (desktop: --entry UiShowcaseScriptEntry). The texts come
/// from the language table; --game-language N picks entry N of the constants' language list (0 English, 1 Simplified
/// Chinese) instead of the player's option.
/// </summary>
public sealed class UiShowcaseScriptEntry : IGameEntry
{
    public const string LanguageArg = "--game-language";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        var at = context.Args.ToList().IndexOf(LanguageArg);
        if (at >= 0 && at + 1 < context.Args.Count && int.TryParse(context.Args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var option))
            Garrow.Engine.Storage.Preferences.SetInt(ContentAssets.LanguageOptionKey, option);
        else if (at >= 0)
            Garrow.Engine.Log.Error("[UiShowcase] " + LanguageArg + " needs a language index; the player's option stays");
        if (!TableLoader.LoadLanguageTable())
            Garrow.Engine.Log.Error("[UiShowcase] language table not loaded; the showcase shows its fallback texts");
        var scene = UiShowcase.CreateVisualTest();
        scene.Reporter = line => Garrow.Engine.Log.Info("[UiShowcase] " + line);
        scene.Attach(context.Runtime);
    }
}
