namespace PetBastion.Game.Advertising;

/// <summary>What one served ad shows: a made-up sponsor with its line, picture and colours.</summary>
public sealed class AdCreative(string sponsor, string tagline, string art, string accentTop, string accentBottom, string cta, string rating)
{
    public string Sponsor { get; } = sponsor;
    public string Tagline { get; } = tagline;

    /// <summary>The name of the picture the host draws for it ("gem", "crown" ...).</summary>
    public string Art { get; } = art;

    public Color AccentTop { get; } = Color.Hex(accentTop);
    public Color AccentBottom { get; } = Color.Hex(accentBottom);
    public string Cta { get; } = cta;
    public string Rating { get; } = rating;

    /// <summary>Every sponsor the simulated network knows; none of them exists.</summary>
    public static readonly AdCreative[] All =
    {
        new("Gem Cascade", "Match three, chain the combos and watch the sparkles fly!", "gem", "#9B6BFF", "#5A2FD0", "PLAY FREE", "4.8"),
        new("Castle Crush Saga", "Build your kingdom, raise the walls, crown yourself!", "crown", "#FFB347", "#E0701C", "INSTALL", "4.7"),
        new("Turbo Kart Heroes", "Drift round the corners and race into first place.", "bolt", "#4FC3FF", "#1F6FD6", "RACE NOW", "4.6"),
        new("Melody Island", "Tap to the beat of the waves on a sunny island.", "music", "#3FD6B0", "#12957A", "PLAY FREE", "4.9"),
        new("Knight's Quest", "Grab your sword - a whole kingdom needs a hero.", "sword", "#FF7A7A", "#C9303D", "START QUEST", "4.5"),
        new("Piggy Pocket", "Save a coin a day and watch your piggy grow.", "coin", "#FF9CC8", "#E0559A", "TRY IT", "4.7"),
        new("Star Bakery", "Bake, decorate and serve the sweetest cakes in town.", "star", "#FFD35C", "#F0A020", "BAKE NOW", "4.8"),
    };
}
