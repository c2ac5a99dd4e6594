/*
 * Selects regular or bold text; an unset field means Normal, the zero value.
 */
namespace PetBastion.Engine;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
