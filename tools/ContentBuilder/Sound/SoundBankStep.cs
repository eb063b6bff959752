using System.Security.Cryptography;
using System.Text;
using IdleGarrow.Content;
using IdleGarrow.Tables;
using VARNIX.Sound;

namespace Garrow.ContentBuilder;

/// <summary>
/// Builds the sound bank from content/sound/: compiles the authored bank to its assets below the sound root
/// ("Assets/Game/IdleGarrow/Audio/QZSound/…"), synthesises every clip of clips.json as a WAV in the root folder,
/// writes the resource "SoundGlobalSetting" and the waveform report "Reports/sound-clips.png", and refuses a bank
/// the content checker refuses. Skipped when neither its inputs nor this builder changed since the last run.
/// </summary>
internal sealed class SoundBankStep : IBuildStep
{
    public const string StampName = "sound.stamp";

    public string Name => "sound";

    public bool Run(BuildContext context)
    {
        var source = Path.Combine(context.ContentRoot, "sound");
        if (!Directory.Exists(source))
        {
            context.Error("no sound sources at " + source);
            return false;
        }
        var playedNames = PlayedNames(context);
        var inputHash = InputHash(source, playedNames);
        var stamp = Path.Combine(context.OutputRoot, StampName);
        var soundOut = Path.Combine(context.AssetsOut, "Game", "IdleGarrow", "Audio");
        if (File.Exists(stamp) && File.ReadAllText(stamp) == inputHash && Directory.Exists(soundOut))
        {
            BuildContext.Info("sound bank unchanged");
            return true;
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var recipes = ClipSynthesiser.ReadRecipes(File.ReadAllText(Path.Combine(source, "clips.json")));
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var r in recipes)
            lengths[r["name"]?.GetValue<string>() ?? string.Empty] = ClipSynthesiser.LengthOf(r);
        var bank = SoundBankCompiler.Compile(new SoundBankCompiler.Source(
            Read(source, "mixer.json"), Read(source, "containers.json"), Read(source, "events.tsv"), Read(source, "gamesyncs.json"), lengths));
        var problems = ContentChecker.CheckSoundBank(bank, playedNames);
        foreach (var problem in problems)
            context.Error("content: " + problem);
        if (problems.Count > 0)
            return false;

        // the clips, rendered in parallel (each recipe on its own), written in recipe order
        var clips = new ClipSynthesiser.Clip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = ClipSynthesiser.Render(recipes[i]));
        var written = new HashSet<string>(StringComparer.Ordinal);
        long clipBytes = 0;
        foreach (var clip in clips)
        {
            var wav = ClipSynthesiser.ToWav(clip);
            clipBytes += wav.Length;
            if (wav.Length >= 3 * 1024 * 1024)
                context.Error("sound: clip " + clip.Name + " is " + wav.Length + " bytes (at most 3 MB)");
            written.Add(Stage(context, bank.ClipPath(clip.Name), wav));
        }
        foreach (var (path, bytes) in bank.Files())
            written.Add(Stage(context, path, bytes));
        // a container or event no longer authored leaves no file behind
        if (Directory.Exists(soundOut))
        {
            foreach (var file in Directory.GetFiles(soundOut, "*", SearchOption.AllDirectories))
            {
                if (!written.Contains(Path.GetFullPath(file)))
                    File.Delete(file);
            }
        }
        var setting = new SoundGlobalSetting { rootPath = SoundBankCompiler.DefaultRootPath, audioLog = false };
        Directory.CreateDirectory(context.ResourcesOut);
        CompileTablesStep.WriteIfChanged(Path.Combine(context.ResourcesOut, SoundGlobalSetting.ResourceName + ".json"), SoundBankJson.Write(setting));
        var report = Path.Combine(context.OutputRoot, "Reports", "sound-clips.png");
        Directory.CreateDirectory(Path.GetDirectoryName(report)!);
        CompileTablesStep.WriteIfChanged(report, ClipReport.Render(clips));
        File.WriteAllText(stamp, inputHash);
        BuildContext.Info("sound bank: " + bank.Containers.Count + " containers, " + (bank.Events.Count + bank.DefaultEvents.Count) + " events, "
            + clips.Length + " clips (" + (clipBytes / 1024) + " KiB), report " + Path.GetRelativePath(context.OutputRoot, report)
            + ", " + watch.ElapsedMilliseconds + " ms");
        return context.Errors.Count == 0;
    }

    private static string Read(string folder, string file) => File.ReadAllText(Path.Combine(folder, file));

    /// <summary>Writes an asset below content/build/ (names unsafe in file names escaped) and gives its full path.</summary>
    private static string Stage(BuildContext context, string assetPath, byte[] bytes)
    {
        var parts = assetPath.Split('/');
        var file = Path.Combine([context.OutputRoot, .. parts[..^1], ShippedGroups.EscapeStagedName(parts[^1])]);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        CompileTablesStep.WriteIfChanged(file, bytes);
        return Path.GetFullPath(file);
    }

    /// <summary>The names the code plays and the ones the tables' audio columns name.</summary>
    private static List<string> PlayedNames(BuildContext context)
    {
        var names = new List<string>(SoundPlayedNames.Code);
        foreach (var table in context.Tables.Where(static t => t.Name.EndsWith("WeaponShowInfo", StringComparison.Ordinal)))
        {
            for (var c = 0; c < table.Columns.Count; c++)
            {
                if (!SoundPlayedNames.TableColumns.Contains(table.Columns[c].Name))
                    continue;
                foreach (var (_, cells) in table.Rows)
                {
                    if (cells[c].Length > 0)
                        names.Add(cells[c]);
                }
            }
        }
        return names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>A hash of the sound sources, the played names and this builder's own assemblies.</summary>
    private static string InputHash(string folder, List<string> playedNames)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/') + "\n"));
            sha.AppendData(File.ReadAllBytes(file));
        }
        sha.AppendData(Encoding.UTF8.GetBytes(string.Join("\n", playedNames)));
        foreach (var assembly in new[] { typeof(SoundBankStep).Assembly, typeof(SoundBankCompiler).Assembly })
        {
            if (!string.IsNullOrEmpty(assembly.Location) && File.Exists(assembly.Location))
                sha.AppendData(File.ReadAllBytes(assembly.Location));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
