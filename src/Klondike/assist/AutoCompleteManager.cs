using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>Automatic completion of a game whose cards are all face up; its flag stops card input while it runs.</summary>
public sealed class AutoCompleteManager : Component
{
    public bool IsAutoCompleteActive;
}
