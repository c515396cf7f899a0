/*
 * Checks that StableSort.Sort keeps equal keys in input order: each key is tagged with its
 * starting position, so 2, 1, 2 enters as 2a 1b 2c and must leave as 1b 2a 2c.
 */
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.Collections;

public class StableSortTests
{
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 1 }, "1a")]
    [InlineData(new[] { 2, 1, 2, 1, 0 }, "0e 1b 1d 2a 2c")]
    [InlineData(new[] { 3, 3, 3 }, "3a 3b 3c")]
    public void Equal_keys_keep_the_order_they_came_in(int[] keys, string expected)
    {
        var list = keys.Select((k, i) => (Key: k, Tag: (char)('a' + i))).ToList();
        StableSort.Sort(list, static (x, y) => x.Key.CompareTo(y.Key));
        Assert.Equal(expected, string.Join(" ", list.Select(e => $"{e.Key}{e.Tag}")));
    }
}
