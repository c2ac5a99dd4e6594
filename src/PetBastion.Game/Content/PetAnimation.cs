namespace PetBastion.Game.Content;

/// <summary>
/// A pet's procedural animation, driven by its animator: idle breathing, a bobbing head, blinking, a
/// wagging tail and flapping wings; the trigger "Fire" squashes the body and kicks the weapon back,
/// "Idle" settles it again.
/// </summary>
public sealed class PetAnimation : Component
{
    public const string FireTrigger = "Fire";
    public const string IdleTrigger = "Idle";

    private const float BreathPeriod = 1.9f;
    private const float RecoilTime = 0.32f;
    private const float BlinkTime = 0.15f;

    public Animator? animator;
    public Transform? body;
    public Transform? head;
    public Transform? eyeLeft;
    public Transform? eyeRight;
    public Transform? weapon;
    public Transform? tail;
    public Transform? wingLeft;
    public Transform? wingRight;
    /// <summary>An aura's sparkles, shown only while <see cref="sparklesShownWith"/> is (a dragged pet hides its renderers).</summary>
    public ParticleSystem? sparkles;
    public Renderer? sparklesShownWith;

    /// <summary>Things that turn slowly on their own: a halo, floating gems.</summary>
    public readonly List<Transform> spinners = new();

    private Vector3 bodyScale = Vector3.One;
    private Vector3 headPosition;
    private Quaternion headRotation = Quaternion.Identity;
    private Vector3 eyeScale = Vector3.One;
    private Vector3 weaponPosition;
    private Vector3 weaponScale = Vector3.One;
    private Quaternion tailRotation = Quaternion.Identity;
    private Quaternion wingLeftRotation = Quaternion.Identity;
    private Quaternion wingRightRotation = Quaternion.Identity;
    private readonly List<Quaternion> spinnerRotations = new();
    private readonly List<Vector3> spinnerPositions = new();

    private uint noise;
    private float time;
    private float phase;
    private float recoil;
    private float aim;
    private bool aiming;
    private float nextBlink;
    private float blinkLeft;

    /// <summary>How far the last shot's kick has still to go, 1 right after "Fire", 0 at rest.</summary>
    public float Recoil => recoil;

