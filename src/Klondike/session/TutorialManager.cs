using System.Collections;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>Shows the first-play overlay until it has been closed once, and remembers that it was.</summary>
public sealed class TutorialManager : Component
{
    public const string FIRST_PLAY = "FirstPlay";

    public SceneObject? Tutorial;
    public SceneObject? CardLayer;

    public override void Start() => StartRoutine(ShowLater());

    public bool IsHasKey() => Scene.Preferences.HasKey(FIRST_PLAY);

    public void CloseTutorial()
    {
        Scene.Preferences.SetInt(FIRST_PLAY, 1);
        Tutorial?.SetActive(false);
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(0.1f);
        if (Scene.Preferences.HasKey(FIRST_PLAY)) yield break;
        CardLayer?.SetActive(true);
        Tutorial?.SetActive(true);
    }
}
