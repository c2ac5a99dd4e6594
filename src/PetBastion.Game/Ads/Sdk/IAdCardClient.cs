namespace PetBastion.Game.Advertising;

/// <summary>What the full-screen ad card reports back to the ad it shows.</summary>
internal interface IAdCardClient
{
    AdCreative Creative { get; }

    /// <summary>The card's countdown ran out while it was open.</summary>
    void CountdownFinished();

    /// <summary>The player closed the card.</summary>
    void CardClosed();

    /// <summary>The player tapped the sponsor's button.</summary>
    void CardClicked();
}
