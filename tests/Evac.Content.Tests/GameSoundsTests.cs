namespace Evac.Content.Tests;

/// <summary>The sounds of the game's content: each event has its own, and they all go through the mixer's effects group.</summary>
public class GameSoundsTests
{
    static readonly ContentLibrary library = ContentLibrary.Load(ContentFolder.Root);

    [Fact]
    public void EveryWeaponShotAndEveryEventSoundsItsOwnThroughTheEffectsGroup()
    {
        var shots = library.Combat.Weapons.Values.Select(w => w.GetComponent<WeaponSound>()!.shot!).ToList();
        Assert.All(shots, s => Assert.Same(library.Sounds.Sfx, s.group));
        Assert.Equal(shots.Count, shots.Select(s => s.clip).Distinct().Count());
        var effects = library.Combat.Effects;
        Assert.Equal(new[] { "hurt", "death", "special" }, new[] { "hit", "death", "shockwave" }.Select(n => effects[n].soundFx!.clip!.name));
        var bullet = library.Combat.Bullets["rifle_bullet"].GetComponent<BulletSounds>()!;
        Assert.NotSame(bullet.body!.clip, bullet.wall!.clip);
        // The sound setting mutes both groups: effects and music sit under the exposed faders.
        library.Sounds.Mixer.SetFloat(GameSounds.SfxVolume, -100f);
        Assert.Equal(0f, library.Sounds.Sfx.Gain);
        library.Sounds.Mixer.SetFloat(GameSounds.SfxVolume, 0f);
        Assert.True(library.Sounds.Sfx.Gain > 0f && library.Sounds.Music.Gain > 0f);
    }

    [Fact]
    public void TheBankSoundsAreDistinctAndCleanLoopsJoinTheirStarts()
    {
        var clips = SoundBank.Names.Select(SoundBank.Get).ToList();
        for (var i = 0; i < clips.Count; i++)
        {
            var data = clips[i].Data;
            Assert.True(data.Length > 100 && MaxOf(data) is > 0.05f and <= 1f, clips[i].name);
            for (var j = 0; j < i; j++)
                Assert.False(clips[j].Data.SequenceEqual(data), clips[i].name + " sounds like " + clips[j].name);
        }
        // A loop's last sample leads into its first without a click.
        foreach (var loop in new[] { "rotor", "music_menu", "music_play" })
        {
            var data = SoundBank.Get(loop).Data;
            Assert.True(MathF.Abs(data[^1] - data[0]) < 0.2f, loop);
        }
    }

    static float MaxOf(ReadOnlySpan<float> data)
    {
        var max = 0f;
        foreach (var v in data)
            max = MathF.Max(max, MathF.Abs(v));
        return max;
    }
}
