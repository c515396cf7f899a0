using Vantrel.Engine;

namespace Vantrel.Ostrel.Core.Utilities;

/// <summary>
/// Caps the frame rate while running inside an editing build. The app tells by
/// <see cref="RunSettings.IsEditingBuild"/>, which the app never sets, so in the app this does nothing.
/// </summary>
[ContentType]
public sealed class SimulateFPS : Component
{
    /// <summary>Frames per second, 1 to 120.</summary>
    [Designer, Range(1, 1000)] private int _targetFPS = 60;

    [Inject] private RunSettings _settings = null!;

    protected override void OnFrameUpdate()
    {
        if (_settings.IsEditingBuild) _settings.TargetFrameRate = _targetFPS;
    }
}
