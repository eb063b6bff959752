using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Hosting;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Battle;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Arena;

/// <summary>
/// The arena's figures hold the shipped weapons (the fixture line-up's 1004 and 1005, which have no stored picture):
/// with the game's gear pictures in the container each hand gets the picture the stage draws; without them the
/// figure asks for the stored one, finds none and says so.
/// </summary>
public sealed class ArenaFigureWeaponTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void AFiguresWeaponsTakeTheStagesPicturesWhenTheGameHasThem(bool gamePictures, int missing)
    {
        ShippedContent.LoadAll();
        using var host = new HeadlessHost();
        var container = new Architecture();
        if (gamePictures)
            container.RegisterUtility<IGearPictures>(new StageGearPictures());
        var scope = new GameObject("Podium").AddComponent<ArchitectureScopeNode>();
        scope.Architecture = container;
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(scope.Transform);
        var actor = figure.AddComponent<RankTopActorController>();
        actor.modelAni = figure.AddComponent<SpriteRig>();
        using var log = new LogCapture();

        actor.ChangeWeaponSlot("1004", "1005");

        Assert.Equal(missing, log.Lines.Count(l => l.Text.Contains("no picture for slot", StringComparison.Ordinal)));
    }
}
