using System.Collections;

namespace PetBastion.Engine;

/// <summary>
/// One running animation of a value towards an end value. Made by the <see cref="TweenExtensions"/>
/// methods or <see cref="Tweens.To(Func{float}, Action{float}, float, float, EngineObject?)"/>; set it up
/// with the fluent methods in the same frame.
/// <para>
/// Timing: a tween's first update is the tween phase of the frame it was created in (or the next tween
/// phase, if it was created after it). That update reads the start value — so whatever the frame set
/// before it counts — and writes the value at t = 0. From the next frame on the tween advances by
/// <see cref="Time.deltaTime"/> (or <see cref="Time.unscaledDeltaTime"/> after <c>SetUpdate(true)</c>);
/// a delay runs on the same clock first and the start value is read when it ends. When the time is
/// up the end value is written exactly and <c>OnComplete</c> runs once, in the tween phase.
/// </para>
/// <para>Without <see cref="SetEase"/> a tween follows the default ease, <see cref="Ease.OutQuad"/>.</para>
/// </summary>
public sealed class Tween
{
    private enum State : byte
    {
        Running,
        Completed,
        Killed,
    }

    // Frame times summed in double still land a few ulps either side of a duration; this keeps a
    // 0.2 s tween at exactly 12 frames of 1/60 s.
    private const double TimeEpsilon = 1e-6;

    internal readonly TweenKind kind;
    internal readonly object? subject;
    internal EngineObject? life;
    private object? id;

    // Start and end values: floats in X, 2D values in XY, 3D values in XYZ, colours as rgba.
    // Shakes keep the value they shake around in `from`.
    private Vector4 from;
    private Vector4 to;
    private Quaternion fromRotation;
    private Quaternion toRotation;
    private int propertyId;

    private Func<float>? getFloat;
    private Action<float>? setFloat;
    private Func<Vector3>? getVector;
    private Action<Vector3>? setVector;
    private Func<Color>? getColor;
    private Action<Color>? setColor;

    private Vector3 shakeStrength;
    private float shakeRandomness;
    private bool shakeSnapping;
    private bool shakeFadeOut;
    private bool shakePlanar;
    private int shakeSegments;
    private int shakeSegment;
    private Vector3 shakeFrom;
    private Vector3 shakeTo;
    private Vector3 shakeDirection;

    private Ease ease;
    private float delay;
    private readonly float duration;
    private int loops = 1;
    private LoopType loopType;
    private bool unscaled;
    private Action? onComplete;
    private Action? onUpdate;

    private State state;
    internal bool listed; // in the running list (a finished tween stays there until the pass ends)
    private bool touched;
    private bool playing;
    private double clock;
    private int cycle;

    internal Tween(TweenKind kind, object subject, EngineObject? life, float duration)
    {
        this.kind = kind;
        this.subject = subject;
        this.life = life;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warning("Tween of " + Describe() + " got duration " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it ends at once");
            duration = 0f;
        }
        this.duration = duration;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => state == State.Running;

    /// <summary>True once the tween has reached its end (on its own, by <see cref="Complete"/> or <c>Kill(true)</c>).</summary>
    public bool IsComplete => state == State.Completed;

    /// <summary>The length of one cycle in seconds, without the delay.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Elapsed
    {
        get
        {
            if (!playing)
                return 0f;
            double p = clock - delay;
            if (p < 0)
                p = 0;
            if (state == State.Completed && loops > 0)
                return duration * loops;
            if (loops > 0 && p > (double)duration * loops)
                p = (double)duration * loops;
            return (float)p;
        }
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by (set by <see cref="SetTarget"/>, else what it animates).</summary>
    public object? Target => id ?? life ?? subject;

    internal bool IsShake => kind is TweenKind.ShakePosition or TweenKind.ShakeScale;

    private bool IsRotation => kind is TweenKind.Rotate or TweenKind.LocalRotate;

    // ---- fluent set-up ----

    /// <summary>The curve the tween follows; <see cref="Ease.Unset"/> means the default, OutQuad. Shakes keep a steady rhythm and ignore it.</summary>
    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before it starts and reads its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning("Tween of " + Describe() + " got delay " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it starts without one");
            seconds = 0f;
        }
        delay = seconds;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end; never after a plain <c>Kill()</c>. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Runs every time the tween has written its value. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times in all (-1: forever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : count == 0 ? 1 : count;
        loopType = type;
        return this;
    }

    /// <summary>True: runs on unscaled time, so it keeps moving while the game is paused (timeScale 0).</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        unscaled = unscaledTime;
        return this;
    }

    /// <summary>
    /// Files the tween under <paramref name="target"/> for <see cref="Tweens.Kill"/>. If the tween had no
    /// object to live with and the target is one, it also dies with it.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        id = target;
        if (life is null && target is EngineObject obj)
            life = obj;
        return this;
    }

