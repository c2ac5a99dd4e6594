/*
 * Checks how the singleton base classes find, make and drop their one instance. The probe classes
 * each derive from one kind and are reached through the static Instance property, which searches
 * the scene, makes an object or copies a template depending on the kind. Log.Capture counts the
 * messages, so each test opens it before the step whose message it expects.
 */
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class SingletonTests : KitbaseTest
{
    public sealed class BoundProbe : SingletonBind<BoundProbe>
    {
        /// <summary>
        /// Counts the OnAwake calls, so a test can tell a skipped call from a repeated one.
        /// </summary>
        public int Awakes;

        protected override void OnAwake() => Awakes++;
    }

    public sealed class FreeProbe : SingletonFree<FreeProbe>
    {
        public int Awakes;

        protected override void OnAwake() => Awakes++;
    }

    public sealed class AliveProbe : SingletonFreeAlive<AliveProbe>
    {
    }

    public sealed class MadeProbe : SingletonResources<MadeProbe>
    {
    }

    /// <summary>
    /// No template is registered for this type, so a request for it takes the failure path.
    /// </summary>
    public sealed class UnlistedProbe : SingletonResources<UnlistedProbe>
    {
    }

    /// <summary>
    /// Asks for the singleton in its own Awake, which is how a request can come before the probe
    /// has had its Awake.
    /// </summary>
    private sealed class Asker : Component
    {
        public BoundProbe? Seen;

        protected override void Awake() => Seen = BoundProbe.Instance;
    }

    /// <summary>
    /// The first instance wins. The later one loses its whole GameObject, not just the component,
    /// and its OnAwake is not run.
    /// </summary>
    [Fact]
    public void ASecondInstanceDestroysItsOwnObjectWithAWarning()
    {
        var first = new GameObject("first").AddComponent<BoundProbe>();
        using var log = Log.Capture();
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<BoundProbe>();

        Assert.Equal(1, log.Count("[MonoSingleton] Class " + typeof(BoundProbe).FullName + " is initialized multiple times"));
        Assert.False(secondObject.IsAlive);
        Assert.Equal(0, second.Awakes);
        Assert.Equal(1, first.Awakes);
        Assert.Same(first, BoundProbe.Instance);
    }

    /// <summary>
    /// The asker is created first, so it can see the probe only if Awake waits until the scene
    /// callback has made both objects. The request then reaches the probe before its own Awake, and
    /// the two together must still give one OnAwake call.
    /// </summary>
    [Fact]
    public void AnInstanceFoundByARequestBeforeItsCreationStepStillGetsOnAwakeOnce()
    {
        BoundProbe? probe = null;
        Asker? asker = null;
        SceneManager.Register(0, "s", () =>
        {
            asker = new GameObject("asker").AddComponent<Asker>();
            probe = new GameObject("probe").AddComponent<BoundProbe>();
        });
        SceneManager.LoadNow(0);

        Assert.Same(probe, asker!.Seen);
        Assert.Equal(1, probe!.Awakes);
        Assert.True(probe.gameObject.IsAlive);
    }

    [Fact]
    public void BindWithoutAnInstanceInTheSceneLogsAndAnswersNull()
    {
        using var log = Log.Capture();
        Assert.Null(BoundProbe.Instance);
        Assert.Equal(1, log.Count("[Singleton] Class " + typeof(BoundProbe).FullName + " must be added to scene before run!"));
    }

    /// <summary>
    /// The first request creates the object and runs OnAwake, and the second returns the same one.
    /// </summary>
    [Fact]
    public void FreeMakesAnObjectOfItsOwnOnceAndTheInstanceIsClearedWhenDestroyed()
    {
        using var log = Log.Capture();
        var made = FreeProbe.Instance;

        Assert.Equal(1, log.Count("[Singleton] Class " + typeof(FreeProbe).FullName + " not found! Create empty instance"));
        Assert.Equal("FreeProbe", made.gameObject.name);
        Assert.Equal(1, made.Awakes);
        Assert.Same(made, FreeProbe.Instance);

        // Destroying the object must clear the stored instance, or the next request would return a
        // dead one.
        EngineObject.DestroyImmediate(made.gameObject);
        var again = FreeProbe.Instance;
        Assert.NotSame(made, again);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void AliveKindsSurviveASceneLoad()
    {
        SceneManager.Register(0, "s", () => new GameObject("scenery"));
        SceneManager.LoadNow(0);
        // Both are made after the first load, so the second load is what removes the free one and
        // spares the other.
        var alive = AliveProbe.Instance;
        var free = FreeProbe.Instance;

        SceneManager.LoadNow(0);

        Assert.True(alive.IsAlive);
        Assert.False(free.IsAlive);
        Assert.Same(alive, AliveProbe.Instance);
    }

    [Fact]
    public void ResourcesKindCopiesItsTemplateOrLogsTheWrongPath()
    {
        // The path uses the class name twice, as folder and as template name, and must match what
        // Instance looks up.
        Resources.Register("Prefabs/MadeProbe/MadeProbe", new Template("MadeProbe", go => go.AddComponent<MadeProbe>()));
        var made = MadeProbe.Instance;
        Assert.NotNull(made);
        Assert.Same(made, MadeProbe.Instance);

        using var log = Log.Capture();
        Assert.Null(UnlistedProbe.Instance);
        Assert.Equal(1, log.Count("[" + typeof(UnlistedProbe) + "] Wrong resources path: Prefabs/UnlistedProbe/UnlistedProbe!"));
    }
}
