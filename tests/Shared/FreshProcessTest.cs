using System;
using PetBastion.Engine;

namespace PetBastion.Testing;

/// <summary>
/// Base of every test that drives the engine: each test starts from a fresh process (one reset of the
/// process context), ticks fixed 1/60 s frames, and sees exceptions from callbacks instead of log lines.
/// </summary>
public abstract class FreshProcessTest : IDisposable
{
    public const float Step = 1f / 60f;

    protected FreshProcessTest()
    {
        ProcessContext.Reset(seed: 1234);
        Log.SetStderr(false);
        World.RethrowExceptions = true;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Tick(Step);
    }

    public virtual void Dispose()
    {
        ProcessContext.Reset();
        Log.SetStderr(false);
        GC.SuppressFinalize(this);
    }
}
