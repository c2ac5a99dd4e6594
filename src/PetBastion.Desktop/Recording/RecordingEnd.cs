namespace PetBastion.Desktop;

/// <summary>How the recorded game ended: its frames, and the SHA-256 of prefs.json after the last save (null: none).</summary>
internal sealed record RecordingEnd(int Frames, string? PrefsSha256, long PrefsLength, int ClockReads, int TimeRequests);
