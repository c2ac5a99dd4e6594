namespace PetBastion.Game.Economy;

/// <summary>Where the time check asks for the current time; <see cref="InternetTime.Current"/> is the one in use.</summary>
public interface IInternetTimeSource
{
    /// <summary>Starts one request and returns at once; the caller polls the request once a frame.</summary>
    InternetTimeRequest Send();
}
