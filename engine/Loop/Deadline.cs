namespace Vantrel.Engine;

/// <summary>
/// A wait of <see cref="Seconds"/> of scaled time begun at <see cref="Since"/> on the host's <see cref="GameTime.Clock"/>;
/// <see cref="GameTime.Reached"/> tells when it is over.
/// </summary>
public readonly record struct Deadline(double Since, float Seconds);
