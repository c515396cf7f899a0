/*
 * Checks that the methods listed for compiling ahead include both accelerated contact solver
 * paths, each matched by declaring type and method name.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Physics;

public sealed class JitterPrecompileTests
{
    [Fact]
    public void TheContactSolversVectorPathsAreAmongTheMethodsCompiledAhead()
    {
        var names = JitterPrecompile.Methods().Select(m => $"{m.DeclaringType!.Name}.{m.Name}").ToList();

        Assert.Contains("Contact.PrepareForIterationAccelerated", names);
        Assert.Contains("Contact.IterateAccelerated", names);
    }
}
