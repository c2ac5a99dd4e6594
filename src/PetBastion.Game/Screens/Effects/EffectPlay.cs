using System.Collections.Generic;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>Starts an effect: the emitter and every emitter under it, so one effect can mix kinds of particle.</summary>
public static class EffectPlay
{
    // PERF: one list for every effect started; effects start from the main thread only.
    private static readonly List<ParticleSystem> Emitters = new(8);

    public static void Play(ParticleSystem? emitter)
    {
        if (emitter is null || !EngineObject.Exists(emitter))
            return;
        emitter.GetComponentsInChildren(Emitters);
        for (int i = 0; i < Emitters.Count; i++)
            Emitters[i].Play();
        Emitters.Clear();
    }
}
