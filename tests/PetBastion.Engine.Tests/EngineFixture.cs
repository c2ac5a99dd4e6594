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
        Engine.Reset(seed: 1234);
        Engine.RethrowExceptions = true;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Engine.Tick(Step);
    }

    public virtual void Dispose()
    {
        Engine.RethrowExceptions = false;
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
