namespace Vantrel.App.Simulation;

/// <summary>What one play of one level came to.</summary>
public readonly record struct LevelRecord(
    string Level,
    int Stars,
    int Gold,
    float Accuracy,
    int WrongApprovals,
    int WrongProhibitions,
    int Explosions,
    int Arrests,
    float Duration);
