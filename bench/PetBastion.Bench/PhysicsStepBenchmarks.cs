using System.Numerics;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;

namespace PetBastion.Bench;

/// <summary>
/// One engine frame of a battle's physics alone, in the shape the game gives it: fifteen board cells and a
/// ground box standing still under a parent, 30 zombie boxes walking on the zombie layer, 20 projectiles
/// (small trigger spheres on kinematic, continuous bodies) flying through them and hearing their contacts.
/// The projectile layer only meets the zombie layer, as in the game. Steady state: nothing is made or lost.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Step = 1f / 60f;
    private const int ZombieLayer = 9;
    private const int BulletLayer = 10;

    [Params(30)]
    public int Zombies;

    [Params(20)]
    public int Projectiles;

    /// <summary>Walks towards the board and starts again at the far end.</summary>
    private sealed class Walker : Component
    {
        public float speed;

        protected override void FixedUpdate()
        {
            var p = transform.position;
            p.Z -= speed * Time.fixedDeltaTime;
            if (p.Z < 2f)
                p.Z = 14f;
            transform.position = p;
        }
    }

    /// <summary>Flies along its forward axis, hears its contacts, and comes back to the muzzle row when out of range.</summary>
    private sealed class Shot : Component
    {
        public Vector3 start;
        public int Hits;

        protected override void FixedUpdate()
        {
            var t = transform;
            t.position += t.forward * (15f * Time.fixedDeltaTime);
            if (t.position.Z > 15f)
            {
                t.position = start;
                GetComponent<Rigidbody>()!.ResetSweep();
            }
        }

        protected override void OnContactEnter(Collider other) => Hits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetStderr(false);
        World.Reset(1);
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            if (layer != ZombieLayer)
                Physics.IgnoreLayerCollision(BulletLayer, layer);
        }
        var board = new GameObject("Board").transform;
        var world = new GameObject("World").transform;
        board.SetParent(world, false);
        for (int i = 0; i < 15; i++)
        {
            var cell = new GameObject("Cell" + i);
            cell.transform.SetParent(board, false);
            cell.transform.localPosition = new Vector3(i % 5 - 2f, 0f, i / 5 - 1f);
            cell.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.2f, 0.9f);
        }
        var ground = new GameObject("Ground");
        ground.transform.SetParent(world, false);
        ground.transform.localPosition = new Vector3(0f, -0.5f, 8f);
        ground.AddComponent<BoxCollider>().size = new Vector3(8f, 0.1f, 20f);
        for (int i = 0; i < Zombies; i++)
        {
            var z = new GameObject("Zombie" + i) { layer = ZombieLayer, tag = "Zombie" };
            z.transform.position = new Vector3(i % 6 - 2.5f, 0f, 4f + i * 0.35f);
            var box = z.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.6f, 0f);
            box.size = new Vector3(0.8f, 1.2f, 0.6f);
            z.AddComponent<Walker>().speed = 0.6f + i % 3 * 0.1f;
        }
        for (int i = 0; i < Projectiles; i++)
        {
            var p = new GameObject("Projectile" + i) { layer = BulletLayer };
            var start = new Vector3(i % 5 - 2f, 0.6f, 1f + i * 0.6f);
            p.transform.position = start;
            var body = p.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            body.continuous = true;
            var sphere = p.AddComponent<SphereCollider>();
            sphere.radius = 0.16f;
            sphere.isTrigger = true;
            p.AddComponent<Shot>().start = new Vector3(start.X, start.Y, 1f);
        }
        for (int i = 0; i < 600; i++)
            World.Tick(Step);
    }

    [Benchmark(Description = "physics frame: 16 still boxes, walking zombie boxes, swept projectiles")]
    public void PhysicsFrame() => World.Tick(Step);

    [GlobalCleanup]
    public void Cleanup() => World.Reset(0);
}

/// <summary>
/// The same physics frame from cold caches. In the window the frame's logic runs right after the renderer has
/// gone through far more memory than the caches hold, so it pays for each cache line it touches; writing a
/// buffer larger than the last-level cache before each frame (not timed) stands in for that. With an iteration
/// setup each iteration is a single frame: ask for a few hundred (--iterationCount 300) and read the median.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepColdBenchmarks
{
    private readonly PhysicsStepBenchmarks scene = new() { Zombies = 30, Projectiles = 20 };
    private readonly byte[] evictBuffer = new byte[64 << 20];

    [GlobalSetup]
    public void Setup() => scene.Setup();

    [IterationSetup]
    public void Evict()
    {
        var b = evictBuffer;
        for (int i = 0; i < b.Length; i += 64)
            b[i]++;
    }

    [Benchmark(Description = "physics frame after a 64 MB write")]
    public void PhysicsFrameCold() => scene.PhysicsFrame();

    [GlobalCleanup]
    public void Cleanup() => scene.Cleanup();
}
