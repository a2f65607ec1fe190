using Evac.App.Autoplay;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Audio;
using Evac.Engine.Hosting;

namespace Evac.App.Tests.Game;

/// <summary>The real game scene, headless, played by the bot and recorded as the hosts record it for --record-audio.</summary>
[Collection("Window")]
public sealed class GameSoundsRecorded
{
    [Fact]
    public void ARecordedBotGameHasItsShotsDeathsCoinsAndMusicAudibleAtTheirFrames()
    {
        using var test = TestGame.Start(seed: 1);
        var lines = test.Lines;
        var game = test.Game;
        var scene = game.Scene;
        AutoplayBot.Attach(game);
        var recorder = new AudioRecorder();
        int frame = 0, firstShot = -1, firstDeath = -1, killed = 0;
        Weapon? watched = null;
        void Tick()
        {
            scene.AdvanceFrames();
            recorder.Capture(scene);
            frame++;
            if (watched == null && game.Core.CurrentPlayer?.character.weaponHandler.weapon is { } weapon)
            {
                watched = weapon;
                weapon.OnShoot += () => firstShot = firstShot < 0 ? frame + 1 : firstShot;
            }
            if (game.Core.KilledAis > killed && firstDeath < 0)
                firstDeath = frame;
            killed = game.Core.KilledAis;
        }

        // The bot wins level 0 with seed 1 in about 1,800 frames; then the victory screen counts the coins.
        while (frame < 5000 && !lines.Exists(l => l.Message == "VICTORY"))
            Tick();
        for (var i = 0; i < 400; i++)
            Tick();
        Assert.True(firstShot > 0 && firstDeath > 0, $"shot at {firstShot}, death at {firstDeath}");

        // Each sound starts in the frame of its event (a frame is 1/60 s of the recording) and is loud there.
        void Heard(string clip, int atFrame)
        {
            var start = recorder.Starts.FirstOrDefault(s => s.Clip == clip && MathF.Abs(s.Time * 60f - (atFrame - 1)) <= 1.01f);
            Assert.True(start.Clip == clip, $"no {clip} starting at frame {atFrame}; {clip} starts: {string.Join(", ", recorder.Starts.Where(s => s.Clip == clip).Take(5).Select(s => s.Time * 60f))}");
            Assert.True(recorder.Level(start.Time, start.Time + 0.06f) > 0.02f, clip + " is not audible: " + recorder.Level(start.Time, start.Time + 0.06f));
        }
        Heard("shot_rifle", firstShot);
        Heard("death", firstDeath);
        var names = recorder.Starts.Select(s => s.Clip).ToHashSet();
        foreach (var clip in new[] { "music_menu", "music_play", "click", "hit_body", "hurt", "victory", "rotor", "coin" })
            Assert.True(names.Contains(clip), clip + " never played; played: " + string.Join(", ", names.Order()));
    }
}
