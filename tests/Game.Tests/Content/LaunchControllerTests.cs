/*
 * Runs the launch as the application does, from bundles packed by the fixture and with the shipped
 * asset source in a headless engine. The first test lets a LaunchController component drive both
 * phases while frames are stepped; the second launches through the harness and then loads a scene
 * into the engine. ConfigureContent comes before the disk checks are replaced, so that the
 * replacements have the last word. The asset source is static and is put back in the finally
 * blocks.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Content;

public class LaunchControllerTests
{
    [Fact]
    public void StartUpRunsBothPhasesFromTheShippedBundlesWithoutAServer()
    {
        using var fixture = new ContentFixture();
        fixture.Pack();
        using var host = new HeadlessHost();
        var arch = new Architecture();
        arch.GetSystem<LaunchSystem>();
        arch.GetSystem<AddressableSystem>();
        var previousLoad = ContentServices.Current.LoadAssetAtPath;
        // the shipped asset source (an earlier test may have pinned the built assets)
        ContentServices.Current.LoadAssetAtPath = ContentAssets.LoadFromContent;
        try
        {
            var go = new GameObject("ApplicationScene");
            var controller = go.AddComponent<LaunchController>();
            controller.Architecture = arch;
            bool? finished = null;
            // No frame has been stepped yet, so the handler is in place before the launch can end.
            // The nullable keeps "not finished" apart from "finished with a failure".
            controller.Finished += ok => finished = ok;
            LaunchController.ConfigureContent(arch);
            // the fixture answers the disk check, so the machine's free space does not matter
            LaunchServices.Of(arch).IsDiskEnough = static () => true;
            ContentServices.Current.RequireSpace = null;

            Assert.True(host.RunUntil(() => finished is not null, 2000));
            Assert.True(finished);
            Assert.True(controller.Succeeded);
            Assert.Equal(1f, controller.Progress);
            Assert.Equal("1.0.0", LaunchSystem.Instance!.ResourceVersion);
            var block = ContentServices.Current.LoadAssetAtPath("Config/ExcelConfig/LanguageTemplateByte", typeof(BytesAsset)) as BytesAsset;
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, block?.Bytes);
        }
        finally
        {
            ContentServices.Current.LoadAssetAtPath = previousLoad;
            // No harness is used in this test, so the two systems are reset by hand.
            arch.GetSystem<LaunchSystem>().Reset();
            arch.GetSystem<AddressableSystem>().Reset();
        }
    }

    [Fact]
    public void ALevelSceneLoadsFromItsBundleIntoTheEngine()
    {
        using var fixture = new ContentFixture();
        var groups = ContentFixture.StandardGroups();
        // Group 3 holds the level scene. Its content is swapped for a scene with one object, so
        // that the load leaves something to find in the engine.
        groups[3].Assets.Clear();
        groups[3].Add("Assets/Scenes/Level_1.scene", System.Text.Encoding.UTF8.GetBytes("{\"name\":\"Level_1\",\"objects\":[{\"name\":\"Counter\"}]}"));
        fixture.Pack(groups);
        using var h = new LaunchHarness();
        var previousLoad = ContentServices.Current.LoadAssetAtPath;
        // the shipped asset source (an earlier test may have pinned the built assets)
        ContentServices.Current.LoadAssetAtPath = ContentAssets.LoadFromContent;
        try
        {
            LaunchController.ConfigureContent(h.Arch);
            h.Services.IsDiskEnough = static () => true;
            ContentServices.Current.RequireSpace = null;
            h.Launch.Launch(false, true, false);
            Assert.True(h.RunUntilEnd(LaunchEvents.Step.Start));
            // Stays null until the routine calls back, which lets the wait tell "still loading"
            // from EErrorCode.None.
            EErrorCode? code = null;
            h.Requests.behaviour!.StartRoutine(AddressableHelper.LoadSceneAsync("Level_1", c => code = c));
            Assert.True(h.RunUntil(() => code is not null));
            Assert.Equal(EErrorCode.None, code);
            Assert.Equal("Level_1", SceneManager.ActiveScene.Name);
            // "Counter" is named only in the bundled JSON, so finding it proves that the scene was
            // built from the bundle's bytes.
            Assert.NotNull(GameObject.Find("Counter"));
        }
        finally
        {
            ContentServices.Current.LoadAssetAtPath = previousLoad;
            // Scene registrations are static and would otherwise reach later tests.
            SceneManager.ClearRegistrations();
        }
    }
}
