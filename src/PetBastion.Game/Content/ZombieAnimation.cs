namespace PetBastion.Game.Content;

/// <summary>
/// A zombie's procedural animation, read from the animator's integer "state" every frame: a shambling
/// walk with one arm reaching forward (0), swaying at the gate (1), a two-armed blow each time the state
/// turns to strike (3), falling over backwards and sinking away (2), and jumping with both arms up when
/// the pets have lost (4).
/// </summary>
public sealed class ZombieAnimation : ProceduralAnimation
{
    private const float StrikeTime = 0.5f;
    private const float FallTime = 0.55f;
    private const float SinkStart = 0.9f;
    private const float SinkTime = 1.0f;

    /// <summary>The whole figure, pivoting at the feet (falls and jumps).</summary>
    public Transform? pose;
    /// <summary>The torso, pivoting at the hips.</summary>
    public Transform? body;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? legLeft;
    public Transform? legRight;

    /// <summary>Walk cycles per second.</summary>
    public float stride = 1.4f;

    /// <summary>Standing height, to scale bobs and jumps.</summary>
    public float height = 1.2f;

    /// <summary>The arm that reaches forward while walking: the right one (+x) unless set.</summary>
    public bool leftArmForward;

    private RestPose poseRest = RestPose.Identity;
    private RestPose bodyRest = RestPose.Identity;
    private RestPose headRest = RestPose.Identity;
    private int state = -1;
    private float stateTime;
    private float strikeLeft;

    // Current limb angles (degrees), eased towards each frame's target so state changes do not snap.
    private float legL, legR, armLX, armRX, armLZ, armRZ, bodyX, bodyZ, headX, headZ;

    private float blendFollow = float.NaN, blendStep = float.NaN, blend;
    private Vector3 poseLift;
    private Quaternion poseTilt = Quaternion.Identity;
    private bool jointsStale, offScreen;
    internal int viewIndex = -1;
    private int seenVersion = -1, seenState;

    public int State => state;

    // A zombie does not walk for an hour, and its stride does not divide one.
    protected override bool WrapsHourly => false;

    protected override void Awake()
    {
        base.Awake();
        poseRest = RestPose.Of(pose);
        bodyRest = RestPose.Of(body);
        headRest = RestPose.Of(head);
        stride *= 0.9f + 0.2f * AnimationNoise.Next(ref noise);
    }

