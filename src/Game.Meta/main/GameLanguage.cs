using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Storage;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The game's language preference ("LanguageOption", an index into the constants' language list: 0 English,
/// 1 Simplified Chinese). <c>--game-language N</c> sets it at start, before the launch loads the language table;
/// <see cref="Switch"/> changes it while the game runs and has every open view redraw its texts (the settings view
/// calls the same path).
/// </summary>
public static class GameLanguage
{
    public const string Option = "--game-language";

    /// <summary>Reads <c>--game-language N</c>; a value that is not a whole number from 0 is refused with one line and the preference stays.</summary>
    public static bool ApplyStartOption(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = -1;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == Option)
                at = i;
        }
        if (at < 0)
            return false;
        if (at + 1 >= args.Count || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var option))
        {
            Log.Error("[GameLanguage] " + Option + " needs a language index (0 English, 1 Simplified Chinese); the saved preference stays");
            return false;
        }
        Preferences.SetInt(ContentAssets.LanguageOptionKey, option);
        Log.Info("[GameLanguage] language preference set to " + option.ToString(CultureInfo.InvariantCulture) + " from the command line");
        return true;
    }

    /// <summary>
    /// Sets the preference, reloads the language table in the new language and sends <see cref="RefreshLanguageEvent"/>
    /// so the open views redraw. False (nothing changed) when the table cannot be loaded.
    /// </summary>
    public static bool Switch(IArchitecture architecture, int option)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var before = Preferences.GetInt(ContentAssets.LanguageOptionKey, 0);
        Preferences.SetInt(ContentAssets.LanguageOptionKey, option);
        if (!TableLoader.LoadLanguageTable())
        {
            Preferences.SetInt(ContentAssets.LanguageOptionKey, before);
            TableLoader.LoadLanguageTable();
            Log.Error("[GameLanguage] the language table cannot be loaded for option " + option.ToString(CultureInfo.InvariantCulture) + "; the language stays");
            return false;
        }
        architecture.SendEvent(default(RefreshLanguageEvent));
        return true;
    }
}
