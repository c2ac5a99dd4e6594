namespace PetBastion.Kitbase;

/// <summary>
/// Code that only watches the game — the autoplayer weighing prices before it taps — draws its masking keys
/// from a stream of its own between <see cref="BeginAside"/> and <see cref="EndAside"/>. The game's own
/// amounts then get the same keys with or without a watcher, and so does the saved record: a game played
/// by the bot and the same input replayed without it save the same bytes.
/// </summary>
public static class SecuredKeys
{
    public static void BeginAside() => MaskKeys.BeginAside();

    public static void EndAside() => MaskKeys.EndAside();
}
