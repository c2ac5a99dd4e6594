namespace PetBastion.Game.Economy;

/// <summary>A time request answered by someone other than a task; <see cref="Answer"/> is read only once <see cref="IsDone"/>.</summary>
public interface IInternetTimePending
{
    bool IsDone { get; }

    InternetTimeAnswer Answer { get; }
}
