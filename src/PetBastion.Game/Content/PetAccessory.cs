namespace PetBastion.Game.Content;

/// <summary>What a pet wears; higher levels wear more and finer things.</summary>
public enum PetAccessory
{
    Sprout,
    Bow,
    Flower,
    Collar,
    Bell,
    Scarf,
    Cap,
    TopHat,
    WizardHat,
    Glasses,
    Headband,
    Cape,
    Armour,
    Helmet,
    Crown,
    Wings,
    Halo,
    Aura,
    GoldTrim,
    Medal,
    Gem,
}
