/*
 * Chooses whether an Image shows whole or only its fillAmount share.
 */
namespace PetBastion.Engine;

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}
