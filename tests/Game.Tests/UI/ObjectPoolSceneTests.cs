using System.Runtime.CompilerServices;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>
/// The pool and scene changes: an instance lent to a scene and destroyed with it, and a template that was an object
/// of that scene, are forgotten when the scene unloads, so nothing of the scene left stays reachable through the pool.
/// </summary>
public class ObjectPoolSceneTests
{
    // the scene, its template and its lent instance are made here, so the test itself holds none of them
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<GameObject> Lent, WeakReference<GameObject> Template) FillScene(ObjectPool pool, GameObject kept)
    {
        var level = SceneManager.LoadScene("PoolLevel", LoadSceneMode.Additive)!;
        SceneManager.SetActiveScene(level);
        var template = new GameObject("SceneCoin");
        template.SetActive(false);
        pool.RegisterPrefab(template, preloadNumber: 2);
        // one instance of a template that outlives the scene goes out into it
        var stand = new GameObject("Stand");
        var lent = pool.GetFreeObject(kept)!;
        lent.Transform.SetParent(stand.Transform, worldPositionStays: false);
        Assert.Same(level, lent.Scene);
        return (new WeakReference<GameObject>(lent), new WeakReference<GameObject>(template));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Unload() => SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("PoolLevel")!);

    [Fact]
    public void WhatAnUnloadedSceneTookWithItIsForgottenAndCollected()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterBuilder("PoolLevel", static _ => { });
        var pool = ObjectPool.Ensure();
        var kept = new GameObject("Coin");
        kept.SetActive(false);
        EngineObject.DontDestroyOnLoad(kept);
        pool.RegisterPrefab(kept, preloadNumber: 3);
        var (lent, template) = FillScene(pool, kept);
        Assert.Equal(5, pool.KnownInstanceCount);

        Unload();
        // the kept template's two parked instances stay; the lent one and the scene template's two are gone
        Assert.Equal(2, pool.KnownInstanceCount);
        Assert.True(pool.CheckPrefabInPool(kept));
        Assert.Equal(2, pool.GetConfig(kept)!.freeQueue.Count);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(lent.TryGetTarget(out _));
        Assert.False(template.TryGetTarget(out _));
        // the pool still lends and takes back after the change
        var again = pool.GetFreeObject(kept)!;
        pool.SetFreeObject(again);
        Assert.Equal(2, pool.GetConfig(kept)!.freeQueue.Count);
    }
}
