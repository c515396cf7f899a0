/*
 * Checks that a colour reference chooses between its own value and a shared variable each time it
 * is read. A change to the variable therefore shows in the references that point to it, and
 * destroying it brings back the local value.
 */
using Vantrel.Engine;
using Vantrel.Ostrel.Core.References;
using Vantrel.Ostrel.Core.Variables;
using Xunit;

namespace Vantrel.Tests.Core.Variables;

public class ColorReferenceTests
{
    private static ColorReference Reference(Color local, ColorVariable? variable) =>
        new ColorReference().With("_value", local).With("_variableReference", variable);

    [Fact]
    public void A_reference_yields_its_local_value_without_a_variable_and_the_variable_s_current_value_with_one()
    {
        var blue = new ColorVariable { Value = Color.Blue };
        var alone = Reference(Color.Red, null);
        var first = Reference(Color.Red, blue);
        // A local colour unlike the first reference's shows that neither local value leaks through
        // while the variable exists.
        var second = Reference(Color.White, blue);
        Assert.Equal((Color.Red, Color.Blue, Color.Blue), (alone.Value, first.Value, second.Value));

        blue.Value = Color.Green;
        Assert.Equal((Color.Red, Color.Green, Color.Green), (alone.Value, first.Value, second.Value));

        blue.IsDestroyed = true; // a destroyed asset counts as no variable
        Assert.Equal(Color.Red, first.Value);
    }
}
