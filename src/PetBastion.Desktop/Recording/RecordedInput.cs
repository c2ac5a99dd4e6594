namespace PetBastion.Desktop;

/// <summary>The input one frame took; frames in between carry the position, button and keys on, without edges.</summary>
internal readonly record struct RecordedInput(int Frame, InputFeed Feed);
