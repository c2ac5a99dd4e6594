/*
 * Carries a consent failure's code and text to callbacks, which take a null error as success.
 */
namespace PetBastion.Game.Advertising;

/// <summary>Why a consent step failed.</summary>
public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        // Null becomes empty text, so Message is never null.
        Message = message ?? "";
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => "consent error " + ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Message;
}
