/*
 * Runs a download in LocalServer mode, where the bundle comes from the build output of a project
 * folder below the fixture root. The bundle is written there whole, cut short or not at all, then
 * announced and stepped until the request is done. ProjectDataPath is static, so the old value is
 * read first and put back in the finally block.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

public class LocalServerDownloadTests
{
    [Theory]
    [InlineData("served", EErrorCode.None)]
    [InlineData("missing", EErrorCode.NetProblem)]
    [InlineData("wrong-size", EErrorCode.NetProblem)]
    public async Task TheLocalServerModeFetchesFromTheBuildOutputInMemory(string kind, EErrorCode expected)
    {
        var previous = ContentEnvironment.ProjectDataPath;
        await using var d = await DownloadHarness.StartAsync(EMode.LocalServer);
        try
        {
            ContentEnvironment.ProjectDataPath = Path.Combine(d.Fixture.Root, "project", "Assets");
            Constants.ResetCaches();
            var (manifest, bytes) = d.ServeBundle("common_assets", 4000);
            var folder = Path.Combine(d.Fixture.Root, "project", Constants.ASSETBUNDLE_FOLDER_NAME, "Outputs", d.Address());
            Directory.CreateDirectory(folder);
            // With "wrong-size" only the first 100 bytes are written, so the file no longer
            // matches its manifest and the request has to fail like a missing file.
            if (kind != "missing")
                File.WriteAllBytes(Path.Combine(folder, manifest.FileName), kind == "wrong-size" ? bytes[..100] : bytes);
            var request = d.Request(manifest);

            d.Announce(request);
            Assert.True(d.RunUntilDone(request));

            Assert.IsType<EngineWebRequestDownloader>(request.downloader);
            Assert.StartsWith("file:", ((Downloader)request.downloader!).Url, StringComparison.Ordinal);
            if (expected == EErrorCode.None)
            {
                Assert.True(request.isCompletedSuccessfully);
                Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
            }
            else
            {
                Assert.Equal(expected, request.errorCode);
                Assert.False(File.Exists(request.localPath));
            }
            // No request at the loopback server shows that the bytes came from the folder.
            Assert.Empty(d.Server.Requests);
        }
        finally
        {
            ContentEnvironment.ProjectDataPath = previous;
        }
    }
}
