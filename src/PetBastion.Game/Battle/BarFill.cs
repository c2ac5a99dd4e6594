namespace PetBastion.Game.Battle;

/// <summary>
/// A bar's fill ("_Process") easing to its target on the bar's own clock, so that a change of the figure
/// behind it builds no tween.
/// </summary>
internal struct BarFill
{
    private float from;
    private float clock;

    public BarFill(float target)
    {
        Target = target;
        clock = -1f;
    }

    /// <summary>True while the fill is on its way to its target.</summary>
    public readonly bool IsEasing => clock >= 0f;

    /// <summary>The fraction the fill is heading for.</summary>
    public float Target { get; private set; }

    /// <summary>Eases from <paramref name="shown"/> to <paramref name="target"/>, starting at the next step.</summary>
    public void Start(float shown, float target)
    {
        from = shown;
        Target = target;
        clock = 0f;
    }

    /// <summary>Stands at <paramref name="target"/>, easing nowhere.</summary>
    public void Stand(float target)
    {
        from = 0f;
        Target = target;
        clock = -1f;
    }

    /// <summary>One frame of the ease on <paramref name="fill"/>'s material.</summary>
    public void Step(MeshRenderer? fill, float seconds)
    {
        if (clock < 0f || fill is null)
            return;
        clock += Time.deltaTime;
        float t = clock / seconds;
        if (t >= 1f)
        {
            fill.material.SetFloat(ShaderProperty.Process, Target);
            clock = -1f;
            return;
        }
        fill.material.SetFloat(ShaderProperty.Process, Mathf.LerpUnclamped(from, Target, Easing.Evaluate(Easing.Default, t)));
    }
}