    public bool Aiming => aiming;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (body is not null)
            bodyScale = body.localScale;
        if (head is not null)
        {
            headPosition = head.localPosition;
            headRotation = head.localRotation;
        }
        if (eyeLeft is not null)
            eyeScale = eyeLeft.localScale;
        if (weapon is not null)
        {
            weaponPosition = weapon.localPosition;
            weaponScale = weapon.localScale;
        }
        if (tail is not null)
            tailRotation = tail.localRotation;
        if (wingLeft is not null)
            wingLeftRotation = wingLeft.localRotation;
        if (wingRight is not null)
            wingRightRotation = wingRight.localRotation;
        for (int i = 0; i < spinners.Count; i++)
        {
            spinnerRotations.Add(spinners[i].localRotation);
            spinnerPositions.Add(spinners[i].localPosition);
        }
        noise = AnimationNoise.NextSeed();
        phase = AnimationNoise.Next(ref noise) * MathF.PI * 2f;
        nextBlink = 0.8f + AnimationNoise.Next(ref noise) * 3f;
    }

    protected override void Update()
    {
        float speed = animator is not null ? animator.speed : 1f;
        float dt = Time.deltaTime * speed;
        time += dt;
        // An hour is a whole number of turns of every spinner; wrapping keeps the angles precise.
        if (time > 3600f)
            time -= 3600f;

        if (animator is not null)
        {
            if (animator.ConsumeTrigger(FireTrigger))
            {
                recoil = 1f;
                aiming = true;
            }
            if (animator.ConsumeTrigger(IdleTrigger))
                aiming = false;
        }
        recoil = MathF.Max(0f, recoil - dt / RecoilTime);
        aim = Mathf.MoveTowards(aim, aiming ? 1f : 0f, dt * 5f);
        // PERF: a pose nobody sees (the muzzles hang from the turning part, not from anything posed here).
        if (!Application.drawOnlyWork)
            return;

        // A kick that is sharp at first and eases out: the square of what is left.
        float k = recoil * recoil;
        float breath = MathF.Sin(time * (MathF.PI * 2f / BreathPeriod) + phase);

        if (body is not null)
        {
            float sx = 1f - 0.012f * breath + 0.1f * k;
            float sy = 1f + 0.028f * breath - 0.15f * k;
            body.localScale = new Vector3(bodyScale.X * sx, bodyScale.Y * sy, bodyScale.Z * sx);
        }
        if (head is not null)
        {
            float bob = MathF.Sin(time * (MathF.PI * 2f / BreathPeriod) + phase - 0.6f);
            head.localPosition = headPosition + new Vector3(0f, 0.012f * bob - 0.03f * k, 0f);
            float tilt = 3f * MathF.Sin(time * 0.9f + phase) * (1f - aim) - 6f * aim;
            head.localRotation = headRotation * Rotation.Euler(0f, 0f, tilt);
        }
        if (weapon is not null)
        {
            weapon.localPosition = weaponPosition + new Vector3(0f, 0.01f * breath, -0.1f * k);
            weapon.localScale = weaponScale * (1f + 0.14f * k);
        }
        if (tail is not null)
        {
            float wag = MathF.Sin(time * (3.2f + 4f * aim) + phase) * (14f + 10f * aim);
            tail.localRotation = Rotation.Euler(0f, wag, 0f) * tailRotation;
        }
        if (wingLeft is not null || wingRight is not null)
        {
            float flap = MathF.Sin(time * 2.6f + phase) * 7f + 30f * k;
            if (wingLeft is not null)
                wingLeft.localRotation = wingLeftRotation * Rotation.Euler(0f, 0f, -flap);
            if (wingRight is not null)
                wingRight.localRotation = wingRightRotation * Rotation.Euler(0f, 0f, flap);
        }
        for (int i = 0; i < spinners.Count; i++)
        {
            var spin = spinners[i];
            spin.localRotation = Rotation.Euler(0f, time * (i % 2 == 0 ? 50f : -70f), 0f) * spinnerRotations[i];
            spin.localPosition = spinnerPositions[i] + new Vector3(0f, 0.015f * MathF.Sin(time * 2f + phase + i), 0f);
        }
        Blink(dt);
        if (sparkles is not null && sparklesShownWith is not null)
        {
            bool shown = sparklesShownWith.enabled;
            if (!shown && sparkles.isPlaying)
                sparkles.Stop(clear: true);
            else if (shown && !sparkles.isPlaying)
                sparkles.Play();
        }
    }

    private void Blink(float dt)
    {
        if (eyeLeft is null && eyeRight is null)
            return;
        if (blinkLeft > 0f)
        {
            blinkLeft = MathF.Max(0f, blinkLeft - dt);
        }
        else
        {
            nextBlink -= dt;
            if (nextBlink <= 0f)
            {
                blinkLeft = BlinkTime;
                // Now and then a quick double blink.
                nextBlink = AnimationNoise.Next(ref noise) < 0.2f ? BlinkTime + 0.12f : 2f + AnimationNoise.Next(ref noise) * 3f;
            }
        }
        float p = blinkLeft > 0f ? 1f - blinkLeft / BlinkTime : 0f;
        float closed = blinkLeft > 0f ? 1f - MathF.Abs(2f * p - 1f) : 0f;
        var s = new Vector3(eyeScale.X, eyeScale.Y * (1f - 0.9f * closed), eyeScale.Z);
        if (eyeLeft is not null)
            eyeLeft.localScale = s;
        if (eyeRight is not null)
            eyeRight.localScale = s;
    }
}
