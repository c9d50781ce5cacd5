using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>The undo history and, written at quit, the saved unfinished game.</summary>
public sealed class UndoData
{
    [JsonRequired]
    public bool IsCountable;
    [JsonRequired]
    public int AvailableUndoCounts;
    [JsonRequired]
    public int Score;
    [JsonRequired]
    public int Steps;
    [JsonRequired]
    public int Time;
    [JsonRequired]
    public List<UndoStates> States = new();
    [JsonRequired]
    public int[] CardsNums = new int[Public.CARD_NUMS];
}
