namespace PetBastion.Engine;

public enum ParticleShape
{
    /// <summary>A soft round dot.</summary>
    Dot = 0,
    /// <summary>A five-pointed star.</summary>
    Star = 1,
    /// <summary>A streak stretched along the particle's velocity.</summary>
    Spark = 2,
    /// <summary>A square confetti piece that spins.</summary>
    Confetti = 3,
    /// <summary>A large soft puff that fades.</summary>
    Smoke = 4,
    /// <summary>A thin ring that grows.</summary>
    Ring = 5,
}

public enum EmitterShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere = 0,
    /// <summary>From the centre, upwards only.</summary>
    Hemisphere = 1,
    /// <summary>Along the object's up axis, spread by <see cref="ParticleSystem.coneAngle"/>.</summary>
    Cone = 2,
    /// <summary>From a circle of <see cref="ParticleSystem.radius"/> in the xz plane, outwards.</summary>
    Circle = 3,
}

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float startSize;
    public float age;
    public float lifetime;
    public float rotation;
    public float spin;
}

/// <summary>
/// A particle emitter simulated by the engine (so it runs headless and deterministically);
/// the host only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Live = new(64);

    // PERF: the emitters with something to do (playing, or holding particles), in the order of Live, so
    // the step visits only those and they draw their random numbers in the same order as before.
    // An entry whose stamp is not its emitter's enabledAt any more was left by an emitter switched off.
    private static readonly List<(ParticleSystem system, long at)> Busy = new(32);
    private static readonly List<ParticleSystem> BusyLater = new(8);
    private static long enableCount;
    private static bool stepping;

    // When this emitter was last switched on: Live is in this order, and so is Busy.
    private long enabledAt;
    private bool live;
    // Has an entry in Busy (or BusyLater) for its current enabledAt.
    private bool busy;

    private Particle[] particles = new Particle[32];
    private int count;
    private float emitAccumulator;
    private float playTime;
    private bool playing;
    private int burstsDone;

    public ParticleShape shape = ParticleShape.Dot;
    public EmitterShape emitter = EmitterShape.Sphere;
    public float radius;
    public float coneAngle = 25f;

    public float duration = 1f;
    public bool looping;
    public bool playOnAwake;

    public float lifetimeMin = 0.5f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 3f;
    public float sizeMin = 0.1f, sizeMax = 0.2f;

    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float endSizeFactor = 1f;

    public Color startColor = Color.white;

    /// <summary>A second start colour: each particle picks a colour between the two.</summary>
    public Color startColor2 = Color.white;

    /// <summary>Colour multiplier at the end of life; alpha 0 fades particles out.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    public float gravity;
    public float drag;

    /// <summary>
    /// Velocity over lifetime, orbit part: radians per second around the emitter's local x, y and z axes,
    /// turning every particle about <see cref="orbitalOffset"/>.
    /// </summary>
    public Vector3 orbital;

    /// <summary>The centre the particles orbit, in the emitter's local space.</summary>
    public Vector3 orbitalOffset;

    /// <summary>Units per second away from <see cref="orbitalOffset"/>; negative pulls particles in (never past it).</summary>
    public float radial;
    public float spinMax = 180f;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime;

    /// <summary>Particles emitted at once when playback starts.</summary>
    public int burstCount;

    public int maxParticles = 200;

    /// <summary>Particles live in world space (true) or move with the object (false).</summary>
    public bool worldSpace = true;

    /// <summary>Particles bounce on the ground plane y = <see cref="groundHeight"/>.</summary>
    public bool collideWithGround;
    public float groundHeight;
    public float bounce = 0.4f;

    /// <summary>Raised when a particle touches the ground (first touch of each particle).</summary>
    public event Action<ParticleSystem>? ParticleCollided;

    /// <summary>Every enabled emitter on an active object (what the host draws).</summary>
    public static IReadOnlyList<ParticleSystem> All => Live;

    public bool isPlaying => playing;

    public int particleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts this emitter and every emitter under it, so one effect can mix kinds of particle.</summary>
    public void Play()
    {
        PlaySelf();
        GetComponentsInChildren(Family);
        for (int i = 0; i < Family.Count; i++)
            if (!ReferenceEquals(Family[i], this))
                Family[i].PlaySelf();
        Family.Clear();
    }

    /// <summary>Stops this emitter and every emitter under it; <paramref name="clear"/> also removes their particles.</summary>
    public void Stop(bool clear = false)
    {
        StopSelf(clear);
        GetComponentsInChildren(Family);
        for (int i = 0; i < Family.Count; i++)
            if (!ReferenceEquals(Family[i], this))
                Family[i].StopSelf(clear);
        Family.Clear();
    }

    // PERF: one list for every Play and Stop; emitters are driven from the main thread only.
    private static readonly List<ParticleSystem> Family = new(8);

    private void PlaySelf()
    {
        playing = true;
        playTime = 0f;
        emitAccumulator = 0f;
        burstsDone = 0;
        MarkBusy();
    }

    private void MarkBusy()
    {
        if (busy || !live)
            return;
        busy = true;
        // Joined during the step: it waits for the next one, so the list walked does not shift.
        if (stepping)
            BusyLater.Add(this);
        else
            JoinBusy(this);
    }

    private static void JoinBusy(ParticleSystem p)
    {
        int i = Busy.Count;
        while (i > 0 && Busy[i - 1].at > p.enabledAt)
            i--;
        Busy.Insert(i, (p, p.enabledAt));
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        if (clear)
            count = 0;
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        // Nothing is drawn: no particles are made (see Spawn).
        if (n <= 0 || !Application.drawOnlyWork)
            return;
        // PERF: the emitter's placement is read once for the whole batch; it cannot move in between.
        var t = transform;
        var rot = t.rotation;
        var origin = worldSpace ? t.position : Vector3.Zero;
        for (int i = 0; i < n; i++)
            Spawn(rot, origin);
    }

    /// <summary>
    /// Emits <paramref name="n"/> particles as if the emitter stood at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> (world space), for one shared emitter that sprays wherever things happen.
    /// A world-space emitter is not moved for it; one whose particles follow its transform (local space, or
    /// orbiting its centre) is placed there first.
    /// </summary>
    public void EmitAt(Vector3 position, Quaternion rotation, int n)
    {
        if (!worldSpace || orbital != Vector3.Zero || radial != 0f)
        {
            transform.SetPositionAndRotation(position, rotation);
            Emit(n);
            return;
        }
        if (n <= 0 || !Application.drawOnlyWork)
            return;
        // PERF: no transform is written and read back per burst (each write makes every world matrix check again).
        var rot = Quaternion.Normalize(rotation);
        for (int i = 0; i < n; i++)
            Spawn(rot, position);
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        live = true;
        enabledAt = ++enableCount;
        // Played or filled while switched off: it has work from now on.
        if (playing || count > 0)
            MarkBusy();
        if (playOnAwake)
            PlaySelf();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        live = false;
        count = 0;
        playing = false;
        // Its entry goes stale (switched on again, it gets a new place) and leaves at the next step.
        busy = false;
    }

    internal static void StepAll(float dt)
    {
        // PERF: nothing is drawn without a window, so nothing is simulated (no clocks, no particles):
        // an emitter played there stays playing, which only the drawing would see.
        if (!Application.drawOnlyWork)
        {
            ForgetBusy();
            return;
        }
        stepping = true;
        try
        {
            int w = 0;
            for (int i = 0; i < Busy.Count; i++)
            {
                var (p, at) = Busy[i];
                if (!p.busy || p.enabledAt != at)
                    continue;
                p.Simulate(dt);
                if (p.busy && p.enabledAt == at && (p.playing || p.count > 0))
                    Busy[w++] = (p, at);
                else if (p.enabledAt == at)
                    p.busy = false;
            }
            Busy.RemoveRange(w, Busy.Count - w);
        }
        finally
        {
            stepping = false;
        }
        for (int i = 0; i < BusyLater.Count; i++)
        {
            var p = BusyLater[i];
            if (p.busy && p.live)
                JoinBusy(p);
        }
        BusyLater.Clear();
    }

    private static void ForgetBusy()
    {
        for (int i = 0; i < Busy.Count; i++)
        {
            var (p, at) = Busy[i];
            if (p.enabledAt == at)
                p.busy = false;
        }
        for (int i = 0; i < BusyLater.Count; i++)
            BusyLater[i].busy = false;
        Busy.Clear();
        BusyLater.Clear();
    }

    internal static void ResetAll()
    {
        Live.Clear();
        ForgetBusy();
        enableCount = 0;
        stepping = false;
    }

    private void Simulate(float dt)
    {
        if (playing)
        {
            if (burstsDone == 0 && burstCount > 0)
                Emit(burstCount);
            burstsDone = 1;
            playTime += dt;
            emitAccumulator += rateOverTime * dt;
            if (emitAccumulator >= 1f)
            {
                var t = transform;
                var rot = t.rotation;
                var origin = worldSpace ? t.position : Vector3.Zero;
                while (emitAccumulator >= 1f)
                {
                    emitAccumulator -= 1f;
                    Spawn(rot, origin);
                }
            }
            if (playTime >= duration)
            {
                if (looping)
                {
                    playTime -= duration;
                    burstsDone = 0;
                }
                else
                {
                    playing = false;
                }
            }
        }
        if (count == 0 || dt <= 0f)
            return;
        float damp = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        // The orbit is worked out once per step: one turn and one centre serve every particle.
        bool orbits = orbital != Vector3.Zero || radial != 0f;
        Vector3 centre = Vector3.Zero;
        Quaternion turn = Quaternion.Identity;
        if (orbits)
        {
            centre = worldSpace ? transform.TransformPoint(orbitalOffset) : orbitalOffset;
            float speed = orbital.Length();
            if (speed > 0f)
            {
                var axis = orbital / speed;
                if (worldSpace)
                    axis = Vector3.Transform(axis, transform.rotation);
                turn = Quaternion.CreateFromAxisAngle(axis, speed * dt);
            }
        }
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
                continue;
            p.velocity.Y -= gravity * dt;
            p.velocity *= damp;
            p.position += p.velocity * dt;
            if (orbits)
                p.position = Orbit(p.position, centre, turn, radial * dt);
            p.rotation += p.spin * dt;
            if (collideWithGround && p.position.Y < groundHeight)
            {
                p.position.Y = groundHeight;
                if (p.velocity.Y < 0f)
                {
                    bool first = p.spin != 0f || p.velocity.Y < -0.5f;
                    p.velocity.Y = -p.velocity.Y * bounce;
                    p.velocity.X *= 0.7f;
                    p.velocity.Z *= 0.7f;
                    if (first)
                        ParticleCollided?.Invoke(this);
                }
            }
            float t = p.age / p.lifetime;
            p.size = p.startSize * (1f + (endSizeFactor - 1f) * t);
            if (w != i)
                particles[w] = p;
            w++;
        }
        count = w;
    }

    private static Vector3 Orbit(Vector3 position, Vector3 centre, Quaternion turn, float step)
    {
        var rel = Vector3.Transform(position - centre, turn);
        if (step != 0f)
        {
            float d = rel.Length();
            if (d > 1e-6f)
                rel *= MathF.Max(0f, d + step) / d;
        }
        return centre + rel;
    }

    /// <summary>One particle from the emitter standing at <paramref name="origin"/> (world space) turned by <paramref name="rot"/>.</summary>
    private void Spawn(Quaternion rot, Vector3 origin)
    {
        // Nothing is drawn: the emitter keeps its clock and play state but makes no particles (their
        // random numbers come from the decorations' own stream, so the game's draws stay the same).
        if (count >= maxParticles || !Application.drawOnlyWork)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
        Vector3 dir;
        Vector3 offset = Vector3.Zero;
        switch (emitter)
        {
            case EmitterShape.Hemisphere:
                dir = Rng.Effects.onUnitSphere;
                dir.Y = MathF.Abs(dir.Y);
                break;
            case EmitterShape.Cone:
            {
                float a = Rng.Effects.Range(0f, coneAngle) * Mathf.Deg2Rad;
                float b = Rng.Effects.Range(0f, 360f) * Mathf.Deg2Rad;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(b));
                break;
            }
            case EmitterShape.Circle:
            {
                float b = Rng.Effects.Range(0f, 360f) * Mathf.Deg2Rad;
                dir = new Vector3(MathF.Cos(b), 0f, MathF.Sin(b));
                offset = dir * radius;
                break;
            }
            default:
                dir = Rng.Effects.onUnitSphere;
                break;
        }
        if (emitter != EmitterShape.Circle && radius > 0f)
            offset = dir * Rng.Effects.Range(0f, radius);
        dir = Vector3.Transform(dir, rot);
        offset = Vector3.Transform(offset, rot);
        var start = worldSpace ? origin + offset : offset;
        float size = Rng.Effects.Range(sizeMin, sizeMax);
        MarkBusy();
        particles[count++] = new Particle
        {
            position = start,
            velocity = dir * Rng.Effects.Range(speedMin, speedMax),
            color = Color.Lerp(startColor, startColor2, Rng.Effects.value),
            startSize = size,
            size = size,
            lifetime = MathF.Max(0.01f, Rng.Effects.Range(lifetimeMin, lifetimeMax)),
            rotation = Rng.Effects.Range(0f, 360f),
            spin = Rng.Effects.Range(-spinMax, spinMax),
        };
    }

    /// <summary>The colour of a particle now: its start colour blended towards <see cref="endColor"/>.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.age / p.lifetime;
        return p.color * Color.LerpUnclamped(Color.white, endColor, t);
    }
}
