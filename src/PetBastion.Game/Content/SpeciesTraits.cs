/*
 * Gives each species its default look as one value: body plan, ears, tail, eyes, snout and
 * pattern. For is a plain lookup that keeps no state, so the same species gives an equal result
 * each time. The choices are independent of one another, and species may share most of them: fox,
 * wolf and unicorn differ here only in their eyes. What a description overrides is not applied
 * here, so a caller gets the bare defaults.
 */
namespace PetBastion.Game.Content;

/// <summary>What a species looks like unless its description says otherwise.</summary>
public readonly record struct SpeciesTraits(
    BodyPlan Plan, EarStyle Ears, TailStyle Tail, EyeStyle Eyes, SnoutStyle Snout, PatternStyle Pattern)
{
    /// <summary>
    /// Arguments follow the record's order: plan, ears, tail, eyes, snout, pattern. Each is an enum
    /// of its own, so swapping two of them does not compile. The last arm catches a value without
    /// its own arm and returns the same traits as Bear, without an error; a species newly added to
    /// the enum would therefore quietly look like a bear until it gets an arm. The four birds
    /// (chick, penguin, owl, phoenix) are the ones with a beak, and the frog alone has the frog
    /// plan; keep plan and snout matched when adding another.
    /// </summary>
    public static SpeciesTraits For(Species species) => species switch
    {
        Species.Chick => new(BodyPlan.Bird, EarStyle.None, TailStyle.Feathers, EyeStyle.Big, SnoutStyle.Beak, PatternStyle.None),
        Species.Mouse => new(BodyPlan.Mammal, EarStyle.BigRound, TailStyle.Long, EyeStyle.Big, SnoutStyle.Button, PatternStyle.None),
        Species.Cat => new(BodyPlan.Mammal, EarStyle.Pointy, TailStyle.Long, EyeStyle.Round, SnoutStyle.Button, PatternStyle.None),
        Species.Dog => new(BodyPlan.Mammal, EarStyle.Floppy, TailStyle.Stub, EyeStyle.Round, SnoutStyle.Muzzle, PatternStyle.Spots),
        Species.Bunny => new(BodyPlan.Mammal, EarStyle.Long, TailStyle.Stub, EyeStyle.Sparkly, SnoutStyle.Button, PatternStyle.None),
        Species.Hamster => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.None, EyeStyle.Big, SnoutStyle.Button, PatternStyle.None),
        Species.Frog => new(BodyPlan.Frog, EarStyle.None, TailStyle.None, EyeStyle.Round, SnoutStyle.Smile, PatternStyle.Spots),
        Species.Pig => new(BodyPlan.Mammal, EarStyle.Small, TailStyle.Curl, EyeStyle.Round, SnoutStyle.Pig, PatternStyle.None),
        Species.Penguin => new(BodyPlan.Bird, EarStyle.None, TailStyle.None, EyeStyle.Round, SnoutStyle.Beak, PatternStyle.Mask),
        Species.Raccoon => new(BodyPlan.Mammal, EarStyle.Pointy, TailStyle.Ringed, EyeStyle.Round, SnoutStyle.Muzzle, PatternStyle.Mask),
        Species.Fox => new(BodyPlan.Mammal, EarStyle.Pointy, TailStyle.Fluffy, EyeStyle.Round, SnoutStyle.Long, PatternStyle.None),
        Species.Koala => new(BodyPlan.Mammal, EarStyle.BigRound, TailStyle.None, EyeStyle.Sleepy, SnoutStyle.BigNose, PatternStyle.None),
        Species.Panda => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.Stub, EyeStyle.Round, SnoutStyle.Muzzle, PatternStyle.Patches),
        Species.Owl => new(BodyPlan.Bird, EarStyle.Tufts, TailStyle.Feathers, EyeStyle.Big, SnoutStyle.Beak, PatternStyle.Mask),
        Species.Monkey => new(BodyPlan.Mammal, EarStyle.Side, TailStyle.Long, EyeStyle.Round, SnoutStyle.Face, PatternStyle.None),
        Species.Bear => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.Stub, EyeStyle.Round, SnoutStyle.Muzzle, PatternStyle.None),
        Species.Deer => new(BodyPlan.Mammal, EarStyle.Antlers, TailStyle.Stub, EyeStyle.Sparkly, SnoutStyle.Muzzle, PatternStyle.Spots),
        Species.Elephant => new(BodyPlan.Mammal, EarStyle.Big, TailStyle.None, EyeStyle.Round, SnoutStyle.Trunk, PatternStyle.None),
        Species.Tiger => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.Long, EyeStyle.Fierce, SnoutStyle.Muzzle, PatternStyle.Stripes),
        Species.Lion => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.Tuft, EyeStyle.Fierce, SnoutStyle.Muzzle, PatternStyle.None),
        Species.Wolf => new(BodyPlan.Mammal, EarStyle.Pointy, TailStyle.Fluffy, EyeStyle.Fierce, SnoutStyle.Long, PatternStyle.None),
        Species.Unicorn => new(BodyPlan.Mammal, EarStyle.Pointy, TailStyle.Fluffy, EyeStyle.Sparkly, SnoutStyle.Long, PatternStyle.None),
        Species.Dragon => new(BodyPlan.Mammal, EarStyle.Horns, TailStyle.Spiked, EyeStyle.Fierce, SnoutStyle.Long, PatternStyle.None),
        Species.Phoenix => new(BodyPlan.Bird, EarStyle.None, TailStyle.Flame, EyeStyle.Fierce, SnoutStyle.Beak, PatternStyle.None),
        _ => new(BodyPlan.Mammal, EarStyle.Round, TailStyle.Stub, EyeStyle.Round, SnoutStyle.Muzzle, PatternStyle.None),
    };
}
