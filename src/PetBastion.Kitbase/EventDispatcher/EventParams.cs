namespace PetBastion.Kitbase;

/// <summary>Base of the parameter records whose type is itself the event key (see <see cref="EventDispatcher.Dispatch{T}(T)"/>).</summary>
public abstract class EventParams
{
}
