using Vantrel.Engine;

namespace Vantrel;

/// <summary>
/// Marks a scene object that the <see cref="Selector"/> may pick. It must sit on the object that the selection
/// ray reports: the object of the item's rigid body, or the collider's own object when there is no body.
/// </summary>
[ContentType]
public sealed class Selectable : Component
{
}
