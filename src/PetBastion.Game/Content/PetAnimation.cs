namespace PetBastion.Game.Content;

/// <summary>
/// A pet's procedural animation, driven by its animator: idle breathing, a bobbing head, blinking, a
/// wagging tail and flapping wings; the trigger "Fire" squashes the body and kicks the weapon back,
/// "Idle" settles it again.
/// </summary>
public sealed class PetAnimation : ProceduralAnimation
{
    public const string FireTrigger = "Fire";
    public const string IdleTrigger = "Idle";

    private const float BreathPeriod = 1.9f;
    private const float RecoilTime = 0.32f;
    private const float BlinkTime = 0.15f;

    public Transform? body;
    public Transform? head;
    /// <summary>They blink together.</summary>
    public readonly SidePair eyes = new();
    public Transform? weapon;
    public Transform? tail;
    /// <summary>They flap mirrored.</summary>
    public readonly SidePair wings = new();
    /// <summary>An aura's sparkles, shown only while <see cref="sparklesShownWith"/> is (a dragged pet hides its renderers).</summary>
    public ParticleSystem? sparkles;
    public Renderer? sparklesShownWith;

    /// <summary>Things that turn slowly on their own: a halo, floating gems.</summary>
    public readonly List<Transform> spinners = new();

    private RestPose bodyRest = RestPose.Identity;
    private RestPose headRest = RestPose.Identity;
    private RestPose eyeRest = RestPose.Identity;
    private RestPose weaponRest = RestPose.Identity;
    private RestPose tailRest = RestPose.Identity;
    private RestPose wingLeftRest = RestPose.Identity;
    private RestPose wingRightRest = RestPose.Identity;
    private readonly List<Quaternion> spinnerRotations = new();
    private readonly List<Vector3> spinnerPositions = new();

    private float recoil;
    private float aim;
    private bool aiming;
    private float nextBlink;
    private float blinkLeft;

    // PERF: the parts as they were when the model woke, held here rather than behind the pairs and the list,
    // so that an idle frame touches as few objects as it can.
    private Transform? eyeLeft, eyeRight, wingLeft, wingRight;
    private bool hasEyes, hasWings, eyesOpen;
    private int spinnerCount;
    private int seenVersion = -1;

    /// <summary>How far the last shot's kick has still to go, 1 right after "Fire", 0 at rest.</summary>
    public float Recoil => recoil;

    public bool Aiming => aiming;

    protected override void Awake()
    {
        base.Awake();
        bodyRest = RestPose.Of(body);
        headRest = RestPose.Of(head);
        // One scale for both eyes: they blink together.
        eyeRest = RestPose.Of(eyes.left);
        weaponRest = RestPose.Of(weapon);
        tailRest = RestPose.Of(tail);
        wingLeftRest = RestPose.Of(wings.left);
        wingRightRest = RestPose.Of(wings.right);
        for (int i = 0; i < spinners.Count; i++)
        {
            spinnerRotations.Add(spinners[i].localRotation);
            spinnerPositions.Add(spinners[i].localPosition);
        }
        nextBlink = 0.8f + AnimationNoise.Next(ref noise) * 3f;
        eyeLeft = eyes.left;
        eyeRight = eyes.right;
        hasEyes = eyes.Any;
        wingLeft = wings.left;
        wingRight = wings.right;
        hasWings = wings.Any;
        spinnerCount = spinners.Count;
    }

    protected override void Update()
    {
        float dt = Advance();

        // PERF: the triggers are looked up only after the animator changed: they were clear when last seen.
        if (animator is not null && animator.Version != seenVersion)
        {
            if (animator.ConsumeTrigger(FireTrigger))
            {
                recoil = 1f;
                aiming = true;
            }
            if (animator.ConsumeTrigger(IdleTrigger))
                aiming = false;
            seenVersion = animator.Version;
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
            body.localScale = new Vector3(bodyRest.Scale.X * sx, bodyRest.Scale.Y * sy, bodyRest.Scale.Z * sx);
        }
        if (head is not null)
        {
            float bob = MathF.Sin(time * (MathF.PI * 2f / BreathPeriod) + phase - 0.6f);
            head.localPosition = headRest.Position + new Vector3(0f, 0.012f * bob - 0.03f * k, 0f);
            float tilt = 3f * MathF.Sin(time * 0.9f + phase) * (1f - aim) - 6f * aim;
            head.localRotation = headRest.Rotation * Rotation.Euler(0f, 0f, tilt);
        }
        if (weapon is not null)
        {
            weapon.localPosition = weaponRest.Position + new Vector3(0f, 0.01f * breath, -0.1f * k);
            weapon.localScale = weaponRest.Scale * (1f + 0.14f * k);
        }
        if (tail is not null)
        {
            float wag = MathF.Sin(time * (3.2f + 4f * aim) + phase) * (14f + 10f * aim);
            tail.localRotation = Rotation.Euler(0f, wag, 0f) * tailRest.Rotation;
        }
        if (hasWings)
        {
            float flap = MathF.Sin(time * 2.6f + phase) * 7f + 30f * k;
            if (wingLeft is not null)
                wingLeft.localRotation = wingLeftRest.Rotation * Rotation.Euler(0f, 0f, -flap);
            if (wingRight is not null)
                wingRight.localRotation = wingRightRest.Rotation * Rotation.Euler(0f, 0f, flap);
        }
        for (int i = 0; i < spinnerCount; i++)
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
        if (!hasEyes)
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
        // PERF: open eyes that were already written open stay as they are.
        if (blinkLeft <= 0f)
        {
            if (eyesOpen)
                return;
            eyesOpen = true;
        }
        else
        {
            eyesOpen = false;
        }
        float p = blinkLeft > 0f ? 1f - blinkLeft / BlinkTime : 0f;
        float closed = blinkLeft > 0f ? 1f - MathF.Abs(2f * p - 1f) : 0f;
        var s = new Vector3(eyeRest.Scale.X, eyeRest.Scale.Y * (1f - 0.9f * closed), eyeRest.Scale.Z);
        if (eyeLeft is not null)
            eyeLeft.localScale = s;
        if (eyeRight is not null)
            eyeRight.localScale = s;
    }
}
