using System.Globalization;

namespace Vantrel.App;

/// <summary>How much faster than real time a run played: game seconds over wall seconds.</summary>
public static class RealTimeFactor
{
    /// <summary>For example "74.9 s of game time in 0.28 s: 268x real time".</summary>
    public static string Describe(double gameSeconds, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{gameSeconds:0.#} s of game time in {wallSeconds:0.00} s: {(wallSeconds > 0 ? gameSeconds / wallSeconds : 0):0}x real time");
}
