using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace IdleGarrow.Content;

/// <summary>
/// Obtains a main manifest: the shipped copy read from the app package, or the server copy downloaded as a ZIP and
/// unpacked beside the persistent copy (only its "groups.manifest" entry is taken).
/// </summary>
public sealed class MainManifestRequest : FileRequest
{
    public const long ShippedReadSpace = 10485760;

    /// <summary>
    /// The largest manifest the server archive may unpack to (a real one is a few kilobytes): an entry that claims more
    /// is refused before a byte is written, so an archive cannot fill the disk or the memory of the manifest read.
    /// </summary>
    public const long MaxManifestBytes = 64L * 1024 * 1024;

    public enum Pattern
    {
        StreamingAssets = 0,
        Server = 1,
    }

    public MainManifest? result;
    public string packPath = string.Empty;
    private readonly Pattern pattern;

    /// <summary>A request for the shipped copy.</summary>
    public MainManifestRequest(AddressableSystem? system, string fileName, string localPath, string packPath, string packUrl)
    {
        this.system = system;
        this.fileName = fileName;
        this.localPath = localPath;
        this.packPath = packPath;
        this.packUrl = packUrl;
        totalByteCount = -1;
        pattern = Pattern.StreamingAssets;
    }

    /// <summary>A request for the server copy at a relative address.</summary>
    public MainManifestRequest(AddressableSystem? system, string fileName, string localPath, string address)
    {
        this.system = system;
        this.fileName = fileName;
        this.localPath = localPath;
        this.address = address;
        allowDownload = true;
        totalByteCount = -1;
        pattern = Pattern.Server;
    }

    public override IEnumerator SendRequest()
    {
        if (pattern == Pattern.Server)
        {
            yield return CheckDomainAndNetworkThenCreateDownloader();
            yield break;
        }
        if (!AddressableHelper.RequireSpace(ShippedReadSpace))
        {
            Failed(EErrorCode.DiskFull);
            yield break;
        }
        Log("[Addressable][Desktop] reading the shipped content manifest: " + packUrl);
        var fetch = ContentWebRequest.Get(packUrl);
        yield return fetch;
        var answer = fetch.result;
        if (!answer.IsSuccess)
        {
            Log("[Addressable][Desktop] reading the shipped content manifest failed: " + packUrl + ", error: " + answer.error);
            Failed(EErrorCode.FileLost);
            yield break;
        }
        try
        {
            result = MainManifest.FromBytes(answer.data);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "[Addressable][Desktop] reading the shipped content manifest failed: {0}, error: {1}", packUrl, e.Message));
            Failed(EErrorCode.FileLost);
            yield break;
        }
        Log("[Addressable][Desktop] shipped content manifest read: " + packUrl);
        Succeed();
    }

    public override void Succeed() => EndSucceeded();

    public override void Failed(EErrorCode errorCode) =>
        EndFailed(errorCode, string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not load the manifest: {0}", errorCode));

    /// <summary>
    /// Reads the manifest entry of the downloaded archive into memory and takes the manifest from those bytes; the
    /// unpacked copy beside the archive is written on the bundle store's lane (never on the frame's thread), after
    /// anything handed to the lane before it.
    /// </summary>
    public override void OnDownloadSucceed()
    {
        var manifestPath = localPath.Replace(Constants.ZIP_EXTENSION, Constants.MANIFEST_EXTENSION, StringComparison.Ordinal);
        try
        {
            byte[] bytes;
            using (var zip = ZipFile.OpenRead(localPath))
            {
                // only the manifest is taken from the archive, under our own path: no entry name ever becomes a path
                var entry = zip.GetEntry(Constants.MAIN_MANIFEST_NAME)
                    ?? throw new InvalidDataException("no " + Constants.MAIN_MANIFEST_NAME + " in the archive");
                if (entry.Length > MaxManifestBytes)
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "{0} unpacks to {1} bytes, more than {2}",
                        Constants.MAIN_MANIFEST_NAME, entry.Length, MaxManifestBytes));
                using var stream = entry.Open();
                using var memory = new MemoryStream((int)entry.Length);
                stream.CopyTo(memory);
                bytes = memory.ToArray();
            }
            result = MainManifest.FromBytes(bytes);
            Log("[Addressable]Unpacked " + localPath + "; its manifest is written to " + manifestPath);
            // a failed write is logged by the lane; the manifest taken from memory stands
            BundleStoreFiles.Write(manifestPath, bytes);
            Log("[Addressable]Loaded the server resource manifest: " + localPath);
            Succeed();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not load the server resource manifest {0}: {1}", localPath, e.Message));
            result = null;
            OnDownloadFailed(EErrorCode.FileCorrupt);
        }
    }

    public override void OnDownloadFailed(EErrorCode errorCode) =>
        EndFailed(errorCode, "[Addressable]Could not download the server resource manifest: " + address + " -> " + localPath);
}
