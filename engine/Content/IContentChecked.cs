namespace Vantrel.Engine;

/// <summary>
/// A content type that checks its own loaded values beyond their types (names that must match, and the like).
/// The loader calls it after setting the fields and reports each problem as a content error of that field.
/// </summary>
public interface IContentChecked
{
    /// <param name="report">Takes the field path relative to the object ("Transitions[2].To") and the problem.</param>
    void CheckContent(Action<string, string> report);
}
