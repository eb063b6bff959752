using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>A save lands every few seconds: its success is no line of the log, so a long run's log keeps what matters.</summary>
public sealed class SaveLogTests
{
    [Fact]
    public void Thirty_saves_that_land_write_no_line_to_the_log()
    {
        using var h = new StateHarness();
        h.RegisterSaveSystem();
        var user = new UserDataModel();
        h.Container.RegisterModel(user);
        h.RegisterArchive();
        user.ChangePlayerName("first");
        h.Frame();

        using var log = new LogCapture();
        for (var i = 0; i < 30; i++)
        {
            user.ChangePlayerName("player " + i);
            h.Frame();
        }

        Assert.Contains("player 29", File.ReadAllText(h.ModelFile("s_user_data.dat")), StringComparison.Ordinal);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Info).Select(l => l.Text));
    }
}
