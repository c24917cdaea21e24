/*
 * Checks the order in which pooled collections are handed out again, and that they return emptied.
 */
namespace Kelvane.Mathematics.Tests;

/// <summary>
/// The pools are static, so a test running in parallel could take or return collections in between.
/// </summary>
[CollectionDefinition(nameof(CommonResourcesTests), DisableParallelization = true)]
[Collection(nameof(CommonResourcesTests))]
public class CommonResourcesTests
{
    [Fact]
    public void Collections_come_back_empty_after_the_ones_ahead_of_them()
    {
        CommonResources.ResetPools();
        var list = CommonResources.GetIntList();
        var set = CommonResources.GetIntSet();
        list.AddRange(new int[100]);
        set.Add(7);
        CommonResources.GiveBack(list);
        CommonResources.GiveBack(set);

        // Nine other collections come out first; the returned ones are the tenth, emptied but with
        // their capacity kept.
        for (var i = 0; i < 9; i++)
        {
            Assert.NotSame(list, CommonResources.GetIntList());
            Assert.NotSame(set, CommonResources.GetIntSet());
        }
        Assert.Same(list, CommonResources.GetIntList());
        Assert.Same(set, CommonResources.GetIntSet());
        Assert.Empty(list);
        Assert.Empty(set);
        Assert.True(list.Capacity >= 100);
    }
}
