using System;
using PetBastion.Engine;

namespace PetBastion.Kitbase.Tests;

/// <summary>
/// A fresh world per test: an empty engine, state None, no listeners, nothing queued, and an in-memory
/// preference store whose backend the test can inspect. Exceptions from callbacks surface.
/// </summary>
public abstract class KitbaseTest : IDisposable
{
    public const float Step = 1f / 60f;

    protected KitbaseTest()
    {
        Log.SetStderr(false);
        World.Reset(seed: 1234);
        World.RethrowExceptions = true;
        GameManager.SetState(GameState.None);
        EventDispatcher.Instance.Clear();
        MainThreadDispatcher.ClearQueue();
        SecuredDouble.SetUnit(0);
        Backend = new MemoryPrefsBackend();
        PrefsStore.Current = new PrefsStore(Backend);
    }

    /// <summary>What reached "disk": the store's backend.</summary>
    protected MemoryPrefsBackend Backend { get; }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Tick(Step);
    }

    public virtual void Dispose()
    {
        World.RethrowExceptions = false;
        World.Reset();
        EventDispatcher.Instance.Clear();
        MainThreadDispatcher.ClearQueue();
        GameManager.SetState(GameState.None);
        PrefsStore.Current = new PrefsStore();
        GC.SuppressFinalize(this);
    }
}
