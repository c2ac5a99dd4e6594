namespace PetBastion.Game.Level;

/// <summary>The small level badge at a board pet's feet; hidden on empty cells, boxes and while the pet is dragged.</summary>
public sealed class PetBadge : Component
{
    public TextMesh? text;

    // PERF: the numbers are made once; a badge changes with every merge, move and purchase.
    private static readonly string[] Numbers = MakeNumbers(64);

    /// <summary>Shows pet level <paramref name="value"/> (0-based) as the 1-based number the game shows elsewhere.</summary>
    public void Show(int value)
    {
        if (text is not null)
            text.text = value + 1 < Numbers.Length && value >= 0 ? Numbers[value + 1] : (value + 1).ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