    protected override void Update()
    {
        // PERF: a pose nobody sees; the battle reads only the animator's parameters and the root.
        if (!Application.drawOnlyWork)
            return;
        float dt = Advance();
        // PERF: the state is looked up among the animator's parameters only after one was written, and
        // each joint's quaternion is written out from its two angles; nothing allocates.
        int s = ZombieRig.Walk;
        if (animator is not null)
        {
            if (animator.Version != seenVersion)
            {
                seenVersion = animator.Version;
                seenState = animator.GetInteger(ZombieRig.StateParameter);
            }
            s = seenState;
        }
        if (s != state)
        {
            if (s == ZombieRig.Strike)
                strikeLeft = StrikeTime;
            // The gate loop writes "state" 1, then 3 for a frame, then 1 again: only a real change restarts the clock.
            if (!(state == ZombieRig.Strike && s == ZombieRig.AtGate) && !(state == ZombieRig.AtGate && s == ZombieRig.Strike))
                stateTime = 0f;
            state = s;
        }
        stateTime += dt;
        strikeLeft = MathF.Max(0f, strikeLeft - dt);

        float tLegL = 0f, tLegR = 0f, tArmLX, tArmRX, tArmLZ = -8f, tArmRZ = 8f;
        float tBodyX = 0f, tBodyZ = 0f, tHeadX = 0f, tHeadZ = 0f;
        var lift = Vector3.Zero;
        var tilt = Quaternion.Identity;
        float follow = 14f;

        switch (state)
        {
            case ZombieRig.Dying:
            {
                float f = Easing.Evaluate(Ease.OutBounce, MathF.Min(1f, stateTime / FallTime));
                tilt = Rotation.Euler(86f * f, 0f, 0f);
                tArmLX = 150f;
                tArmRX = 150f;
                tArmLZ = -55f;
                tArmRZ = 55f;
                tLegL = -20f;
                tLegR = 10f;
                tHeadX = 20f;
                if (stateTime > SinkStart)
                {
                    float sink = Mathf.SmoothStep(0f, 1f, (stateTime - SinkStart) / SinkTime);
                    lift = new Vector3(0f, -0.4f * height * sink, 0f);
                }
                follow = 20f;
                break;
            }
            case ZombieRig.Celebrate:
            {
                float hop = MathF.Abs(MathF.Sin(stateTime * MathF.PI / 0.55f + phase * 0.1f));
                lift = new Vector3(0f, 0.2f * height * hop, 0f);
                float wave = MathF.Sin(stateTime * 9f) * 14f;
                tArmLX = 165f + wave;
                tArmRX = 165f - wave;
                tArmLZ = -22f;
                tArmRZ = 22f;
                tLegL = 25f * hop;
                tLegR = -25f * hop;
                tHeadX = -12f;
                tHeadZ = 8f * MathF.Sin(stateTime * 5f);
                break;
            }
            case ZombieRig.AtGate:
            case ZombieRig.Strike:
            {
                float sway = MathF.Sin(stateTime * 2.2f + phase);
                tBodyZ = 5f * sway;
                tHeadZ = -7f * sway;
                // Both arms reach for the gate, raised so that they read from the camera's steep angle.
                tArmLX = 100f + 6f * MathF.Sin(stateTime * 3.1f);
                tArmRX = 100f + 6f * MathF.Sin(stateTime * 3.1f + 1.3f);
                tArmLZ = 10f;
                tArmRZ = -10f;
                tBodyX = -6f;
                break;
            }
            default:
            {
                float w = time * stride * MathF.PI * 2f + phase;
                var (sw, cw) = MathF.SinCos(w);
                float s2w = 2f * sw * cw;
                tLegL = 28f * sw;
                tLegR = -28f * sw;
                float reach = 102f + 6f * s2w;
                float dangle = 18f - 22f * sw;
                if (leftArmForward)
                {
                    tArmLX = reach;
                    tArmLZ = 12f;
                    tArmRX = dangle;
                }
                else
                {
                    tArmRX = reach;
                    tArmRZ = -12f;
                    tArmLX = dangle;
                }
                tBodyZ = 6f * sw;
                tBodyX = -7f;
                tHeadZ = 9f * MathF.Sin(w * 0.5f);
                tHeadX = 6f * s2w;
                lift = new Vector3(0f, 0.025f * height * MathF.Abs(cw), 0f);
                break;
            }
        }

        if (strikeLeft > 0f && state != ZombieRig.Dying)
        {
            // Wind up overhead, then bring both arms down on the gate.
            float p = 1f - strikeLeft / StrikeTime;
            float arm = p < 0.4f ? Mathf.Lerp(tArmRX, 168f, Easing.Evaluate(Ease.OutQuad, p / 0.4f))
                : p < 0.62f ? Mathf.Lerp(168f, 48f, Easing.Evaluate(Ease.InQuad, (p - 0.4f) / 0.22f))
                : Mathf.Lerp(48f, tArmRX, (p - 0.62f) / 0.38f);
            tArmLX = arm;
            tArmRX = arm;
            tBodyX = p < 0.4f ? 8f : p < 0.7f ? -20f : -6f;
            tHeadX = p < 0.4f ? -10f : 12f;
            follow = 30f;
        }

        // A fixed step and a follow rate that changes with the state: the same blend frame after frame.
        if (follow != blendFollow || dt != blendStep)
        {
            blendFollow = follow;
            blendStep = dt;
            blend = 1f - MathF.Exp(-follow * dt);
        }
        float a = blend;
        legL += (tLegL - legL) * a;
        legR += (tLegR - legR) * a;
        armLX += (tArmLX - armLX) * a;
        armRX += (tArmRX - armRX) * a;
        armLZ += (tArmLZ - armLZ) * a;
        armRZ += (tArmRZ - armRZ) * a;
        bodyX += (tBodyX - bodyX) * a;
        bodyZ += (tBodyZ - bodyZ) * a;
        headX += (tHeadX - headX) * a;
        headZ += (tHeadZ - headZ) * a;

        poseLift = lift;
        poseTilt = tilt;
        // PERF: a zombie the last drawing could surely not see (waiting up the road) keeps its clock and
        // blend going but leaves its joints alone; the next drawing writes them if it may see the zombie.
        if (offScreen)
        {
            jointsStale = true;
            return;
        }
        WriteJoints();
    }

