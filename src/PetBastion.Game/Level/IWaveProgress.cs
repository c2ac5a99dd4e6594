namespace PetBastion.Game.Level;

/// <summary>
/// What the level run needs to know of the wave spawner when the base falls: the wave being fought and
/// the game time at which it started. The spawner implements it; without one the report says wave 0.
/// </summary>
public interface IWaveProgress
{
    int WaveIndex { get; }

    float WaveStartTime { get; }
}
