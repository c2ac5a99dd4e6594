namespace PetBastion.Game.Battle;

/// <summary>
/// A sign and an amount's big-number text ("-1.2K", "+36B"), kept per amount and unit so that showing the
/// same amount again builds no string; emptied when it has grown to its limit.
/// </summary>
internal sealed class AmountTexts
{
    private readonly Dictionary<(double, SecuredDouble.Unit), string> texts = new();
    private readonly char sign;
    private readonly int limit;

    public AmountTexts(char sign, int limit)
    {
        this.sign = sign;
        this.limit = limit;
    }

    public string Get(SecuredDouble amount)
    {
        var key = (amount.Value, amount.FindUnit());
        if (texts.TryGetValue(key, out var text))
            return text;
        text = amount.SignedFormattedString(sign);
        if (texts.Count >= limit)
            texts.Clear();
        texts[key] = text;
        return text;
    }
}
