using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>
/// Asks once whether advertising may be personalised, while the ad manager waits for an answer; either answer goes
/// to <see cref="AdManager.SetConsentStatus"/>, which stores it, and the question never comes back.
/// </summary>
public sealed class ConsentDialog : Component
{
    public Layer Layer = null!;

    public override void Start()
    {
        if (Scene.Single<AdManager>()?.IsWaitingForConsent == true) Layer.Show();
    }

    public void Answer(bool personalised)
    {
        if (Layer.IsHiding) return;
        Scene.Single<AdManager>()?.SetConsentStatus(personalised);
        Layer.Hide();
    }
}
