namespace PetBastion.Game.Battle;

/// <summary>
/// A pooled text that rises to its height, fades and goes back to its pool. It is handed out again and
/// again, so every activation starts the motion afresh.
/// </summary>
public abstract class FloatingText : Component
{
    /// <summary>The local height the text rises to.</summary>
    public float h = 2f;

    private readonly float riseSeconds;

    // The motion runs on the text's own clock, so handing one out makes no tween.
    private float clock;
    private float startY;
    private bool begun;
    private bool done;
    // PERF: at the top for the rest of the showing, so the fade leaves the transform alone.
    private bool topped;

    protected FloatingText(float riseSeconds) => this.riseSeconds = riseSeconds;

    private int handout;

    /// <summary>Seconds since it was handed out (0 until its first frame).</summary>
    protected float Elapsed => clock;

    /// <summary>Counts the times the pool handed it out, so a holder can tell its own showing from a later one.</summary>
    public int Handout => handout;

    /// <summary>True until it has reached its height (it then only fades).</summary>
    public bool IsRising => !done && clock < riseSeconds;

    protected override void OnEnable()
    {
        handout++;
        Restart();
    }

    /// <summary>Starts the rise again from where the text stands now (its amount has changed).</summary>
    public void Restart()
    {
        clock = 0f;
        begun = false;
        done = false;
        topped = false;
    }

    protected override void Update()
    {
        if (done)
            return;
        var t = transform;
        if (!begun)
        {
            // The text is placed in the frame it is handed out; the rise starts from there.
            begun = true;
            startY = t.localPosition.Y;
            return;
        }
        clock += Time.deltaTime;
        if (clock < riseSeconds)
        {
            var pos = t.localPosition;
            pos.Y = Mathf.LerpUnclamped(startY, h, Easing.Evaluate(Ease.OutExpo, clock / riseSeconds));
            t.localPosition = pos;
            return;
        }
        if (!topped)
        {
            topped = true;
            var pos = t.localPosition;
            pos.Y = h;
            t.localPosition = pos;
        }
        if (Fade(clock - riseSeconds))
        {
            done = true;
            gameObject.Recycle();
            Recycled();
        }
    }

    /// <summary>Fades for <paramref name="afterRise"/> seconds past the top; true once it has gone.</summary>
    protected abstract bool Fade(float afterRise);

    /// <summary>Runs right after the text went back to its pool.</summary>
    protected virtual void Recycled()
    {
    }
}
