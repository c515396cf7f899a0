using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tools.ContentGeneration.Imaging;

/// <summary>The colour a fill gives each point.</summary>
public interface IPaint
{
    Color ColorAt(Vector2 p);
}
