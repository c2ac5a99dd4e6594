namespace PetBastion.Game;

public enum ProjectileStyle
{
    Pea,
    Orb,
    Star,
    Bubble,
    Flame,
    Bolt,
}
