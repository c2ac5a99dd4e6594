namespace PetBastion.Kitbase;

/// <summary>
/// An animated board action run through <see cref="CommandProcess"/>. A command marks itself
/// <see cref="Status.processing"/> while its work runs and <see cref="Status.complete"/> when it ends.
/// </summary>
public abstract class Command
{
    public enum Status
    {
        complete = 0,
        processing = 1,
    }

    public enum Type
    {
        none = 0,
    }

    public Status status = Status.complete;

    /// <summary>Starts the command's work.</summary>
    public abstract void Execute();

    public void SetStatus(Status value) => status = value;
}
