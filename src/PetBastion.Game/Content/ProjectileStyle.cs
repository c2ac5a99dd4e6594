/*
 * Selects which parts ProjectileFactory.Build assembles for a pet's shot.
 */
namespace PetBastion.Game.Content;

public enum ProjectileStyle
{
    Pea,
    Orb,
    Star,
    Bubble,
    Flame,
    Bolt,
}
