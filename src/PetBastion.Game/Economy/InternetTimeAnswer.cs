namespace PetBastion.Game.Economy;

/// <summary>
/// What a time request came back with: the response's "date" header text, or an error text. Both are null
/// when the server answered without a date header.
/// </summary>
public readonly struct InternetTimeAnswer
{
    public InternetTimeAnswer(string? dateHeader, string? error)
    {
        DateHeader = dateHeader;
        Error = error;
    }

    /// <summary>The "date" header as sent; null when there was none or the request failed.</summary>
    public string? DateHeader { get; }

    /// <summary>Why the request failed (no connection, a time-out, an error status); null when it got an answer.</summary>
    public string? Error { get; }

    public static InternetTimeAnswer Date(string? header) => new(header, null);

    public static InternetTimeAnswer Failure(string error) => new(null, string.IsNullOrEmpty(error) ? "unknown error" : error);
}
