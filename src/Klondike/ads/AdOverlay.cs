using Klondike.Platform;
using System.Globalization;
using System.Numerics;

namespace Klondike.Ads;

/// <summary>
/// The local ad network's advertisement on screen: a full-window layer, clearly marked as an advertisement,
/// with a countdown, a progress bar and a close control. Its frame step moves the network on (in real time), so
/// every report of the network reaches the game on its own thread. The layer follows the network: it shows on top
/// of everything while an advertisement plays and goes the moment it ends; being in front, it takes every key.
/// </summary>
public sealed class AdOverlay : Component
{
    public Layer Layer = null!;
    public Label Title = null!;
    public Label Countdown = null!;
    public SceneRect ProgressBar = null!;
    public float ProgressWidth = 600;
    public Button CloseButton = null!;
    private int _shownSeconds = -1;

    private LocalAdNetwork? Network => Scene.Services.AdNetwork as LocalAdNetwork;

    public override void Start() => CloseButton.AddListener(() => Network?.Close());

    public override void Update()
    {
        var network = Network;
        if (network == null) return;
        network.Advance(Scene.Clock.UnscaledDeltaTime);
        var showing = network.Showing != AdType.None;
        if (showing && !Layer.IsShown)
        {
            Layer.Owner.SetAsLastSibling();
            Layer.Show();
        }
        else if (!showing && Layer.IsShown)
        {
            Layer.Hide();
        }
        if (showing)
        {
            Title.Text = network.Showing == AdType.RewardedVideo ? "ADVERTISEMENT - REWARDED VIDEO" : "ADVERTISEMENT";
            var left = Math.Max(0, network.ShowLength - network.ShowElapsed);
            var seconds = (int)MathF.Ceiling(left);
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                Countdown.Text = seconds > 0
                    ? (network.Showing == AdType.RewardedVideo ? "Your reward in " : "You can close this in ") + seconds.ToString(CultureInfo.InvariantCulture) + " s"
                    : network.Showing == AdType.RewardedVideo ? "Reward granted: close to go on" : "Close to go on";
            }
            var done = network.ShowLength <= 0 ? 1f : Math.Clamp(network.ShowElapsed / network.ShowLength, 0f, 1f);
            ProgressBar.Size = new Vector2(MathF.Max(2, ProgressWidth * done), ProgressBar.Size.Y);
            CloseButton.Interactable = network.CanClose;
        }
        if (showing || network.IsLoading) Scene.RequestNextFrame();
    }
}
