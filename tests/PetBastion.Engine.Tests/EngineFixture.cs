using System;
using PetBastion.Engine;

namespace PetBastion.Engine.Tests;

/// <summary>Gives every test a fresh world with exceptions surfacing instead of being logged.</summary>
public abstract class EngineTest : IDisposable
{
    public const float Step = 1f / 60f;

    protected EngineTest()
    {
        Log.SetStderr(false);
        World.Reset(seed: 1234);
        World.RethrowExceptions = true;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Tick(Step);
    }

    public virtual void Dispose()
    {
        World.RethrowExceptions = false;
        World.Reset();
        GC.SuppressFinalize(this);
    }
}
