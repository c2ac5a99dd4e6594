namespace PetBastion.Game.Advertising;

/// <summary>Why a full-screen ad could not be shown.</summary>
public class AdError(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message ?? "";

    public override string ToString() => "ad error " + Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Message;
}
