/*
 * Checks the counting rules of Inventory: reading, adding rewards, setting counts and paying
 * costs. Counts are plain long values that may go negative and wrap on overflow, and an absent
 * type reads as 0 without being stored. Where the difference between absent and zero matters, the
 * tests look at ContainsKey or at the mirrored lists filled by OnBeforeSerialize.
 */
using Quillon.Toolkit.Inventory;

namespace Quillon.Toolkit.Tests.Inventory;

public class InventoryArithmetic
{
    static readonly TestId Coin = new(TestCategory.COIN, "");

    [Fact]
    public void ReadingAnAbsentCountGivesZeroAndStoresNothing()
    {
        var inventory = new Inventory<TestId>();

        Assert.Equal(0, inventory.GetCount(Coin));

        Assert.Empty(inventory);
        // The mirror is filled as well, to show that the read left nothing behind that would be
        // saved.
        inventory.OnBeforeSerialize();
        Assert.Empty(Mirror.Keys(inventory));
    }

    [Fact]
    public void AZeroRewardInsertsTheTypeSoItIsSaved()
    {
        var inventory = new Inventory<TestId>();

        inventory.AddReward(Coin, 0);

        Assert.True(inventory.ContainsKey(Coin));
        inventory.OnBeforeSerialize();
        Assert.Equal([Coin], Mirror.Keys(inventory));
        Assert.Equal([0L], Mirror.Values(inventory));
    }

    [Theory]
    [InlineData(new long[] { 5, -7 }, -2)]
    [InlineData(new long[] { -3 }, -3)]
    [InlineData(new long[] { 1200, 35, 0 }, 1235)]
    [InlineData(new long[] { long.MaxValue, 1 }, long.MinValue)]
    [InlineData(new long[] { long.MinValue, -1 }, long.MaxValue)]
    public void RewardsAddUpWithoutClampingAndWrap(long[] rewards, long expected)
    {
        var inventory = new Inventory<TestId>();
        foreach (long reward in rewards)
            inventory.AddReward(new TransactionUnit<TestId>(Coin, reward));
        // The sum is kept as it falls: 5 - 7 gives -2, and long.MaxValue + 1 wraps to
        // long.MinValue.
        Assert.Equal(expected, inventory.GetCount(Coin));
    }

    [Fact]
    public void AListOfRewardsIsAddedInOrderAndKeysKeepTheirFirstInsertion()
    {
        var inventory = new Inventory<TestId>();
        var rewards = new TransactionUnitList<TestUnit>();
        rewards.content.Add(new TestUnit(TestCategory.SCORE, 7));
        rewards.content.Add(new TestUnit(TestCategory.COIN, 3));
        rewards.content.Add(new TestUnit(TestCategory.SCORE, -1));

        inventory.AddRewards(rewards);
        inventory.SetCount(new TestId(TestCategory.GEM, ""), 9);

        Assert.Equal(6, inventory.GetCount(new TestId(TestCategory.SCORE, "")));
        Assert.Equal(3, inventory.GetCount(Coin));
        inventory.OnBeforeSerialize();
        // SCORE stays first because its second reward updates the existing entry, 7 - 1 = 6, and
        // does not move it.
        Assert.Equal([TestCategory.SCORE, TestCategory.COIN, TestCategory.GEM], Mirror.Keys(inventory).Select(k => k.type));
        Assert.Equal([6L, 3L, 9L], Mirror.Values(inventory));
    }

    // stored: null means the type is absent; after: null means it is still absent.
    [Theory]
    [InlineData(null, 0L, true, true, null)]
    [InlineData(7L, 0L, true, true, 7L)]
    [InlineData(null, 5L, false, false, null)]
    [InlineData(5L, 5L, true, true, 0L)]
    [InlineData(4L, 5L, false, false, 4L)]
    [InlineData(3L, -2L, true, true, 5L)]
    [InlineData(-3L, -2L, false, false, -3L)]
    [InlineData(null, -2L, false, false, null)]
    [InlineData(long.MaxValue, -1L, true, true, long.MinValue)]
    public void CostsArePaidOnlyWhenCovered(long? stored, long cost, bool has, bool paid, long? after)
    {
        var inventory = new Inventory<TestId>();
        if (stored is long count)
            inventory.SetCount(Coin, count);
        var tu = new TransactionUnit<TestId>(Coin, cost);

        // HasCost is asked first because paying changes the count: a stored 5 covers a cost of 5
        // and is then left at 0. An absent type covers only a cost of zero, so -2 is refused
        // there, while a stored 3 accepts -2 and becomes 5.
        Assert.Equal(has, inventory.HasCost(tu));
        Assert.Equal(paid, inventory.PayCost(tu));

        // GetCount gives 0 for both an absent type and a stored zero, so ContainsKey is needed to
        // tell them apart.
        Assert.Equal(after.HasValue, inventory.ContainsKey(Coin));
        Assert.Equal(after ?? 0, inventory.GetCount(Coin));
    }
}