    /// <summary>Writes the joints now if frames off the screen left them behind (a part about to leave the model).</summary>
    public void CatchUp()
    {
        if (jointsStale)
            WriteJoints();
    }

    /// <summary>Before a drawing: catches the joints up if the camera may see the model, else notes it is off the screen.</summary>
    internal void NoteView()
    {
        offScreen = !MayShow();
        if (!offScreen && jointsStale)
            WriteJoints();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PoseView.Add(this);
    }

    // A model put away on the shelf holds the pose of its last frame, as it always did.
    protected override void OnDisable()
    {
        base.OnDisable();
        CatchUp();
        offScreen = false;
        PoseView.Remove(this);
    }

    // The figure as a segment up its middle and a reach round it, in heights, measured on the shipped
    // zombies with room to spare: standing 0.7 (arms, weapons, hats), lying fallen 1.3, shadows 0.9.
    private bool MayShow()
    {
        var m = transform.localToWorldMatrix;
        var up = new Vector3(m.M21, m.M22, m.M23);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float scale = MathF.Sqrt(MathF.Max(up.LengthSquared(), MathF.Max(sx, sz)));
        float reach = state switch
        {
            ZombieRig.Dying => 1.6f,
            ZombieRig.Celebrate => 1.15f,
            _ => 0.95f,
        };
        var feet = m.Translation;
        return PoseView.MaySee(feet, feet + up * (0.9f * height), scale * reach * height);
    }

    private void WriteJoints()
    {
        jointsStale = false;
        // PERF: every value first, then the writes back to back: the joints' transforms are cold, and
        // their misses overlap instead of each waiting behind the next joint's sines.
        var posePosition = poseRest.Position + poseLift;
        var poseRotation = poseTilt * poseRest.Rotation;
        var qLegL = EulerXZ(legL, 0f);
        var qLegR = EulerXZ(legR, 0f);
        var qArmL = EulerXZ(armLX, armLZ);
        var qArmR = EulerXZ(armRX, armRZ);
        var qBody = bodyRest.Rotation * EulerXZ(bodyX, bodyZ);
        var qHead = headRest.Rotation * EulerXZ(headX, headZ);
        if (pose is not null)
        {
            pose.localPosition = posePosition;
            pose.localRotation = poseRotation;
        }
        if (legLeft is not null)
            legLeft.localRotation = qLegL;
        if (legRight is not null)
            legRight.localRotation = qLegR;
        if (armLeft is not null)
            armLeft.localRotation = qArmL;
        if (armRight is not null)
            armRight.localRotation = qArmR;
        if (body is not null)
            body.localRotation = qBody;
        if (head is not null)
            head.localRotation = qHead;
    }

    /// <summary><see cref="Rotation.Euler(float, float, float)"/> with no yaw, written out: one sine and cosine per angle.</summary>
    internal static Quaternion EulerXZ(float x, float z)
    {
        if (z == 0f)
        {
            if (x == 0f)
                return Quaternion.Identity;
            var (sx, cx) = MathF.SinCos(x * Mathf.Deg2Rad * 0.5f);
            return new Quaternion(sx, 0f, 0f, cx);
        }
        var (sz, cz) = MathF.SinCos(z * Mathf.Deg2Rad * 0.5f);
        if (x == 0f)
            return new Quaternion(0f, 0f, sz, cz);
        var (a, b) = MathF.SinCos(x * Mathf.Deg2Rad * 0.5f);
        // (a, 0, 0, b) times (0, 0, sz, cz).
        return new Quaternion(a * cz, -a * sz, b * sz, b * cz);
    }
}
