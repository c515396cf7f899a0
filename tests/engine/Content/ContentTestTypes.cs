/*
 * Supplies the types that the test content files name: two data assets, a component with one field
 * for each kind of value under test, a struct, and an installer that binds a service.
 * ContentFixture registers them, after which the loader fills their Designer fields from JSON.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine.Content;

[ContentType("TestKind")]
public sealed class TestKind : DataAsset
{
    [Designer] public int Weight;
    [Designer] public TestKind? Other;
}

/// <summary>A data asset that checks its own values, with the kind of slip a checker can have: it fails on an empty list.</summary>
[ContentType("TestChecked")]
public sealed class TestChecked : DataAsset, IContentChecked
{
    [Designer] public List<string> Names = new();

    public void CheckContent(Action<string, string> report)
    {
        // On an empty list the index throws, and the tests expect this to come back as a content
        // error for the file.
        if (Names[0].Length == 0) report("Names[0]", "the first name must not be empty");
    }
}

public enum TestMode
{
    Approve,
    Prohibit,
}

[ContentType("TestRange")]
public struct TestRange
{
    [Designer] public float Min;
    [Designer] public float Max;
}

[ContentType("TestHolder")]
public sealed class TestHolder : Component
{
    [Designer] public float Speed;
    [Designer] public TestMode Mode;
    [Designer] public Vector3 Offset;
    [Designer] public Color Tint;
    [Designer] public Transform? Target;
    [Designer] public TestHolder? Peer;
    [Designer] public List<TestKind> Kinds = new();
    [Designer] public SceneObject? Template;
    [Designer] public TestRange Range;
    /// <summary>
    /// The range applies to each element: [1, 11] is refused at Steps[1].
    /// </summary>
    [Designer, Range(0, 10)] public List<float> Steps = new();
    /// <summary>
    /// The start value matters, since a zero vector would break the Positive rule.
    /// </summary>
    [Designer, Positive] public Vector3 Extent = Vector3.One;
    /// <summary>
    /// The range reaches the numbers inside the struct, so a Max of 1.5 is refused as Unit.Max.
    /// </summary>
    [Designer, Range(0, 1)] public TestRange Unit;
    /// <summary>
    /// An empty string counts as not set, so content must give a label.
    /// </summary>
    [Designer, Required] public string Label = "";

    [Inject] public TestService? Service;
    public TestService? Constructed;
    public bool CreatedWithService;

    [Inject]
    public void Construct(TestService service, IReadOnlyList<TestHolder> all)
    {
        Constructed = service;
        AllBound = all;
    }

    public IReadOnlyList<TestHolder>? AllBound;

    protected override void OnCreated() => CreatedWithService = Service is not null;
}

public sealed class TestService : IDisposable
{
    public static int Created;
    public bool Disposed;

    public TestService() => Created++;

    public void Dispose() => Disposed = true;
}

[ContentType("TestInstaller")]
public sealed class TestInstaller : IInstaller
{
    public void InstallBindings(Bindings bindings) => bindings.BindSingle<TestService>().Eager();
}
