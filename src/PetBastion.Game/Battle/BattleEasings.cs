namespace PetBastion.Game.Battle;

/// <summary>
/// The zombies' hit flashes and hit-point bars while they ease, stepped from this one update. A zombie
/// that was not hit lately is not visited at all, so a wave of walking zombies costs the frame nothing here.
/// </summary>
public sealed class BattleEasings : Component
{
    public const string ObjectName = "BattleEasings";

    private static BattleEasings? instance;

    internal static void ResetState() => instance = null;

    private readonly List<Zombie> flashing = new(32);
    private readonly List<ZombieHpView> filling = new(32);

    /// <summary>The stepper, made at first use; it outlives scene loads, as kept zombies do.</summary>
    public static BattleEasings Instance => KeptCopies.ProcessOne(ref instance, ObjectName);

    /// <summary>Zombies whose flash is under way (some may be switched off and waiting).</summary>
    public int FlashingCount => flashing.Count;

    /// <summary>Bars whose fill is under way (some may be switched off and waiting).</summary>
    public int FillingCount => filling.Count;

    internal void Add(Zombie zombie) => flashing.Add(zombie);

    internal void Add(ZombieHpView bar) => filling.Add(bar);

    protected override void Update()
    {
        // Each steps only while it is switched on, as its own update would; it leaves once its ease is over.
        int w = 0;
        for (int i = 0; i < flashing.Count; i++)
        {
            var z = flashing[i];
            if (z.IsAlive && z.StepFlash())
                flashing[w++] = z;
        }
        flashing.RemoveRange(w, flashing.Count - w);
        w = 0;
        for (int i = 0; i < filling.Count; i++)
        {
            var bar = filling[i];
            if (bar.IsAlive && bar.StepFill())
                filling[w++] = bar;
        }
        filling.RemoveRange(w, filling.Count - w);
    }
}
