namespace PetBastion.Game.Advertising;

/// <summary>Why a full-screen ad could not be shown.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => "ad error " + Code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Message;
}
