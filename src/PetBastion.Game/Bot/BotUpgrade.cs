namespace PetBastion.Game.Bot;

/// <summary>The four entries of the upgrade popup, as the autoplayer names them.</summary>
public enum BotUpgrade
{
    None = 0,
    Damage,
    Hp,
    Income,
    Turret,
}
