namespace PetBastion.Engine;

/// <summary>Game time. The host advances it once per frame; game time stands still while timeScale is 0.</summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>The time step of the current physics step (one step per frame).</summary>
    public static float fixedDeltaTime => deltaTime;

    public static float timeScale { get; set; } = 1f;

    /// <summary>Longest frame the engine simulates in one step; longer host frames are cut to it.</summary>
    public static float maximumDeltaTime { get; set; } = 0.1f;

    internal static void Reset()
    {
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        unscaledTimeAsDouble = 0;
        frameCount = 0;
        timeScale = 1f;
        maximumDeltaTime = 0.1f;
    }

    internal static void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
            dt = 0f;
        if (dt > maximumDeltaTime)
            dt = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = dt;
        unscaledTimeAsDouble += dt;
        float scale = timeScale < 0f ? 0f : timeScale;
        deltaTime = dt * scale;
        timeAsDouble += deltaTime;
    }
}
