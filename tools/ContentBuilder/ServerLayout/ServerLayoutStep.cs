using IdleGarrow.Content;

namespace Garrow.ContentBuilder;

/// <summary>
/// Writes the built content as a content server serves it, for a test server: below the server folder
/// (--server DIR, by default "content/build/server"), bundle id / platform / channel / custom id / version, with every
/// bundle file and "groups.zip" (holding "groups.manifest"). Runs after a build: it copies the packed bundles.
/// </summary>
internal sealed class ServerLayoutStep : IBuildStep
{
    public string Name => "server layout";

    public bool Run(BuildContext context)
    {
        var packFolder = Path.Combine(context.OutputRoot, Constants.ASSETBUNDLE_FOLDER_NAME);
        if (!File.Exists(Path.Combine(packFolder, Constants.MAIN_MANIFEST_NAME)))
        {
            context.Error("no packed content in " + packFolder + "; run the build command first");
            return false;
        }
        var serverRoot = ServerRoot(context);
        var folder = ServerLayoutWriter.Write(packFolder, serverRoot, ShippedSettings.Create());
        BuildContext.Info("server layout written to " + folder);
        return true;
    }

    private static string ServerRoot(BuildContext context)
    {
        var args = Environment.GetCommandLineArgs();
        var i = Array.IndexOf(args, "--server");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : Path.Combine(context.OutputRoot, "server");
    }
}
