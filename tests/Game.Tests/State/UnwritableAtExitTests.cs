using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>A model file that cannot be written: the exit tries it once more and, when it still fails, says so.</summary>
public sealed class UnwritableAtExitTests
{
    private const string User = "s_user_data.dat";

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_exit_makes_a_last_attempt_and_names_what_is_still_unsaved(bool diskMendsBeforeExit, int expectedAnnouncements)
    {
        using var h = new StateHarness();
        h.RegisterSaveSystem();
        var user = new UserDataModel();
        h.Container.RegisterModel(user);
        h.RegisterArchive();
        var unsaved = new List<IReadOnlyList<string>>();
        h.Container.RegisterEvent<SavesUnwrittenAtExitEvent>(e => unsaved.Add(e.fileNames));
        var tries = 0;
        var failing = true;
        h.Files.FailWhen = (kind, path) =>
        {
            if (kind != "write" || !path.EndsWith(User + ".temp", StringComparison.Ordinal))
                return false;
            tries++;
            return failing;
        };

        user.ChangePlayerName("first");
        h.Frame();
        Assert.Equal(1, tries);
        // a change while the model waits out its backoff: the frame does not try it
        user.ChangePlayerName("second");
        h.Frame();
        Assert.Equal(1, tries);

        failing = !diskMendsBeforeExit;
        using var log = new LogCapture();
        h.Container.SendEvent(default(DestroyEvent));

        // the exit tried it once more, backoff or not
        Assert.Equal(2, tries);
        Assert.Equal(expectedAnnouncements, unsaved.Count);
        if (diskMendsBeforeExit)
        {
            Assert.False(user.IsDirty);
            Assert.Contains("second", File.ReadAllText(h.ModelFile(User)), StringComparison.Ordinal);
            return;
        }
        Assert.Equal([User], unsaved[0]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("unsaved", StringComparison.Ordinal) && l.Text.Contains(User, StringComparison.Ordinal));
    }
}
