using System.Collections;
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Cards;

/// <summary>Pointer handling of a card: pick-up with the cards above it, drag, drop, click, double-tap and right-click.</summary>
public sealed partial class Card : IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerSecondaryClickHandler
{
    private const float ParticleDelaySeconds = 0.1f;
    private const float ParticleOffsetY = 20f;

    /// <summary>Set from an accepted pick-up until its release, so every release runs its clean-up.</summary>
    private bool _isDragged;

    private bool IsAutoCompleteRunning => CardLogicComponent?.IsAutoPlaying == true;

    public override void Update() => OnDoubleClickCheck();

    public void OnBeginDrag(PointerEvent e)
    {
        if (IsAutoCompleteRunning || !IsDraggable) return;
        // A hint in the air gives way to the player's hand, its card back in place first.
        CardLogicComponent?.InterruptFlight();
        _isDragged = true;
        IndexZ = Owner.SiblingIndex;
        Deck?.SetCardsToTop(this);
        // The pointer has already moved past the drag threshold: measure the drag from where the press
        // began, so the card stays under the pointer where it was grabbed.
        PointerInput.ScreenToWorldInRect(CardRect, e.PressPosition, out _lastMousePosition);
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
        if (!_isDragged || IsAutoCompleteRunning) return;
        PointerInput.ScreenToWorldInRect(CardRect, e.Position, out _newPosition);
        var position = Owner.WorldPosition + (_newPosition - _lastMousePosition);
        Owner.WorldPosition = position;
        var stars = CardLogicComponent?.ParticleStars;
        if (stars != null) stars.Owner.WorldPosition = new Vector3(position.X, position.Y - ParticleOffsetY, position.Z);
        Deck?.SetPositionFromCard(this, position.X, position.Y);
        _lastMousePosition = _newPosition;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_isDragged) return;
        _isDragged = false;
        // The clean-up runs on every release, also when the card stopped being draggable mid-drag.
        Owner.SiblingIndex = IndexZ;
        _lastMousePosition = Vector3.Zero;
        if (_particleRoutine != null)
        {
            StopRoutine(_particleRoutine);
            _particleRoutine = null;
        }
        CardLogicComponent?.ParticleStars?.Stop();
        if (!e.IsCancelled && IsDraggable && !IsAutoCompleteRunning) CardLogicComponent?.OnDragEnd(this);
        Deck?.UpdateCardsPosition();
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

    /// <summary>A right-click is the double-tap in one press: the same handler sends the card where it can go.</summary>
    public void OnPointerSecondaryClick(PointerEvent e)
    {
        if (IsAutoCompleteRunning) return;
        // A double-tap half done is spent by the right-click, so a left click after it starts afresh.
        _tapCount = 0;
        IsDoubleCLickActionStarted = false;
        CardLogicComponent?.OnDoubleTap(this);
    }

    /// <summary>Runs every frame: opens the double-tap window after a first tap and asks for the card's hint after a second one inside it.</summary>
    public void OnDoubleClickCheck()
    {
        var now = Scene.Clock.Time;
        if (_tapCount == 2 && now <= _newTime)
        {
            _tapCount = 0;
            IsDoubleCLickActionStarted = false;
            CardLogicComponent?.OnDoubleTap(this);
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
