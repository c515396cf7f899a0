/*
 * Checks that IndexOfReference and RemoveReference go by object identity and not by Equals. An
 * equality search would stop at index 0 here, so the rows with index 1, 2 or -1 tell the two
 * apart.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Collections;

public class ReferenceListsTests
{
    /// <summary>Equal to every other instance, as a type with value equality is: removal must not go by it.</summary>
    private sealed class AllEqual(string name)
    {
        public string Name { get; } = name;
        public override bool Equals(object? obj) => obj is AllEqual;
        /// <summary>
        /// Equal objects must share a hash code, so a class whose instances are all equal needs a
        /// constant one.
        /// </summary>
        public override int GetHashCode() => 0;
    }

    /// <summary>
    /// Columns: names in the list, index of the element to remove (-1 for one not listed), expected
    /// result, names left.
    /// </summary>
    public static TheoryData<string, int, bool, string> Removals => new()
    {
        { "a b c", 1, true, "a c" },
        { "a b c", 0, true, "b c" },
        { "a b c", 2, true, "a b" },
        { "a b c", -1, false, "a b c" }, // an equal element that is not in the list
        { "a", 0, true, "" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Finds_and_removes_the_element_itself_and_no_equal_one(string names, int index, bool removed, string left)
    {
        var list = names.Split(' ').Select(n => new AllEqual(n)).ToList();
        var item = index >= 0 ? list[index] : new AllEqual("other");
        Assert.Equal(index, list.IndexOfReference(item));
        Assert.Equal(removed, list.RemoveReference(item));
        Assert.Equal(left, string.Join(" ", list.Select(e => e.Name)));
    }

    [Fact]
    public void Finds_and_removes_only_the_first_of_an_element_listed_twice()
    {
        var a = new AllEqual("a");
        var b = new AllEqual("b");
        var list = new List<AllEqual> { a, b, a };
        Assert.Equal(0, list.IndexOfReference(a));
        Assert.True(list.RemoveReference(a));
        // The second a stays behind b. Assert.Same is needed, as Assert.Equal would accept either
        // element.
        Assert.Collection(list, e => Assert.Same(b, e), e => Assert.Same(a, e));
    }
}
