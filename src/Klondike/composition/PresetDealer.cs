using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>Deals a preset order once the session has started, in place of the random start-up deal.</summary>
public sealed class PresetDealer : Component
{
    public int[] Order = [];
    public Session.GameManager Session = null!;

    public override void Start() => Session.DealPreset(Order);
}
