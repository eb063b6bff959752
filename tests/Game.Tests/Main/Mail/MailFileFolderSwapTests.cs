using IdleGarrow.State;
using Keelwork;
using QZLibraryGameMail.Events;
using VARNIX;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>
/// "mail.dat" is written by its own thread in the working folder that the saves' folder copies and swaps act on:
/// a copy or swap that starts while a mail write is in flight waits for it, so it neither copies the write half
/// done (its temporary and lock files beside the old file) nor swaps the folder from under it.
/// </summary>
public sealed class MailFileFolderSwapTests
{
    [Theory]
    [InlineData(true)] // the working folder copied out to a login's folder (the log-out, the exit)
    [InlineData(false)] // a login's folder copied over the working folder (the sign-in's takeover, the start-up swap)
    public void AFolderCopyWaitsForTheMailWriteInFlight(bool fromWorkingFolder)
    {
        using var h = new MailHarness();
        var model = h.Mail.Model!;
        var path = model.GetSavePath();
        var game = Path.GetDirectoryName(path)!;
        var persistent = Path.GetDirectoryName(game)!;
        var login = persistent + "/" + LoginState.Guest;
        h.Add(1);
        model.Save();
        model.Flush();
        Directory.CreateDirectory(login);
        byte[] loginMail = [0, 0, 0, 0];
        File.WriteAllBytes(login + "/" + Path.GetFileName(path), loginMail);
        var failures = h.Record<ReadFileExceptionEvent>();

        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // the mail writer stops mid-write: its temporary and lock files are written, the old file not yet replaced
        StorageServices.Current.StepHook = step =>
        {
            if (step == SafeWriteStep.LockCreated && Thread.CurrentThread.Name == "mail file writer")
            {
                inWrite.Set();
                release.Wait(10_000);
            }
        };
        try
        {
            h.Add(2);
            model.Save();
            Assert.True(inWrite.Wait(10_000), "the mail write did not start");
            var folders = new LoginFolders(PhysicalArchiveFileSystem.Instance, persistent, game);
            bool? copied = null;
            using var ended = new ManualResetEventSlim();
            new Thread(() =>
            {
                copied = fromWorkingFolder ? folders.Mirror(game, login) : folders.Mirror(login, game);
                ended.Set();
            }).Start();
            Assert.False(ended.Wait(300), "the folder copy ran during the mail write");
            release.Set();
            Assert.True(ended.Wait(10_000), "the folder copy did not end");
            Assert.True(copied);
        }
        finally
        {
            release.Set();
            StorageServices.Current.StepHook = null;
        }
        model.Flush();
        Assert.Empty(failures);
        // the copy holds the mail file as it landed, alone
        var (folder, expected) = fromWorkingFolder ? (login, model.ToBytes()) : (game, loginMail);
        Assert.Equal(expected, File.ReadAllBytes(folder + "/" + Path.GetFileName(path)));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(folder, Path.GetFileName(path) + "*").Select(Path.GetFileName));
    }
}
