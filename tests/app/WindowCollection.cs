using Xunit;

namespace Vantrel.Tests.App;

/// <summary>Window tests share one display, its pointer and its sound server: they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Game window";
}
