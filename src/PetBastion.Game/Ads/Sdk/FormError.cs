/*
 * Immutable value passed to consent callbacks, where a null in its place means success.
 */
namespace PetBastion.Game.Advertising;

/// <summary>Why a consent step failed.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;

    /// <summary>
    /// Null becomes empty text, so readers need no null check.
    /// </summary>
    public string Message { get; } = message ?? "";

    public override string ToString() => "consent error " + ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Message;
}
