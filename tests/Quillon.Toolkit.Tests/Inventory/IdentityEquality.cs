/*
 * Pins down when two identities count as the same, since an Inventory uses them as dictionary
 * keys. Each pair is compared through both Equals overloads, the operators and the hash, and then
 * through an actual Inventory. Changing one of these without the others would split or merge
 * counts.
 */
using Quillon.Toolkit.Inventory;

namespace Quillon.Toolkit.Tests.Inventory;

public class IdentityEquality
{
    [Theory]
    [InlineData(TestCategory.COIN, "", TestCategory.COIN, "", true)]
    [InlineData(TestCategory.COIN, "red", TestCategory.COIN, "red", true)]
    [InlineData(TestCategory.COIN, null, TestCategory.COIN, null, true)]
    [InlineData(TestCategory.COIN, "", TestCategory.COIN, null, false)]
    [InlineData(TestCategory.COIN, "red", TestCategory.COIN, "Red", false)]
    [InlineData(TestCategory.COIN, "", TestCategory.GEM, "", false)]
    public void IdentitiesAreEqualByCategoryAndOrdinalId(TestCategory c1, string? id1, TestCategory c2, string? id2, bool equal)
    {
        var a = new TestId(c1, id1);
        var b = new TestId(c2, id2);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a.Equals((object)b));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Hashes are compared for equal identities only, because unequal ones are allowed to
        // collide.
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());

        var inventory = new Inventory<TestId>();
        inventory.AddReward(a, 1);
        inventory.AddReward(b, 1);
        // Equal identities share one entry, while unequal ones make two.
        Assert.Equal(equal ? 1 : 2, inventory.Count);
    }

    [Fact]
    public void ComparisonsWithNullAndOtherKindsAreFalse()
    {
        var a = new TestId(TestCategory.COIN, "");
        TestId? none = null;

        Assert.False(a.Equals(null));
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals("COIN"));
        Assert.False(a.Equals(TestCategory.COIN));
        Assert.False(a == none);
        Assert.False(none == a);
        Assert.True(none == null);
        Assert.True(a != none);
    }

    [Fact]
    public void ABaseIdentityEqualsADerivedOneOfTheSameCategoryAndId()
    {
        var derived = new TestId(TestCategory.SCORE, "");
        var plain = new TUTypeStrId<TestCategory>(TestCategory.SCORE, "");
        // Equality must hold in both directions between base and derived, so a test for the exact
        // runtime type would break it.
        Assert.True(plain.Equals((object)derived));
        Assert.True(derived.Equals((object)plain));
        Assert.True(plain == derived);
    }

    [Theory]
    [InlineData(TestCategory.COIN)]
    [InlineData(TestCategory.SCORE)]
    public void TheHashMixesTheCategoryValueAndTheIdHash(TestCategory category)
    {
        // A null id contributes 0, so COIN, whose value is 0, hashes to 1606989095. The text hash
        // on the next line differs between processes, so it is computed at run time.
        Assert.Equal(unchecked((int)category * -1521134295 + 1606989095), new TestId(category, null).GetHashCode());
        Assert.Equal(unchecked((int)category * -1521134295 + "red".GetHashCode() + 1606989095), new TestId(category, "red").GetHashCode());
    }
}
