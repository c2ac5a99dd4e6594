using System.Runtime.CompilerServices;
using PetBastion.Game.Data;
using PetBastion.Game.Sound;

namespace PetBastion.Game.Battle;

/// <summary>
/// Flies a projectile along its forward axis at a fixed speed, one step per physics step; sparks at the
/// muzzle when it leaves and where it strikes; removes it on impact with a zombie and in any case when its
/// lifetime is over.
/// </summary>
public sealed class ProjectileMover : Component
{
    public const float DefaultSpeed = 15f;
    public const float DefaultLifetime = 3f;
    public const float Radius = 0.16f;
    public const float VisualScale = 1.6f;

    // PERF: one battle projectile template per pet shot, made on first use and shared by every volley.
    private static readonly ConditionalWeakTable<Template, Template> Wrapped = new();

    /// <summary>World units per second.</summary>
    public float speed = DefaultSpeed;

    /// <summary>Seconds after which the projectile is removed whatever it met.</summary>
    public float lifetime = DefaultLifetime;

    /// <summary>The colour of its muzzle flash and hit sparks.</summary>
    public Color color = Color.white;

    public AudioClip? shotSound;
    public float shotVolume = 0.3f;
    public AudioClip? hitSound;
    public float hitVolume = 0.45f;

    private float age;
    private bool launched;
    private bool spent;
    private Template? origin;
    private int armedFrame = -1;

    /// <summary>The template a turret made this shot from; a projectile with one goes back to the shelf when done.</summary>
    public Template? Origin
    {
        get => origin;
        internal set => origin = value;
    }

    /// <summary>Seconds since it left the muzzle.</summary>
    public float Age => age;

    /// <summary>True once it has struck a zombie (it is removed at the end of the frame).</summary>
    public bool Spent => spent;

    /// <summary>
    /// The battle's version of a pet's shot: a root on the projectile layer with a small swept sphere on a
    /// kinematic body, the damage carrier and this mover, the shot's look beneath it.
    /// </summary>
    public static Template Wrap(Template shot, Color color, ShotSound sound) =>
        Wrapped.GetValue(shot, s => new Template("Projectile_" + s.Name, go =>
        {
            go.layer = GameLayers.Bullet;
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            body.continuous = true;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = Radius;
            sphere.isTrigger = true;
            go.AddComponent<Bullet>();
            var mover = go.AddComponent<ProjectileMover>();
            mover.color = color;
            mover.shotSound = GameSounds.Shot(sound);
            mover.hitSound = GameSounds.ZombieHit;
            // The shot's look, a little larger in flight so it reads at the window's size.
            var look = s.Instantiate(go.transform);
            look.transform.localScale *= VisualScale;
        }));

    protected override void OnEnable()
    {
        if (launched)
            return;
        launched = true;
        BattleEffects.Instance?.Muzzle(transform.position, transform.forward, color);
        BattleAudio.Play(shotSound, shotVolume);
    }

    protected override void FixedUpdate()
    {
        // A new copy starts at the next frame, so it does not move in the frame it was fired; nor does a kept one.
        if (spent || armedFrame == Time.frameCount)
            return;
        float dt = Time.fixedDeltaTime;
        var t = transform;
        t.position += t.forward * (speed * dt);
        age += dt;
        BattleEffects.Instance?.Trail(t.position, color);
        if (age >= lifetime)
        {
            spent = true;
            Remove();
        }
    }

    protected override void OnContactEnter(Collider other)
    {
        if (spent || !other.CompareTag(Bullet.ZombieTag) || other.gameObject.GetComponent<Zombie>() is null)
            return;
        spent = true;
        BattleEffects.Instance?.Hit(transform.position, color);
        BattleAudio.Play(hitSound, hitVolume);
        // Gone from the picture and from further contacts at once; the object goes at the end of the frame.
        gameObject.SetActive(false);
        Remove();
    }

    /// <summary>Ready for another shot: a kept projectile starts over as a new copy would (called while it is off).</summary>
    internal void Rearm()
    {
        age = 0f;
        launched = false;
        spent = false;
        armedFrame = Time.frameCount;
        var collider = GetComponent<Collider>();
        collider?.Renew();
    }

    /// <summary>Leaves the battle at the end of the frame: back to the shelf when a turret made it, else destroyed.</summary>
    private void Remove()
    {
        if (origin is null)
            Destroy(gameObject);
        else
            ProjectileShelf.Instance.Retire(this);
    }
}
