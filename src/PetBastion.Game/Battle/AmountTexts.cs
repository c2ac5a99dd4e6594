namespace PetBastion.Game.Battle;

/// <summary>
/// A sign and an amount's big-number text ("-1.2K", "+36B") written into a text mesh's own buffer, so a
/// number that changes at every hit builds no string.
/// </summary>
internal static class AmountTexts
{
    // Room for any amount the unit table names; a longer one falls back to the string form.
    private const int Room = 64;

    public static void Show(TextMesh mesh, char sign, SecuredDouble amount)
    {
        Span<char> text = stackalloc char[Room];
        text[0] = sign;
        if (amount.TryFormatFormatted(text[1..], out int n))
            mesh.SetText(text[..(1 + n)]);
        else
            mesh.text = amount.SignedFormattedString(sign);
    }
}
