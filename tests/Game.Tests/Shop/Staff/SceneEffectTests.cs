/*
 * Plays particle bursts on a headless host at 60 frames a second and reads their live particle
 * counts. Both tests open the host and register the effect templates before they look one up by
 * path. Counts are read only after the host has stepped, as the emitters work frame by frame.
 */
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Hosting;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The floor's bursts: drawn from their effect files, found by the preload store, played again from the pool.</summary>
public sealed class SceneEffectTests
{
    [Fact]
    public void EachBurstComesFromItsFileAndThePreloadStoreFindsTheOnesItUses()
    {
        using var host = new HeadlessHost(1 / 60.0);
        SceneEffectTemplates.EnsureRegistered();
        foreach (var (path, _) in SceneEffectTemplates.All)
        {
            var go = Templates.Get(path)!.Instantiate();
            Assert.NotNull(go.GetComponent<ParticleEmitterRenderer>()?.Sprite);
            // One frame has to run before the count is read. Earlier bursts stay in the host, so
            // each pass checks the emitter of its own object.
            host.Step();
            Assert.True(go.GetComponent<ParticleEmitter>()!.ParticleCount > 0, path + " threw nothing");
        }
        // the open box's burst is the file's: 36 sparkles at once
        var box = Templates.Get("Particles/Fx_FurnitureOpenBox")!.Instantiate().GetComponent<ParticleEmitter>()!;
        host.Step();
        Assert.Equal(36, box.ParticleCount);
        Assert.Contains(PreloadResourceData.PrefabPaths, p => p.Path == "Particles/Fx_FurnitureOpenBox" && PreloadResourceData.LoadAsset(p.Path) is ObjectTemplate);
        Assert.Contains(PreloadResourceData.PrefabPaths, p => p.Path == "Assets/Game/BriskenHollow/Particles/UI_Furniture_Cash" && PreloadResourceData.LoadAsset(p.Path) is ObjectTemplate);
    }

    [Fact]
    public void ABurstTakenFromThePoolAgainPlaysFromItsStart()
    {
        using var host = new HeadlessHost(1 / 60.0);
        SceneEffectTemplates.EnsureRegistered();
        var template = Templates.Get("Particles/Fx_FurnitureOpenBox")!;
        var first = UiUtils.CreateDefaultObject(template, null)!;
        // 120 frames are 2 s, enough for the burst to die out. The zero below shows that the 36
        // counted at the end come from the second play alone.
        host.RunFrames(120);
        var emitter = first.GetComponent<ParticleEmitter>()!;
        Assert.Equal(0, emitter.ParticleCount);
        UiUtils.SetFreeObject(first);
        var again = UiUtils.CreateDefaultObject(template, null)!;
        // The pool must hand back the very same object, which is also why the emitter fetched
        // earlier can still be read below.
        Assert.Same(first, again);
        host.Step();
        Assert.Equal(36, emitter.ParticleCount);
    }
}
