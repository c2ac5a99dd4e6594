namespace PetBastion.Kitbase;

public sealed partial class PoolManager
{
    /// <summary>When the pool manager makes its startup pools.</summary>
    public enum StartupPoolMode
    {
        /// <summary>When the pool manager is created.</summary>
        Awake = 0,

        /// <summary>When the engine starts it, at its first frame.</summary>
        Start = 1,

        /// <summary>Only through <see cref="CreateStartupPools"/>.</summary>
        CallManually = 2,
    }
}