    // ---- control ----

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs
    /// <c>OnComplete</c>; without, the value stays where it is and <c>OnComplete</c> never runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (state != State.Running)
            return;
        if (complete)
            Finish();
        else
            state = State.Killed;
    }

    /// <summary>Jumps to the end value and runs <c>OnComplete</c>. A tween that loops forever ends its current cycle.</summary>
    public void Complete() => Kill(true);

    /// <summary>
    /// Plays the tween again from the beginning with the same settings and callbacks, as if it were made
    /// anew now: a play still running is dropped without completing, the start value is read again at the
    /// next update and it goes to the back of the running tweens. It makes nothing, so repeated effects can
    /// keep one tween.
    /// </summary>
    public Tween Replay()
    {
        Tweens.Requeue(this);
        state = State.Running;
        touched = false;
        playing = false;
        clock = 0;
        cycle = 0;
        return this;
    }

    /// <summary>Yield this from a routine to wait until the tween has completed or was killed.</summary>
    public IEnumerator WaitForCompletion() => new CompletionWait(this);

    private sealed class CompletionWait : IEnumerator
    {
        private readonly Tween tween;

        public CompletionWait(Tween tween) => this.tween = tween;

        public object? Current => null;

        public bool MoveNext() => tween.IsActive;

        public void Reset()
        {
        }
    }

    // ---- set-up by the factories ----

    internal Tween To(Vector4 end)
    {
        to = end;
        return this;
    }

    internal Tween To(Quaternion end)
    {
        toRotation = Quaternion.Normalize(end);
        return this;
    }

    internal Tween Property(int property)
    {
        propertyId = property;
        return this;
    }

    internal Tween Accessors(Func<float> get, Action<float> set)
    {
        getFloat = get;
        setFloat = set;
        return this;
    }

    internal Tween Accessors(Func<Vector3> get, Action<Vector3> set)
    {
        getVector = get;
        setVector = set;
        return this;
    }

    internal Tween Accessors(Func<Color> get, Action<Color> set)
    {
        getColor = get;
        setColor = set;
        return this;
    }

    internal Tween Shake(Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool planar)
    {
        shakeStrength = strength;
        shakeRandomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        shakeSnapping = snapping;
        shakeFadeOut = fadeOut;
        shakePlanar = planar;
        // About `vibrato` turns a second; at least one out-and-back so a short shake still shows.
        shakeSegments = vibrato <= 0 ? 1 : Math.Max(2, (int)MathF.Round(duration * vibrato));
        return this;
    }

    internal bool Matches(object target) =>
        ReferenceEquals(target, id) || ReferenceEquals(target, life) || ReferenceEquals(target, subject);

    /// <summary>Ends the tween without writing anything (its target died or its update threw).</summary>
    internal void Abort()
    {
        if (state == State.Running)
            state = State.Killed;
    }

    internal string Describe() => life is not null ? life.name + " (" + kind + ")" : kind.ToString();

    // ---- the update ----

    internal void Step(float scaledDt, float unscaledDt)
    {
        if (state != State.Running)
            return;
        if (life is not null && life.destroyed)
        {
            state = State.Killed;
            return;
        }
        if (touched)
            clock += unscaled ? unscaledDt : scaledDt;
        else
            touched = true; // the first update only reads the start and writes t = 0
        if (!playing)
        {
            if (clock + TimeEpsilon < delay)
                return;
            playing = true;
            CaptureStart();
        }
        double position = clock - delay;
        if (position < 0)
            position = 0;
        if (duration <= 0f || (loops > 0 && position + TimeEpsilon >= (double)duration * loops))
        {
            Finish();
            return;
        }
        double cycles = Math.Floor((position + TimeEpsilon) / duration);
        int target = cycles >= int.MaxValue ? int.MaxValue : (int)cycles;
        if (loops > 0 && target > loops - 1)
            target = loops - 1;
        while (cycle < target)
            NextCycle();
        float t = (float)((position - (double)cycle * duration) / duration);
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1 && !IsShake)
            t = 1f - t;
        Apply(t);
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        if (!playing)
        {
            playing = true;
            CaptureStart();
        }
        int last = loops > 0 ? loops - 1 : cycle;
        while (cycle < last)
            NextCycle();
        bool backwards = loopType == LoopType.Yoyo && (cycle & 1) == 1 && !IsShake;
        state = State.Completed;
        Apply(backwards ? 0f : 1f);
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    private void NextCycle()
    {
        cycle++;
        if (IsShake)
        {
            ResetShake();
            return;
        }
        if (loopType != LoopType.Incremental)
            return;
        if (IsRotation)
        {
            var change = toRotation * Quaternion.Inverse(fromRotation);
            fromRotation = toRotation;
            toRotation = Quaternion.Normalize(change * toRotation);
        }
        else
        {
            var change = to - from;
            from = to;
            to += change;
        }
    }

    private void CaptureStart()
    {
        switch (kind)
        {
            case TweenKind.Move:
                from = V4(AsTransform.position);
                break;
            case TweenKind.LocalMove:
                from = V4(AsTransform.localPosition);
                break;
            case TweenKind.LocalMoveY:
                from.X = AsTransform.localPosition.Y;
                break;
            case TweenKind.Rotate:
                fromRotation = AsTransform.rotation;
                break;
            case TweenKind.LocalRotate:
                fromRotation = AsTransform.localRotation;
                break;
            case TweenKind.Scale:
                from = V4(AsTransform.localScale);
                break;
            case TweenKind.AnchorPos:
                from = V4(AsRect.anchoredPosition);
                break;
            case TweenKind.SizeDelta:
                from = V4(AsRect.sizeDelta);
                break;
            case TweenKind.MaterialColor:
                from = V4(AsMaterial.color);
                break;
            case TweenKind.MaterialFade:
                from.X = AsMaterial.color.a;
                break;
            case TweenKind.MaterialFloat:
                from.X = AsMaterial.GetFloat(propertyId);
                break;
            case TweenKind.MaterialPropertyColor:
                from = V4(AsMaterial.GetColor(propertyId));
                break;
            case TweenKind.GraphicColor:
                from = V4(AsGraphic.color);
                break;
            case TweenKind.GraphicFade:
                from.X = AsGraphic.color.a;
                break;
            case TweenKind.ImageFill:
                from.X = ((Image)subject!).fillAmount;
                break;
            case TweenKind.CanvasGroupFade:
                from.X = ((CanvasGroup)subject!).alpha;
                break;
            case TweenKind.SpriteColor:
                from = V4(AsSprite.color);
                break;
            case TweenKind.SpriteFade:
                from.X = AsSprite.color.a;
                break;
            case TweenKind.TextMeshColor:
                from = V4(AsTextMesh.color);
                break;
            case TweenKind.TextMeshFade:
                from.X = AsTextMesh.color.a;
                break;
            case TweenKind.Float:
                from.X = getFloat!();
                break;
            case TweenKind.Vector:
                from = V4(getVector!());
                break;
            case TweenKind.Color:
                from = V4(getColor!());
                break;
            case TweenKind.ShakePosition:
                from = V4(AsTransform.localPosition);
                ResetShake();
                break;
            case TweenKind.ShakeScale:
                from = V4(AsTransform.localScale);
                ResetShake();
                break;
        }
    }

    /// <summary>Writes the value at progress t (0..1 of the current cycle).</summary>
    private void Apply(float t)
    {
        float e = Easing.Evaluate(ease, t);
        switch (kind)
        {
            case TweenKind.Move:
                AsTransform.position = V3(Lerp(e));
                break;
            case TweenKind.LocalMove:
                AsTransform.localPosition = V3(Lerp(e));
                break;
            case TweenKind.LocalMoveY:
            {
                var tr = AsTransform;
                var p = tr.localPosition;
                p.Y = LerpX(e);
                tr.localPosition = p;
                break;
            }
            case TweenKind.Rotate:
                AsTransform.rotation = Slerp(e);
                break;
            case TweenKind.LocalRotate:
                AsTransform.localRotation = Slerp(e);
                break;
            case TweenKind.Scale:
                AsTransform.localScale = V3(Lerp(e));
                break;
            case TweenKind.AnchorPos:
                AsRect.anchoredPosition = V2(Lerp(e));
                break;
            case TweenKind.SizeDelta:
                AsRect.sizeDelta = V2(Lerp(e));
                break;
            case TweenKind.MaterialColor:
                AsMaterial.color = C(Lerp(e));
                break;
            case TweenKind.MaterialFade:
            {
                var m = AsMaterial;
                m.color = m.color.WithAlpha(LerpX(e));
                break;
            }
            case TweenKind.MaterialFloat:
                AsMaterial.SetFloat(propertyId, LerpX(e));
                break;
            case TweenKind.MaterialPropertyColor:
                AsMaterial.SetColor(propertyId, C(Lerp(e)));
                break;
            case TweenKind.GraphicColor:
                AsGraphic.color = C(Lerp(e));
                break;
            case TweenKind.GraphicFade:
            {
                var g = AsGraphic;
                g.color = g.color.WithAlpha(LerpX(e));
                break;
            }
            case TweenKind.ImageFill:
                ((Image)subject!).fillAmount = LerpX(e);
                break;
            case TweenKind.CanvasGroupFade:
                ((CanvasGroup)subject!).alpha = LerpX(e);
                break;
            case TweenKind.SpriteColor:
                AsSprite.color = C(Lerp(e));
                break;
            case TweenKind.SpriteFade:
            {
                var s = AsSprite;
                s.color = s.color.WithAlpha(LerpX(e));
                break;
            }
            case TweenKind.TextMeshColor:
                AsTextMesh.color = C(Lerp(e));
                break;
            case TweenKind.TextMeshFade:
            {
                var s = AsTextMesh;
                s.color = s.color.WithAlpha(LerpX(e));
                break;
            }
            case TweenKind.Float:
                setFloat!(LerpX(e));
                break;
            case TweenKind.Vector:
                setVector!(V3(Lerp(e)));
                break;
            case TweenKind.Color:
                setColor!(C(Lerp(e)));
                break;
            case TweenKind.ShakePosition:
                AsTransform.localPosition = V3(from) + ShakeOffset(t);
                break;
            case TweenKind.ShakeScale:
                AsTransform.localScale = V3(from) + ShakeOffset(t);
                break;
        }
    }

    // ---- shakes: a zig-zag through random offsets, one new offset per segment ----

    private void ResetShake()
    {
        shakeSegment = 0;
        shakeFrom = Vector3.Zero;
        shakeTo = NextShakeTarget(0);
    }

    private Vector3 ShakeOffset(float t)
    {
        if (t >= 1f || shakeSegments <= 1)
            return Vector3.Zero;
        float s = t * shakeSegments;
        int segment = Math.Min((int)s, shakeSegments - 1);
        while (shakeSegment < segment)
        {
            shakeSegment++;
            shakeFrom = shakeTo;
            shakeTo = NextShakeTarget(shakeSegment);
        }
        var offset = Vector3.Lerp(shakeFrom, shakeTo, s - shakeSegment);
        if (shakeSnapping)
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        return offset;
    }

    /// <summary>The offset reached at the end of <paramref name="segment"/>; the last one is back on zero.</summary>
    private Vector3 NextShakeTarget(int segment)
    {
        if (segment >= shakeSegments - 1)
            return Vector3.Zero;
        shakeDirection = segment == 0 ? RandomDirection() : TurnAround(shakeDirection);
        float fade = shakeFadeOut ? 1f - (segment + 1f) / shakeSegments : 1f;
        return shakeDirection * shakeStrength * fade;
    }

    private Vector3 RandomDirection()
    {
        if (!shakePlanar)
            return Rng.Effects.onUnitSphere;
        float a = Rng.Effects.Range(0f, 2f * MathF.PI);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    /// <summary>Roughly the opposite way, off by at most the shake's randomness in degrees.</summary>
    private Vector3 TurnAround(Vector3 previous)
    {
        var back = -previous;
        float angle = Rng.Effects.Range(-shakeRandomness, shakeRandomness) * Mathf.Deg2Rad;
        if (angle == 0f)
            return back;
        Vector3 axis;
        if (shakePlanar)
        {
            axis = Rotation.Forward;
        }
        else
        {
            axis = Vector3.Cross(back, Rng.Effects.onUnitSphere);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Rotation.Right : Rotation.Up);
            axis = Vector3.Normalize(axis);
        }
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
    }

    // ---- helpers ----

    private Transform AsTransform => (Transform)subject!;

    private RectTransform AsRect => (RectTransform)subject!;

    private Material AsMaterial => (Material)subject!;

    private Graphic AsGraphic => (Graphic)subject!;

    private SpriteRenderer AsSprite => (SpriteRenderer)subject!;

    private TextMesh AsTextMesh => (TextMesh)subject!;

    // The end is written as given, not as start + (end - start), so a finished tween sits exactly on it.
    private Vector4 Lerp(float e) => e == 1f ? to : from + (to - from) * e;

    private float LerpX(float e) => e == 1f ? to.X : from.X + (to.X - from.X) * e;

    private Quaternion Slerp(float e)
    {
        if (e == 1f)
            return toRotation;
        if (e == 0f)
            return fromRotation;
        // Slerp goes the short way round (it flips one side when the two lie in opposite hemispheres).
        return Quaternion.Slerp(fromRotation, toRotation, e);
    }

    internal static Vector4 V4(Vector3 v) => new(v, 0f);

    internal static Vector4 V4(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    internal static Vector4 V4(Color c) => new(c.r, c.g, c.b, c.a);

    internal static Vector4 V4(float f) => new(f, 0f, 0f, 0f);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);

    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
