using PetBastion.Engine;
using PetBastion.Testing;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// A fresh process per test with an in-memory preference store whose backend the test can inspect.
/// </summary>
public abstract class KitbaseTest : FreshProcessTest
{
    protected KitbaseTest()
    {
        Backend = new MemoryPrefsBackend();
        PrefsStore.Current = new PrefsStore(Backend);
    }

    /// <summary>What reached "disk": the store's backend.</summary>
    protected MemoryPrefsBackend Backend { get; }
}
