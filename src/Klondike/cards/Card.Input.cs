using System.Collections;
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Cards;

/// <summary>Pointer handling of a card: pick-up with the cards above it, drag, drop, click and double-tap.</summary>
public sealed partial class Card : IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    private const float ParticleDelaySeconds = 0.1f;
    private const float ParticleOffsetY = 20f;

    private bool IsAutoCompleteRunning => CardLogicComponent?.AutoCompleteComponent?.IsAutoCompleteActive == true;

    public override void Update() => OnDoubleClickCheck();

    public void OnBeginDrag(PointerEvent e)
    {
        if (IsAutoCompleteRunning || !IsDraggable) return;
        IndexZ = Owner.SiblingIndex;
        Deck?.SetCardsToTop(this);
        var stars = CardLogicComponent?.ParticleStars;
        if (stars != null)
        {
            stars.Owner.SetParent(Owner, keepWorldPosition: true);
            stars.Owner.SetAsFirstSibling();
            _particleRoutine = StartRoutine(PlayParticlesLater(stars));
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsAutoCompleteRunning || !IsDraggable) return;
        PointerInput.ScreenToWorldInRect(CardRect, Scene.Pointer.Position, out _newPosition);
        if (_lastMousePosition != Vector3.Zero)
        {
            var position = Owner.WorldPosition + (_newPosition - _lastMousePosition);
            Owner.WorldPosition = position;
            var stars = CardLogicComponent?.ParticleStars;
            if (stars != null) stars.Owner.WorldPosition = new Vector3(position.X, position.Y - ParticleOffsetY, position.Z);
            Deck?.SetPositionFromCard(this, position.X, position.Y);
        }
        _lastMousePosition = _newPosition;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (IsAutoCompleteRunning || !IsDraggable) return;
        Owner.SiblingIndex = IndexZ;
        _lastMousePosition = Vector3.Zero;
        if (_particleRoutine != null)
        {
            StopRoutine(_particleRoutine);
            _particleRoutine = null;
        }
        CardLogicComponent?.ParticleStars?.Stop();
        CardLogicComponent?.OnDragEnd(this);
        Deck?.UpdateCardsPosition(false);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Deck != null && Deck.Type == DeckType.DECK_TYPE_PACK)
        {
            // While auto-complete runs a click on a stock card neither draws nor counts as a tap.
            if (IsAutoCompleteRunning) return;
            Deck.OnPointerClick(e);
        }
        _tapCount++;
    }

    /// <summary>Runs every frame: opens the double-tap window after a first tap and asks for the card's hint after a second one inside it.</summary>
    public void OnDoubleClickCheck()
    {
        var now = Scene.Clock.Time;
        if (_tapCount == 2 && now <= _newTime)
        {
            _tapCount = 0;
            IsDoubleCLickActionStarted = false;
            var hints = CardLogicComponent?.HintManagerComponent;
            hints?.Hint(hints.DoubleTapTranslateTime, true, this);
        }
        else if (_tapCount == 1 && !IsDoubleCLickActionStarted)
        {
            IsDoubleCLickActionStarted = true;
            _newTime = now + _maxDubbleTapTime;
        }
        if (now > _newTime)
        {
            _tapCount = 0;
            IsDoubleCLickActionStarted = false;
        }
    }

    private static IEnumerator PlayParticlesLater(ParticleSystem stars)
    {
        yield return Wait.Seconds(ParticleDelaySeconds);
        stars.Play();
    }
}
