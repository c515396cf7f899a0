namespace Vantrel.Engine;

/// <summary>
/// A clickable UI element: a finger that goes down and up on it clicks it, when the button and every canvas
/// group above it are interactable. A click invokes <see cref="OnClick"/>, then <see cref="Clicked"/>.
/// The button needs a raycast target (an image) on its object or beneath it to be hit.
/// </summary>
[ContentType]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Designer] public bool Interactable = true;
    [Designer] public ConfiguredEvent OnClick = new();

    /// <summary>Multiplies the colour of the image on the button's object while a finger holds it.</summary>
    [Designer] public Color PressedTint = new(0.8f, 0.8f, 0.8f);

    private int _fingersDown;

    /// <summary>Raised after the configured calls of every click.</summary>
    public event Action? Clicked;

    /// <summary>A finger that went down on the button is still down.</summary>
    public bool IsPressed => _fingersDown > 0;

    /// <summary>The button and every enabled canvas group on its object and above it are interactable.</summary>
    public bool IsInteractable => Interactable && UiSystem.GroupsAllowInteraction(Transform);

    protected override void OnStarted() => OnClick.Prepare();

    /// <summary>Invokes the click event directly, whatever the interactable state.</summary>
    public void InvokeClick()
    {
        OnClick.Invoke();
        Clicked?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => _fingersDown++;

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (_fingersDown > 0) _fingersDown--;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) InvokeClick();
    }

    protected override void OnDisabled() => _fingersDown = 0;
}
