namespace Klondike.History;

/// <summary>The counters of a saved game as a step left them: they head both the record and each journal entry.</summary>
internal readonly record struct SavedCounters(bool IsCountable, int AvailableUndoCounts, int Score, int Steps, int Time);
