namespace PetBastion.Desktop;

/// <summary>One reading of the device clock, as the DateTime's ticks and kind.</summary>
internal readonly record struct RecordedClock(int Frame, long Ticks, DateTimeKind Kind);
