using Evac.App.Autoplay;
using Evac.Content;

namespace Evac.App.Tests.Game;

/// <summary>
/// The whole game, played by the bot, is a function of its seed and level: every 60 frames a hash of every character's
/// position and hit points is the same in two runs of the same seed, and differs for another seed.
/// </summary>
public sealed class GameIsDeterministic
{
    const int Checkpoints = 30;
    const int FramesPerCheckpoint = 60;

    static readonly ContentLibrary Content = ContentLibrary.Load();

    /// <summary>The hash at each checkpoint, and whether a checkpoint saw a wounded character.</summary>
    static (ulong[] Hashes, bool Fought) Play(int seed, long level)
    {
        using var test = TestGame.Start(seed, level, Content);
        AutoplayBot.Attach(test.Game);
        var hashes = new ulong[Checkpoints];
        var fought = false;
        for (var i = 0; i < Checkpoints; i++)
        {
            test.AdvanceFrames(FramesPerCheckpoint);
            var characters = test.Scene.FindObjectsOfType<Character>();
            fought |= characters.Exists(c => c.damageable.CurrentHp < c.damageable.InitHp);
            hashes[i] = Hash(characters);
        }
        return (hashes, fought);
    }

    /// <summary>FNV-1a over the bits of each character's position and its hit points, in scene order.</summary>
    static ulong Hash(List<Character> characters)
    {
        var hash = 14695981039346656037ul;
        void Add(int value)
        {
            for (var b = 0; b < 4; b++, value >>= 8)
                hash = (hash ^ (byte)value) * 1099511628211ul;
        }
        foreach (var character in characters)
        {
            var p = character.Transform.Position;
            Add(BitConverter.SingleToInt32Bits(p.X));
            Add(BitConverter.SingleToInt32Bits(p.Y));
            Add(BitConverter.SingleToInt32Bits(p.Z));
            Add(character.damageable.CurrentHp);
        }
        return hash;
    }

    [Fact]
    public async Task TheSameSeedAndLevelPlayTheSameGameAndAnotherSeedDoesNot()
    {
        // Side by side, each game on a thread of its own (the run's seed belongs to the scene, the generator to the thread).
        var games = new[] { 5, 5, 6 }.Select(seed => Task.Factory.StartNew(() => Play(seed, level: 4), TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(games);
        var (first, again, other) = (results[0], results[1], results[2]);

        // The bot got past the menu into a fight, so the hashes cover shots, hits and deaths, not a still scene.
        Assert.True(first.Fought, "nobody was hurt in 30 s");
        Assert.Equal(first.Hashes, again.Hashes);
        Assert.NotEqual(first.Hashes, other.Hashes);
    }
}
