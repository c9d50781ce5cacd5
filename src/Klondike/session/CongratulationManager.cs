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
}
