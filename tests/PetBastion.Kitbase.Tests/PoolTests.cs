/*
 * Checks the object pool: copies of a template wait inactive under the manager, go out through
 * Spawn and come back through Recycle. CreatePool has to be called for a template before its
 * copies are pooled; without it Spawn still makes a copy, but Recycle destroys it. The pool state
 * is static and reached through PoolManager, whose instance appears on first use or comes from a
 * scene. The later tests follow that instance through scene loads, the start-up lists and a second
 * manager.
 */
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class PoolTests : KitbaseTest
{
    /// <summary>Counts its wake-ups, so a test can tell whether a waiting copy ran anything.</summary>
    public sealed class Marker : Component
    {
        public int Awakes;
        public int Enables;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Every copy gets a Marker, which lets the tests count how often that one copy woke. The name
    /// matters only where a test uses several templates.
    /// </summary>
    private static Template MarkedTemplate(string name = "text") =>
        new(name, go => go.AddComponent<Marker>());

    /// <summary>
    /// Compares by distance because world positions are computed through the parent and need not
    /// match to the last bit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);

    [Fact]
    public void AnEmptyPoolHandsTheSameCopyBackAfterRecycleActiveAndAtTheNewPlace()
    {
        var template = MarkedTemplate();
        // A size of 0 makes no copies but still registers the template, which is why the copy
        // spawned below is tracked and returns to the pool when recycled.
        PoolManager.CreatePool(template, 0);
        Assert.Equal(0, PoolManager.CountPooled(template));

        var first = PoolManager.Spawn(template, new Vector3(1f, 2f, 3f))!;
        Assert.True(PoolManager.IsSpawned(first));
        Assert.Equal(1, PoolManager.CountSpawned(template));

        first.Recycle();
        Assert.False(first.activeSelf);
        Assert.Same(PoolManager.Instance.transform, first.transform.parent);
        Assert.False(PoolManager.IsSpawned(first));
        Assert.Equal(1, PoolManager.CountPooled(template));

        // Under a moved parent the place given is local to it.
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(10f, 0f, 0f);
        var again = template.Spawn(holder.transform, new Vector3(4f, 5f, 6f))!;

        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        Assert.Same(holder.transform, again.transform.parent);
        AssertNear(new Vector3(4f, 5f, 6f), again.transform.localPosition);
        // The holder stands at x = 10 and the local place has x = 4, so the world x is 14.
        AssertNear(new Vector3(14f, 5f, 6f), again.transform.position);
        Assert.Equal(0, PoolManager.CountPooled(template));
        Assert.Equal(1, PoolManager.CountSpawned(template));
        Assert.Equal(1, again.GetComponent<Marker>()!.Awakes);
        // One Awake and two enables: the copy was reused and not built again, and it was switched
        // on once for each spawn.
        Assert.Equal(2, again.GetComponent<Marker>()!.Enables);
    }

    [Fact]
    public void AFilledPoolOnAnActiveTemplateKeepsItActiveAndItsCopiesAsleepUnderTheManager()
    {
        var template = MarkedTemplate();
        PoolManager.CreatePool(template, 3);

        Assert.True(template.activeSelf);
        // Taken before the spawn below, so that its first element is still the copy that had
        // waited longest.
        var pooled = PoolManager.GetPooled(template, null, false);
        Assert.Equal(3, pooled.Count);
        Assert.Equal(3, PoolManager.CountAllPooled());
        foreach (var copy in pooled)
        {
            Assert.False(copy.activeSelf);
            Assert.Same(PoolManager.Instance.transform, copy.transform.parent);
            // Filling the pool must not wake the copies, although the template itself is active;
            // otherwise their start-up code would run while they wait.
            Assert.Equal(0, copy.GetComponent<Marker>()!.Awakes);
        }

        // The oldest waiting copy goes out first and wakes only now.
        var marker = template.Spawn<Marker>()!;
        Assert.Same(pooled[0], marker.gameObject);
        Assert.Equal(1, marker.Awakes);
        // Spawning without a parent takes the copy out from under the manager.
        Assert.Null(marker.transform.parent);
        Assert.Equal(2, PoolManager.CountPooled(template));
    }

    [Fact]
    public void ASecondCreatePoolKeepsTheFirstPool()
    {
        var template = MarkedTemplate();
        PoolManager.CreatePool(template, 2);
        var before = PoolManager.GetPooled(template, null, false);

        PoolManager.CreatePool(template, 5);

        // The same two copies in the same order: the second call neither enlarges the pool to 5
        // nor rebuilds it.
        Assert.Equal(before, PoolManager.GetPooled(template, null, false));
    }

    [Fact]
    public void RecyclingACopyThatDidNotComeFromAPoolDestroysIt()
    {
        // CreatePool is left out on purpose for this template, so the copy is not tracked and
        // Recycle has no pool to put it in.
        var unpooled = MarkedTemplate("loose");
        var copy = PoolManager.Spawn(unpooled, new Vector3(1f, 0f, 0f))!;
        Assert.False(PoolManager.IsSpawned(copy));
        Assert.Equal(0, PoolManager.CountPooled(unpooled));

        PoolManager.Recycle(copy);
        Frames(1);

        Assert.False(copy.IsAlive);
        Assert.Equal(0, PoolManager.CountAllPooled());
    }

    [Fact]
    public void SpawnSkipsAPooledCopyThatWasDestroyedAndMakesANewOne()
    {
        var template = MarkedTemplate();
        PoolManager.CreatePool(template, 1);
        var waiting = PoolManager.GetPooled(template, null, false)[0];
        // Destroys the waiting copy behind the pool's back, so the pool still holds a reference to
        // a dead object when Spawn is called.
        EngineObject.Destroy(waiting);
        Frames(1);

        using var log = Log.Capture();
        var fresh = PoolManager.Spawn(template)!;

        Assert.NotSame(waiting, fresh);
        Assert.True(fresh.IsAlive);
        Assert.True(fresh.activeSelf);
        Assert.True(PoolManager.IsSpawned(fresh));
        Assert.Equal(0, PoolManager.CountPooled(template));
        // The log stays empty: meeting a dead copy counts as a normal case and is not reported.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheManagerIsMadeOnFirstUseAndOutlivesSceneLoadsWithItsWaitingCopies()
    {
        SceneManager.Register(0, "first", () => { });
        SceneManager.Register(1, "second", () => { });
        SceneManager.LoadNow(0);
        var template = MarkedTemplate();

        using (var log = Log.Capture())
        {
            PoolManager.CreatePool(template, 2);
            // The message appears once although several pool calls follow, because the instance is
            // made a single time.
            Assert.Equal(1, log.Count("[Singleton] Class PetBastion.Kitbase.PoolManager not found! Create empty instance"));
        }
        var manager = PoolManager.Instance;
        // Read while both copies wait. The spawn on the next line takes waiting[0], so waiting[1]
        // is the one that must survive the scene load under the manager.
        var waiting = PoolManager.GetPooled(template, null, false);
        var out1 = PoolManager.Spawn(template)!;

        SceneManager.LoadScene(1);
        Frames(1);

        Assert.True(manager.IsAlive);
        Assert.Same(manager, PoolManager.Instance);
        Assert.True(waiting[1].IsAlive);
        // The handed-out copy lived in the scene and went with it: the load forgot it, and putting it back is harmless.
        Assert.False(out1.IsAlive);
        Assert.False(PoolManager.IsSpawned(out1));
        Assert.Equal(0, PoolManager.CountSpawned(template));
        Assert.Empty(PoolManager.GetSpawned(template, null, false));
        PoolManager.Recycle(out1);
        Assert.Equal(0, PoolManager.CountSpawned(template));
        Assert.Equal(1, PoolManager.CountPooled(template));
        // The surviving copy is handed out, which shows that recycling the dead one did not put it
        // into the queue.
        Assert.Same(waiting[1], PoolManager.Spawn(template));
    }

    [Fact]
    public void RecycleAllPutsBackOnlyThatTemplatesCopies()
    {
        var a = MarkedTemplate("a");
        var b = MarkedTemplate("b");
        PoolManager.CreatePool(a, 0);
        PoolManager.CreatePool(b, 0);
        var a1 = PoolManager.Spawn(a)!;
        var a2 = PoolManager.Spawn(a)!;
        var b1 = PoolManager.Spawn(b)!;

        // With a template, its own copies go back and b1 stays out. The call without arguments
        // below then brings in the rest, giving 2 + 1 = 3 waiting copies.
        PoolManager.RecycleAll(a);
        Assert.Equal(2, PoolManager.CountPooled(a));
        Assert.True(b1.activeSelf);
        Assert.False(a1.activeSelf || a2.activeSelf);

        PoolManager.RecycleAll();
        Assert.Equal(3, PoolManager.CountAllPooled());

        PoolManager.DestroyAll(a);
        Frames(1);
        Assert.Equal(0, PoolManager.CountPooled(a));
        // Both copies of a were waiting when DestroyAll was called, so they are gone after a
        // frame, while the waiting copy of b is left alone.
        Assert.False(a1.IsAlive);
        Assert.True(b1.IsAlive);
    }

    /// <summary>
    /// Each row holds the mode, the number of copies right after the scene load and the number
    /// after one frame. Awake has its 2 at once, Start gets them in the first frame, and
    /// CallManually has none until the test asks.
    /// </summary>
    public static IEnumerable<object[]> Modes => new[]
    {
        new object[] { PoolManager.StartupPoolMode.Awake, 2, 2 },
        new object[] { PoolManager.StartupPoolMode.Start, 0, 2 },
        new object[] { PoolManager.StartupPoolMode.CallManually, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void StartupPoolsAreMadeWhenTheirModeSays(PoolManager.StartupPoolMode mode, int afterCreation, int afterFirstFrame)
    {
        var template = MarkedTemplate();
        PoolManager? scenePool = null;
        SceneManager.Register(0, "s", () =>
        {
            scenePool = new GameObject("pools").AddComponent<PoolManager>();
            // Mode and list are set after the component is added. The Awake row still expects 2
            // copies, so the manager has to wake after this callback has filled them in.
            scenePool.startupPoolMode = mode;
            scenePool.startupPools.Add(new PoolManager.StartupPool(template, 2));
        });

        SceneManager.LoadNow(0);
        Assert.Equal(afterCreation, PoolManager.CountPooled(template));
        Frames(1);
        Assert.Equal(afterFirstFrame, PoolManager.CountPooled(template));

        // For CallManually this makes the 2 copies; for the other modes they exist already. The
        // count must stay 2 after every call, so start-up pools are made once for a manager.
        scenePool!.CreateStartupPools();
        Assert.Equal(2, PoolManager.CountPooled(template));
        scenePool.CreateStartupPools();
        Assert.Equal(2, PoolManager.CountPooled(template));
    }

    [Fact]
    public void TheNextScenesManagerRemovesItselfAndHandsItsStartupListOver()
    {
        var first = MarkedTemplate("first");
        var later = MarkedTemplate("later");
        PoolManager? survivor = null;
        GameObject? duplicate = null;
        SceneManager.Register(0, "one", () =>
        {
            survivor = new GameObject("pools").AddComponent<PoolManager>();
            // With this mode the survivor makes nothing by itself, so the counts at the end come
            // from the explicit call alone.
            survivor.startupPoolMode = PoolManager.StartupPoolMode.CallManually;
            survivor.startupPools.Add(new PoolManager.StartupPool(first, 1));
        });
        SceneManager.Register(1, "two", () =>
        {
            duplicate = new GameObject("pools");
            var pm = duplicate.AddComponent<PoolManager>();
            pm.startupPoolMode = PoolManager.StartupPoolMode.Start;
            pm.startupPools.Add(new PoolManager.StartupPool(later, 3));
        });
        SceneManager.LoadNow(0);
        using var log = Log.Capture();

        SceneManager.LoadNow(1);

        // No frame has been stepped since the load, so the second manager has to be gone by the
        // time LoadNow returns.
        Assert.False(duplicate!.IsAlive);
        Assert.Same(survivor, PoolManager.Instance);
        Assert.Equal(1, log.Count("[MonoSingleton] Class PetBastion.Kitbase.PoolManager is initialized multiple times"));
        // Its own entry plus the one handed over. The call below then makes 1 copy of first and 3
        // of later, so the entry keeps its template and its size.
        Assert.Equal(2, survivor!.startupPools.Count);
        survivor.CreateStartupPools();
        Assert.Equal(1, PoolManager.CountPooled(first));
        Assert.Equal(3, PoolManager.CountPooled(later));
    }
}
