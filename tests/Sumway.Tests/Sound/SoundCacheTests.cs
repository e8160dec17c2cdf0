/*
 * Exercises the clip cache through the manager, then the manager's own creation, stepping and
 * destruction. A preload or play request enters a clip in the cache, a later frame completes the
 * load, and trimming or an explicit unload removes entries that are neither loading nor in use.
 * The tests compare the cache with the backend's live clips to see that both let go together.
 * SoundManager.Instance is shared static state, so both classes belong to one collection that
 * xUnit runs sequentially.
 */
using Sumway.Engine;
using Tesmo;

namespace Sumway.Tests.Sound;

[Collection("Statics")]
public sealed class SoundCacheTests
{
    /// <summary>
    /// Registers c0, c1 and so on with the loader, two seconds each. Nothing is in the cache until
    /// a test requests it.
    /// </summary>
    static SoundFixture WithClips(int count) => new(l =>
    {
        for (int i = 0; i < count; i++) l.Add($"c{i}", 2f);
    });

    [Fact]
    public void BeyondTheCacheSizeTheLeastRecentlyRequestedUnusedClipsGo()
    {
        using var f = WithClips(40);
        f.Manager.PlaySe("c0", loop: true); // the oldest request, but playing
        for (int i = 1; i < 40; i++) f.Manager.Preload($"c{i}");
        f.Manager.Preload("c1"); // requested again: now the most recent
        f.Frames(2);

        // With 40 requests and room for 32, eight must go. c0 is protected by its playing channel
        // and c1 by its renewed request, which leaves c2 to c9 as the oldest candidates.
        Assert.Equal(32, f.Manager.Clips.Count);
        var kept = f.Manager.Clips.Ranked.Select(c => c.Name).ToHashSet();
        Assert.Contains("c0", kept);
        Assert.Contains("c1", kept);
        // Enumerable.Range takes a start and a count, so this covers c2 to c9 and the next line
        // c10 to c39.
        Assert.All(Enumerable.Range(2, 8), i => Assert.DoesNotContain($"c{i}", kept));
        Assert.All(Enumerable.Range(10, 30), i => Assert.Contains($"c{i}", kept));
        Assert.True(f.Se(0).Playing);
        Assert.Equal(32, f.Backend.LiveClips.Count());
    }

    [Fact]
    public void LoadingAndReferencedClipsAreNeverEvicted()
    {
        using var f = WithClips(40);
        f.Loader.HoldLoads = true;
        for (int i = 0; i < 40; i++) f.Manager.Preload($"c{i}");
        f.Frames(2);
        // Held loads may push the cache past its limit of 32, because a clip that is still loading
        // can't be dropped.
        Assert.Equal(40, f.Manager.Clips.Count);

        f.Loader.FinishAll();
        // One frame is enough to notice the finished loads and trim the surplus.
        f.Frames(1);
        Assert.Equal(32, f.Manager.Clips.Count);
    }

    [Fact]
    public void UnloadUnusedKeepsWhatPlaysAndWhatLoads()
    {
        using var f = WithClips(4);
        f.Manager.Preload(["c0", "c1", "c2"]);
        f.Frames(1);
        f.Manager.PlaySe("c0", loop: true);
        f.Loader.HoldLoads = true;
        f.Manager.Preload("c3");

        f.Manager.UnloadUnused();

        // Ranked lists the most recent request first. c1 and c2 are gone since they were loaded
        // but unused.
        Assert.Equal(["c3", "c0"], f.Manager.Clips.Ranked.Select(c => c.Name));
        // Only c0 has data in the backend; c3 is still loading.
        Assert.Single(f.Backend.LiveClips);
    }

    [Fact]
    public void AnEvictedMissingClipIsTriedAndReportedAgain()
    {
        using var f = WithClips(0);
        f.Manager.Preload("gone");
        f.Frames(1);
        // The failed entry is unused, so it is removed and the next request has to ask the loader
        // again. While it stays cached, a missing clip is not retried.
        f.Manager.UnloadUnused();
        f.Manager.Preload("gone");
        f.Frames(1);

        Assert.Equal(2, f.Messages.Count(m => m.Message.Contains("can't load asset name=gone")));
        Assert.Equal(2, f.Loader.Requested.Count);
    }

