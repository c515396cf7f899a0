namespace Vantrel.Engine;

/// <summary>
/// Layout work a transform waits for, so that the canvas layout pass redoes only what changed. An element's
/// placement depends on its own layout values (their setters place it at once), its local position (a position set
/// from outside is placed again, as a full pass would), its parent's rectangle and whether a canvas owns it.
/// </summary>
[Flags]
internal enum LayoutWork : byte
{
    None = 0,

    /// <summary>The element itself is to be placed in its parent's rectangle again.</summary>
    Self = 1,

    /// <summary>Its rectangle changed (or the rectangle its children see): every child is to be placed again.</summary>
    Children = 2,

    /// <summary>Some transform beneath it waits for work.</summary>
    Below = 4,
}
