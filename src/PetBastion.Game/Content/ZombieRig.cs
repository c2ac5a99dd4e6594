namespace PetBastion.Game.Content;

/// <summary>What the battle needs to find on a zombie model: its animator, the body that flashes and the loose accessories.</summary>
public sealed class ZombieRig : Component
{
    /// <summary>The values of the animator's integer "state".</summary>
    public const string StateParameter = "state";
    public const int Walk = 0;
    public const int AtGate = 1;
    public const int Dying = 2;
    public const int Strike = 3;
    public const int Celebrate = 4;

    public string zombieName = "";
    public bool isBoss;

    /// <summary>Standing height in world units (where a hit-point bar goes).</summary>
    public float height;

    public Animator? animator;

    /// <summary>The pose, which a part leaving the model asks to catch up first (it may have skipped frames off the screen).</summary>
    public ZombieAnimation? animation;

    /// <summary>The torso: the first skinned mesh renderer of the model, flashed on hits.</summary>
    public SkinnedMeshRenderer? body;

    /// <summary>The body's own colour, to come back to after a flash.</summary>
    public Color bodyColor = Color.white;

    /// <summary>The loose parts (each carries a <see cref="ZombieAccessory"/>).</summary>
    public readonly List<GameObject> accessories = new();

    /// <summary>The template the spawner made this model from; a model with one is kept for a later zombie.</summary>
    public Template? Origin { get; internal set; }
}
