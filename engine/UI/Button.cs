namespace Vantrel.Engine;

/// <summary>A clickable UI element: a click (pointer down and up on it) invokes its configured event.</summary>
[ContentType]
public sealed class Button : Component
{
    [Designer] public bool Interactable = true;
    [Designer] public ConfiguredEvent OnClick = new();

    /// <summary>Raised after the configured calls of every click.</summary>
    public event Action? Clicked;

    /// <summary>Invokes the click event directly, whatever the interactable state.</summary>
    public void InvokeClick()
    {
        OnClick.Invoke();
        Clicked?.Invoke();
    }
}