    [Fact]
    public void TryUnloadGivesUpOneReference()
    {
        using var f = WithClips(1);
        f.Manager.Preload("c0");
        f.Frames(1);
        var clip = f.Manager.Clips.Find("c0")!;
        // Two references are taken by hand, so the first TryUnload only lowers the count and the
        // second removes the clip and frees its backend data.
        clip.Refer();
        clip.Refer();

        f.Manager.Clips.TryUnload("c0");
        Assert.Same(clip, f.Manager.Clips.Find("c0"));
        f.Manager.Clips.TryUnload("c0");
        Assert.Null(f.Manager.Clips.Find("c0"));
        Assert.Equal(0f, f.Manager.Clips.GetClipLength("c0"));
        Assert.Empty(f.Backend.LiveClips);
    }

    [Fact]
    public void ClipsAreRequestedBelowTheAssetRoot()
    {
        // The root path is prefixed only for the loader; the manager's callers and the cache keep
        // using the short name.
        using var f = new SoundFixture(l => l.Add("Audio/Sounds/x", 1.5f), m => m.assetRootPath = "Audio");
        f.Manager.Preload("Sounds/x");
        f.Frames(1);

        Assert.Equal(["Audio/Sounds/x"], f.Loader.Requested);
        Assert.Equal(1.5f, f.Manager.Clips.GetClipLength("Sounds/x"), 3);
    }
}

[Collection("Statics")]
public sealed class SoundLifecycleTests
{
    [Fact]
    public void CreationBuildsTheChannelObjectsAndSetsTheInstance()
    {
        using var f = new SoundFixture(configure: m => m.seChannelCount = 6);

        Assert.Same(f.Manager, SoundManager.Instance);
        // Two music channels come before the effect channels, whose number follows seChannelCount.
        // The count is set before the component is added to its object.
        Assert.Equal(["BgmChannel0", "BgmChannel1", "SeChannel0", "SeChannel1", "SeChannel2", "SeChannel3", "SeChannel4", "SeChannel5"],
            f.Manager.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(6, f.Manager.SeChannels.Count);
    }

    [Fact]
    public void DestructionClearsOnlyItsOwnInstanceAndUnloadsEverything()
    {
        // No using here, because this fixture is disposed in the middle of the test, after the
        // second manager has taken over Instance.
        var first = new SoundFixture(l => l.Add("x", 1f));
        first.Manager.PlaySe("x", loop: true);
        first.Frames(2);
        using var second = new SoundFixture();
        Assert.Same(second.Manager, SoundManager.Instance);

        first.Dispose();
        Assert.Same(second.Manager, SoundManager.Instance);
        Assert.Empty(first.Backend.LiveClips);
        Assert.All(first.Backend.Voices, v => Assert.True(v.IsDisposed));

        // Destroying the game object is enough to clear Instance; its world is still alive.
        second.World.DestroyImmediate(second.Manager.GameObject);
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void WithoutABackendTheManagerRunsSilently()
    {
        // No backend is assigned to this world, yet channels are still handed out and report that
        // they play.
        using var world = new World();
        world.Log.WriteToConsole = false;
        var manager = SoundManager.Create(world, new MemoryClipLoader().Add("x", 1f));
        world.RunFrame(1 / 60.0);

        Assert.Equal(0, manager.PlaySe("x"));
        world.RunFrame(1 / 60.0);
        Assert.True(manager.SePlaying("x"));
    }

    [Fact]
    public void AManualManagerOnlyMovesWhenStepped()
    {
        using var f = new SoundFixture(l => l.Add("x", 1f), m => m.autoUpdate = false);
        f.Manager.PlaySe("x");
        f.Frames(10);
        // The loader's request is already finished, but the manager learns of it only when it is
        // stepped, so the clip still counts as loading after ten frames.
        Assert.True(f.Manager.IsClipLoading("x"));

        f.Manager.ManualUpdate(1 / 60f);
        Assert.True(f.Se(0).Playing);
    }
}
