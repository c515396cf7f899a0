namespace Vantrel.Engine;

/// <summary>Something with an opacity from 0 to 1 that alpha tweens can drive (canvas groups, images).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
