/*
 * Checks how OperationsParse splits integers, grows arrays and handles lists kept as text with
 * slashes, calling each method directly with no set-up.
 */
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.Core;

public class OperationsParseTests
{
    /// <summary>
    /// Each part gets the whole quotient and the last one also takes the remainder: 10 in 3 parts
    /// is 3, 3 and 3 + 1. With fewer units than parts, the last part gets everything.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(2, 4, new[] { 0, 0, 0, 2 })]
    [InlineData(9, 3, new[] { 3, 3, 3 })]
    [InlineData(5, 1, new[] { 5 })]
    [InlineData(0, 2, new[] { 0, 0 })]
    public void SplitIntToPartsPutsTheRemainderLast(int value, int parts, int[] expected) =>
        Assert.Equal(expected, new OperationsParse().SplitIntToParts(value, parts));

    [Fact]
    public void ChangeValueGrowsTheCallersList()
    {
        int[] list = [1];
        // Index 3 lies past the single element, so the caller's variable receives a longer array
        // through ref, with zeros in the gap.
        OperationsParse.ChangeValueToIntArray(ref list, 3, 7);
        Assert.Equal([1, 0, 0, 7], list);
        Assert.Equal("4/0", OperationsParse.ParseChangeStringToIntArrayString("3/0", 0, 4));
    }

    /// <summary>
    /// Only whole entries match, so "a" is not found in "ab/c". An empty name is never found, even
    /// where two slashes enclose an empty entry.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "b", true)]
    [InlineData("a//c", "", false)]
    [InlineData("ab/c", "a", false)]
    [InlineData("", "a", false)]
    public void ExistsInStringList(string text, string name, bool expected) =>
        Assert.Equal(expected, OperationsParse.IfExistInStringArray(text, name));

    [Fact]
    public void EncodersOfEmptyListsGiveTheEmptyText()
    {
        Assert.Equal("", OperationsParse.ParseIntArrayToString([]));
        Assert.Equal("", OperationsParse.ParseFloatArrayToString([]));
        Assert.Equal("", OperationsParse.ParseStringArrayToString([]));
    }
}
