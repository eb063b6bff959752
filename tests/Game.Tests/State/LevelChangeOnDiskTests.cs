using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

/// <summary>
/// A level change writes the user record (the new level) and the scene record (the new level's empty floor): a start
/// must find both of the level left or both of the new one, never the new floor beside the old level.
/// </summary>
public sealed class LevelChangeOnDiskTests
{
    private const string User = "s_user_data.dat";
    private const string Scene = "s_scene_data.dat";

    [Theory]
    [InlineData(-1)] // the user record never becomes writable: the run ends with unsaved progress
    [InlineData(3)]  // the disk mends after three frames: both records land together
    public void An_unwritable_user_record_through_a_level_change_never_leaves_the_levels_mixed(int mendsAfterFrames)
    {
        using var h = new StateHarness();
        var saves = h.RegisterSaveSystem();
        var user = new UserDataModel();
        var scene = new SceneModel();
        h.Container.RegisterModel(user);
        h.Container.RegisterModel(scene);
        h.RegisterArchive();
        var unsaved = new List<IReadOnlyList<string>>();
        h.Container.RegisterEvent<SavesUnwrittenAtExitEvent>(e => unsaved.Add(e.fileNames));

        // level 2 with a piece on its floor, on disk
        user.Data.LevelId = 2;
        user.Save();
        (scene.Data.Furnitures ??= new()).Add(new FurnitureDataT { Id = "level2-piece" });
        scene.Save();
        h.Frame();
        AssertDiskOn(h, level: 2, piece: "level2-piece");

        var tries = 0;
        var failing = true;
        h.Files.FailWhen = (kind, path) =>
        {
            if (kind != "write" || !path.EndsWith(User + ArchiveTransaction.TempSuffix, StringComparison.Ordinal))
                return false;
            tries++;
            return failing;
        };

        // the level change: the next level, its floor emptied, saved as the scene flow does
        user.Data.LevelId = 3;
        user.Save();
        scene.ClearData();
        saves.SaveLevelChange();
        Assert.True(saves.IsLevelChangeUnsettled);
        AssertDiskOn(h, level: 2, piece: "level2-piece");

        // the new level plays on: its floor changes every frame while the user record keeps failing
        for (var frame = 1; frame <= 6; frame++)
        {
            if (frame == mendsAfterFrames)
                failing = false;
            h.Now += SaveDataSystem.MaxWriteBackoffMs;
            scene.Data.Furnitures!.Add(new FurnitureDataT { Id = "level3-piece" + frame });
            scene.Save();
            h.Frame();
            if (!failing)
                break;
            AssertDiskOn(h, level: 2, piece: "level2-piece");
        }

        var triesBeforeExit = tries;
        using var log = new LogCapture();
        h.Container.SendEvent(default(DestroyEvent));
        if (mendsAfterFrames > 0)
        {
            Assert.False(saves.IsLevelChangeUnsettled);
            Assert.Empty(unsaved);
            AssertDiskOn(h, level: 3, piece: "level3-piece" + mendsAfterFrames);
            Assert.DoesNotContain(Pieces(h), p => p == "level2-piece");
        }
        else
        {
            // the exit's last attempt, then the run ends announcing what is unsaved (the entry makes it exit code 7)
            Assert.Equal(triesBeforeExit + 1, tries);
            Assert.Single(unsaved);
            Assert.Contains(User, unsaved[0]);
            Assert.Contains(Scene, unsaved[0]);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(User, StringComparison.Ordinal));
            AssertDiskOn(h, level: 2, piece: "level2-piece");
        }

        // the next start reads the folder through the models' own load: one level's records only
        h.Files.FailWhen = null;
        saves.ReloadAllModels();
        if (mendsAfterFrames > 0)
        {
            Assert.Equal(3, user.Data.LevelId);
            Assert.DoesNotContain(scene.Data.Furnitures!, f => f.Id == "level2-piece");
        }
        else
        {
            Assert.Equal(2, user.Data.LevelId);
            Assert.Equal(["level2-piece"], scene.Data.Furnitures!.Select(f => f.Id));
        }
    }

    private static void AssertDiskOn(StateHarness h, int level, string piece)
    {
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(File.ReadAllBytes(h.ModelFile(User))).TryGet(out var user));
        Assert.Equal(level, user.LevelId);
        Assert.Contains(piece, Pieces(h));
    }

    private static List<string> Pieces(StateHarness h)
    {
        Assert.True(SaveRecordFormats.SceneData.TryDecodeChecked(File.ReadAllBytes(h.ModelFile(Scene))).TryGet(out var scene));
        return scene.Furnitures?.Select(f => f.Id).ToList() ?? [];
    }
}
