using PetBastion.Game.Data;

namespace PetBastion.Game.Level;

/// <summary>
/// A component of a pet model that wants to know which cell it stands for. The cell view calls
/// <see cref="Active"/> on every such component of a freshly made pet model; the turret starts its
/// firing loop there.
/// </summary>
public interface ICellModel
{
    void Active(Square square);
}
