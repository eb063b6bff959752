/*
 * Checks how the 2D light feature carries its settings into the render pass and how lamps get
 * their mesh renderers. Create builds the parameters and the pass from the feature's fields, so
 * the tests call it before they read either one. A lamp can take a renderer only after a feature
 * exists and has added its passes for a camera. The feature, its settings and the renderer pool
 * are static, so Dispose clears all three after each test.
 */
using System.Numerics;
using Custom2DLightRenderFeature;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using VARNIX;
using VARNIX.Light2D;

namespace Garrow.Game.Tests.Shop.LevelChange;

public sealed class LightFeatureTests : IDisposable
{
    /// <summary>
    /// The static instances would otherwise outlive the test, and a lamp in the next one could find
    /// a feature where none is expected.
    /// </summary>
    public void Dispose()
    {
        Light2DRenderFeature.Instance = null;
        Light2DSettings.Instance = null;
        MeshRendererManager.Clear();
    }

    [Fact]
    public void TheGlobalColourReachesTheParametersOnlyOnceTheyExist()
    {
        // Follows one colour through three stages: the feature's field, then the parameters that
        // Create makes, then the pass. A colour set before Create is picked up by it, and one set
        // afterwards is written to the field and the parameters at once.
        var feature = new Light2DRenderFeature();
        var before = new Color(0.1f, 0.2f, 0.3f, 1);
        feature.globalLightColor = before;
        Assert.Null(feature.Parameters);
        feature.Create();
        Assert.Equal(before, feature.Parameters!.globalLightColor);
        var after = new Color(0.9f, 0.8f, 0.7f, 1);
        feature.globalLightColor = after;
        Assert.Equal((after, after), (feature.m_globalLightColor, feature.Parameters.globalLightColor));
        // the pass takes it in its next configure step
        feature.Pass!.Configure();
        Assert.Equal(after, feature.Pass.LightPass.GlobalColor);
    }

    [Fact]
    public void CreateBuildsTheParametersFromTheDefaults()
    {
        var feature = new Light2DRenderFeature();
        feature.Create();
        var p = feature.Parameters!;
        Assert.Same(feature, Light2DRenderFeature.Instance);
        Assert.Same(feature.light2DSettings, Light2DSettings.Instance);
        // the default event with offset -1 runs the pass one step after the transparent objects
        Assert.Equal(501, p.renderEvent);
        Assert.Equal("RenderLightingObject", p.profilerTag);
        Assert.Equal(["VarnixLightObject"], p.shaderTagIds);
        Assert.Equal(new Vector4(1f, 0.5f, 1f, 0.25f / 0.50001f), p._filter);
        Assert.False(p.enableBloom);
    }

    /// <summary>
    /// Columns are the sort mode, whether the camera is orthographic, and the expected metric. Only
    /// Default looks at the camera flag; the named modes win over it, as Perspective does with an
    /// orthographic camera. The undefined value 7 lands on CustomAxis, so that is the fallback
    /// case.
    /// </summary>
    public static TheoryData<TransparencySortMode, bool, DistanceMetric> Sorts => new()
    {
        { TransparencySortMode.Default, true, DistanceMetric.Orthographic },
        { TransparencySortMode.Default, false, DistanceMetric.Perspective },
        { TransparencySortMode.Orthographic, false, DistanceMetric.Orthographic },
        { TransparencySortMode.Perspective, true, DistanceMetric.Perspective },
        { TransparencySortMode.CustomAxis, true, DistanceMetric.CustomAxis },
        { (TransparencySortMode)7, true, DistanceMetric.CustomAxis },
    };

    [Theory]
    [MemberData(nameof(Sorts))]
    public void TheSortModePicksTheDistance(TransparencySortMode mode, bool orthographic, DistanceMetric expected)
    {
        var feature = new Light2DRenderFeature { sortMode = mode };
        feature.Create();
        Assert.Equal(expected, feature.Pass!.GetTransparencySortingMode(orthographic));
    }

    [Fact]
    public void TheShippedSettingsKeepBloomOffAndTheOptionTurnsItOn()
    {
        // The folder is static, so the finally block sets it back to null even when an assertion
        // fails.
        SettingResources.Folder = Path.Combine(Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!, "content", "settings");
        try
        {
            var shipped = Light2DRenderFeature.Load();
            Assert.False(shipped.enableBloom);
            Assert.Equal(0.8f, shipped.lightDensity);
            Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1), shipped.m_globalLightColor);
            Assert.Equal(new Vector3(0, 1, 0), shipped.transparencySortAxis);
            // Loads the same settings a second time; only the parsed option differs, so it alone
            // accounts for bloom being on.
            Assert.True(Light2DRenderFeature.Load(bloom: Light2DRenderFeature.BloomAsked(["--game-bloom"])).enableBloom);
        }
        finally
        {
            SettingResources.Folder = null;
        }
    }

    [Fact]
    public void LampsTakeARendererOnlyWithTheFeatureAndReuseItsObject()
    {
        using var host = new HeadlessHost(screenWidth: 16, screenHeight: 16);
        var lamp = new GameObject("lamp").AddComponent<Lamp2D>();
        Assert.Null(lamp.MeshModeRenderer); // no feature: no light renderer

        var feature = new Light2DRenderFeature();
        feature.Create();
        var cam = new GameObject("cam").AddComponent<Camera>();
        feature.AddRenderPasses(cam);
        var errors = new List<string>();
        // Collects messages of level Error and above only, and is added just before the second
        // lamp so that nothing earlier is counted.
        using var sink = Log.AddSink((level, text) => { if (level >= LogLevel.Error) errors.Add(text); });
        var second = new GameObject("lamp2").AddComponent<Lamp2D>();
        Assert.Empty(errors);
        var r = second.MeshModeRenderer!;
        // The first lamp is still without a renderer here, so the second lamp's is number 1.
        Assert.Equal("Mesh Renderer (Id :1)", r.GameObject.Name);
        Assert.Same(LightingManager2D.Get().Transform, r.Transform.Parent);
        Assert.Equal(LightPass2D.DefaultTag, r.MeshRenderer!.LightTag);
        // Pulling again for the same owner returns the object it already holds instead of making
        // another.
        Assert.Same(r, MeshRendererManager.Pull(second));
        // Switching the lamp off hides its renderer object but keeps the pairing, so switching it
        // on shows the same object again.
        second.GameObject.SetActive(false);
        Assert.False(r.GameObject.ActiveSelf);
        second.GameObject.SetActive(true);
        Assert.Same(r, second.MeshModeRenderer);
        Assert.True(r.GameObject.ActiveSelf);

        host.Step();
        var commands = host.Renderer.LastCommands.ToList();
        // the lamp draws as a light: straight over the camera's tinted picture, multiplying it (no light texture)
        Assert.Contains(commands, c => c.Kind == DrawCommandKind.Triangles && c.Overlay is { ClampTo: null });
        // the lamp made before the feature existed takes its renderer on its first frame with one
        Assert.NotNull(lamp.MeshModeRenderer);
        Assert.NotSame(r, lamp.MeshModeRenderer);
        // Both lamps have to be released for the count to reach 0, since each holds a renderer of
        // its own by now.
        MeshRendererManager.DestroyLight(second);
        MeshRendererManager.DestroyLight(lamp);
        Assert.Equal(0, LightingMeshRenderer.GetCount());
    }
}
