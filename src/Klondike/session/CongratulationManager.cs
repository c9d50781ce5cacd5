using Klondike.Platform;

namespace Klondike.Session;

/// <summary>Fills the win screen's congratulation line with a line drawn at random.</summary>
public sealed class CongratulationManager : Component
{
    public Label? CongratulationText;
    public string[] CongratsArray = ["Well played!"];

    public void CongratulationTextFill()
    {
        if (CongratsArray.Length == 0 || CongratulationText == null) return;
        CongratulationText.Text = CongratsArray[Scene.Random.Range(0, CongratsArray.Length)];
    }

    /// <summary>The line for a game the demo played: its win, not the player's.</summary>
    public void ShowDemoWin()
    {
        if (CongratulationText != null) CongratulationText.Text = DemoWinText;
    }

    public string DemoWinText = "Won by the demo";
}
