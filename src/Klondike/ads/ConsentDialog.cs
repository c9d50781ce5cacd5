using Klondike.Platform;
using Klondike.Session;

namespace Klondike.Ads;

/// <summary>
/// Asks once whether advertising may be personalised, while the ad manager waits for an answer; either answer goes
/// to <see cref="AdManager.SetConsentStatus"/>, which stores it, and the question never comes back.
/// </summary>
public sealed class ConsentDialog : Component
{
    public SceneObject Layer = null!;
    public GameManager Session = null!;

    public override void Start()
    {
        if (Scene.Single<AdManager>()?.IsWaitingForConsent == true) Session.ShowLayer(Layer);
    }

    public void Answer(bool personalised)
    {
        if (Session.IsHiding(Layer)) return;
        Scene.Single<AdManager>()?.SetConsentStatus(personalised);
        Session.HideLayer(Layer, () =>
        {
            Layer.SetActive(false);
            Session.BackToTableAfter();
        });
    }
}
