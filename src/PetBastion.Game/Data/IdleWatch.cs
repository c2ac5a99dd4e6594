namespace PetBastion.Game.Data;

/// <summary>
/// A counter of the changes that idle per-frame watchers (the autoplayer, the board camera) wait on and
/// could not tell otherwise without reading everything again: a board cell written or made, the cells
/// the scene shows set, a level run begun, a merge handed in, the turret level raised, the buy button lit,
/// the coin boost offered again, an ad card or the consent form opened, the privacy notice shown. A watcher compares it with the value it saw when it
/// last found nothing to do.
/// </summary>
/// <remarks>It only ever counts up, so a reader that saw a value never mistakes a later one for it.</remarks>
public static class IdleWatch
{
    private static int changes;

    public static int Changes => changes;

    public static void Note() => changes = unchecked(changes + 1);
}
