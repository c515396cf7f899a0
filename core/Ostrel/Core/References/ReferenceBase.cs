namespace Vantrel.Ostrel.Core.References;

/// <summary>Common base of the references: fields that hold a local value or link to a shared variable.</summary>
public abstract class ReferenceBase
{
}
