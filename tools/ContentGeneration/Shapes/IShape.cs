using System.Numerics;

namespace Vantrel.Tools.ContentGeneration.Shapes;

/// <summary>A 2D shape given by its signed distance in pixels: negative inside, positive outside.</summary>
public interface IShape
{
    float Distance(Vector2 p);
}
