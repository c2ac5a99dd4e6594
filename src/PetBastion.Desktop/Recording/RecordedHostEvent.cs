namespace PetBastion.Desktop;

/// <summary>A change of the window before frame <see cref="Frame"/>: the game size (A × B), or focus/pause (A = 1 on).</summary>
internal readonly record struct RecordedHostEvent(int Frame, HostEventKind Kind, int A, int B);
