/*
 * Selects a fill along one axis or around a circle; an unset field means Horizontal.
 */
namespace PetBastion.Engine;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}
