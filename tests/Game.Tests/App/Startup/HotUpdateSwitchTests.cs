/*
 * Checks that LaunchController.HotUpdateEnabled needs both a private or public server mode and a
 * configured address: NoneServer and LocalServer stay off even with an address, and an empty or
 * null address turns the other modes off.
 */
using Garrow.Game.Tests.Content;
using IdleGarrow.App;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.App.Startup;

public sealed class HotUpdateSwitchTests
{
    [Theory]
    [InlineData(EMode.NoneServer, "https://config.example", false)]
    [InlineData(EMode.LocalServer, "https://config.example", false)]
    [InlineData(EMode.PrivateServer, "https://config.example", true)]
    [InlineData(EMode.PublicServer, "https://config.example/", true)]
    [InlineData(EMode.PublicServer, "", false)]
    [InlineData(EMode.PrivateServer, null, false)]
    public void OnlyABuildPointedAtAContentServerAsksForNewerContent(EMode mode, string? configServer, bool expected)
    {
        using var content = new ContentFixture(mode, configServer);
        Assert.Equal(expected, LaunchController.HotUpdateEnabled);
    }
}
