using System.Globalization;
using System.Text;

namespace PetBastion.SaveLoop;

/// <summary>
/// The text saved alongside counter i. Shared with the crash test (linked into it) so the test can tell
/// whether what it loads is exactly the payload of the counter it loads.
/// </summary>
internal static class SaveLoopPayload
{
    // Escaped and multi-byte characters in the mix, so a torn write cannot look like a clean one.
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789 \"\\\n\téß漢字";

    public static string For(int i)
    {
        int length = 250_000 + (i % 997) * 53;
        var sb = new StringBuilder(length + 16);
        sb.Append("payload ").Append(i.ToString(CultureInfo.InvariantCulture)).Append(':');
        uint x = (uint)i * 2654435761u | 1u;
        while (sb.Length < length)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            sb.Append(Alphabet[(int)(x % (uint)Alphabet.Length)]);
        }
        return sb.ToString();
    }
}
