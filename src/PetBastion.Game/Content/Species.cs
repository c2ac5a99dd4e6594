namespace PetBastion.Game.Content;

/// <summary>The creatures a pet can be. Each brings its own ears, snout, tail and markings (see <see cref="SpeciesTraits"/>).</summary>
public enum Species
{
    Chick,
    Mouse,
    Cat,
    Dog,
    Bunny,
    Hamster,
    Frog,
    Pig,
    Penguin,
    Raccoon,
    Fox,
    Koala,
    Panda,
    Owl,
    Monkey,
    Bear,
    Deer,
    Elephant,
    Tiger,
    Lion,
    Wolf,
    Unicorn,
    Dragon,
    Phoenix,
}
