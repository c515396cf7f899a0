/*
 * Gives every point the same colour, ignoring the position.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tools.ContentGeneration.Imaging;

public sealed record SolidPaint(Color Color) : IPaint
{
    public Color ColorAt(Vector2 p) => Color;
}
