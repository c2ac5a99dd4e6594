namespace PetBastion.Desktop;

/// <summary>The answer to the <see cref="Index"/>-th internet time request: sent in frame Sent, seen done in frame Done.</summary>
internal sealed record RecordedTimeAnswer(int Index, int Sent, int Done, string? Date, string? Error);
