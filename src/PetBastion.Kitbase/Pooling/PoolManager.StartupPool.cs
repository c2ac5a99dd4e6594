namespace PetBastion.Kitbase;

public sealed partial class PoolManager
{
    /// <summary>One pool to make ahead of time: <see cref="size"/> copies of <see cref="prefab"/>.</summary>
    [Serializable]
    public sealed class StartupPool
    {
        public int size;
        public Template? prefab;

        public StartupPool()
        {
        }

        public StartupPool(Template? prefab, int size)
        {
            this.prefab = prefab;
            this.size = size;
        }
    }
}
