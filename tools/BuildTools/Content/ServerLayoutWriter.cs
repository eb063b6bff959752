using System.IO.Compression;

namespace IdleGarrow.Content;

/// <summary>
/// Writes one content version as a content server serves it: below the server root, the folder address (bundle id,
/// platform, channel and custom id) and the version, every bundle file of the manifest under its file name and
/// "groups.zip" holding "groups.manifest". A static file server over that root is a content server.
/// </summary>
public static class ServerLayoutWriter
{
    /// <summary>The server copy's archive name ("groups.zip").</summary>
    public static string ArchiveName => Constants.MAIN_MANIFEST_NAME.Replace(Constants.MANIFEST_EXTENSION, Constants.ZIP_EXTENSION, StringComparison.Ordinal);

    /// <summary>The folder of one version below the server root.</summary>
    public static string VersionFolder(string serverRoot, AddressableSettings settings, string version) =>
        Path.Combine(serverRoot, settings.bundleId ?? string.Empty, settings.platform ?? string.Empty, settings.channel ?? string.Empty,
            settings.customId, version);

    /// <summary>
    /// Copies the packed version in <paramref name="packFolder"/> (its "groups.manifest" and bundle files) to the
    /// server layout and returns the version folder. Throws <see cref="InvalidDataException"/> when a name is no
    /// plain file name or a bundle file is missing.
    /// </summary>
    public static string Write(string packFolder, string serverRoot, AddressableSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var part in new[] { settings.bundleId, settings.platform, settings.channel, settings.customId })
        {
            if (!part.IsPlainFileName())
                throw new InvalidDataException("the folder address needs plain names: " + part);
        }
        var manifestBytes = File.ReadAllBytes(Path.Combine(packFolder, Constants.MAIN_MANIFEST_NAME));
        var manifest = MainManifest.FromBytes(manifestBytes);
        if (!manifest.resourceVersion.IsPlainFileName())
            throw new InvalidDataException("the content version is no plain name: " + manifest.resourceVersion);
        var tree = manifest.ManifestTree ?? throw new InvalidDataException("the manifest has no tree");
        var folder = VersionFolder(serverRoot, settings, manifest.resourceVersion);
        Directory.CreateDirectory(folder);
        foreach (var group in tree.manifests)
        {
            var fileName = group.FileName;
            if (!fileName.IsPlainFileName())
                throw new InvalidDataException("bundle file name is no plain name: " + fileName);
            var source = Path.Combine(packFolder, fileName);
            if (!File.Exists(source))
                throw new InvalidDataException("bundle file missing: " + source);
            // the content build's own copies (a build tool, no frames)
#pragma warning disable RS0030
            File.Copy(source, Path.Combine(folder, fileName), overwrite: true);
#pragma warning restore RS0030
        }
        var archive = Path.Combine(folder, ArchiveName);
        var temp = archive + ".tmp";
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry(Constants.MAIN_MANIFEST_NAME, CompressionLevel.Optimal).Open();
            entry.Write(manifestBytes);
        }
        // the content build's own copies (a build tool, no frames)
#pragma warning disable RS0030
        File.Move(temp, archive, overwrite: true);
#pragma warning restore RS0030
        return folder;
    }
}
