namespace PetBastion.Game.Level;

/// <summary>A lifecycle participant with no behaviour of its own.</summary>
public class PlayerManager : Manager
{
    private static PlayerManager? instance;

    internal static void ResetState() => instance = null;

    public static PlayerManager? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = GameManager.Instance?.GetManager<PlayerManager>();
            return instance;
        }
    }
}
