/*
 * Checks that a SeededRandom can be saved to a RandomState and restored to continue the same
 * sequence. A state is a snapshot that can be restored more than once, and neither the source nor
 * a restored generator may change it. Damaged states and generators of another type must be
 * refused with a message that names the problem.
 */
namespace Quillon.Toolkit.Tests.Random;

public class SaveAndRestore
{
    // 60 draws take both indexes past the end of the table and back to its start.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(60)]
    public void ARestoredGeneratorContinuesTheSavedSequence(int drawsBeforeSave)
    {
        var original = new SeededRandom(42);
        for (int i = 0; i < drawsBeforeSave; i++)
            original.Next();

        var state = original.Save();
        var restored = state.Restore();
        // Two generators from one state are drawn in turn below; if they shared their table, they
        // would disturb each other.
        var again = state.Restore();

        for (int i = 0; i < 200; i++)
        {
            int expected = original.Next();
            Assert.Equal(expected, restored.Next());
            Assert.Equal(expected, again.Next());
        }
    }

    [Fact]
    public void ASnapshotIsACopyThatLaterDrawsDoNotChange()
    {
        var original = new SeededRandom(5);
        var state = original.Save();
        // Cloned so that the comparison does not look at the same array twice.
        var saved = (byte[])state.State.Clone();
        original.Next();
        // Drawing from a restored generator must leave the snapshot alone as well.
        state.Restore().Next();
        Assert.Equal(saved, state.State);
    }

    [Fact]
    public void BadSnapshotsAndGeneratorsGiveAClearError()
    {
        Assert.Contains("default", Assert.Throws<ArgumentException>(() => default(RandomState).Restore()).Message);
        Assert.Contains("bytes", Assert.Throws<ArgumentException>(() => new RandomState(new byte[10]).Restore()).Message);

        var bytes = new SeededRandom(1).Save().State;
        // The length stays right, so the size check passes and the check on the indexes has to
        // refuse it.
        bytes[^1] = 99;
        Assert.Contains("indexes", Assert.Throws<ArgumentException>(() => new RandomState(bytes).Restore()).Message);

        Assert.Contains("SeededRandom", Assert.Throws<ArgumentException>(() => new System.Random(1).Save()).Message);
    }
}
