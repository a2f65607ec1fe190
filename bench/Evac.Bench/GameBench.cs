using System.Diagnostics;
using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Navigation;

namespace Evac.Bench;

/// <summary>
/// The game as a player gets it, headless, over the real scene assembly and the autoplay bot. The fight: a seeded
/// level-20 game that the bot has started, topped up to 30 fighters (extra enemies placed around the player) and kept at
/// 200 bullets in flight (extra shots from the enemies' own weapons, fired between frames); every fighter gets a million
/// hit points so that the fight lasts. Figures: the frame time cold and steady (`game.frame.median`), the managed bytes a
/// steady frame allocates (`game.frame.alloc`), and `game.speedup`: game seconds per wall second over a whole level-30
/// bot game, from the tap on start to its end (the median of three plays of the same seeded game).
/// </summary>
public sealed class GameBench : IBenchSuite
{
    public const int Fighters = 30;
    public const int Bullets = 200;
    const int FightLevel = 20;
    const int SpeedupLevel = 30;
    const int Seed = 20;
    const int SpeedupGames = 3;
    const int FightWarmFrames = 1800, FightCountedFrames = 1200;

    public string Name => "game";

    public void Run(Figures figures)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Load();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("game: the content does not load: " + e.Message);
            return;
        }
        Fight(content, figures);
        Speedup(content, figures);
        HoldForProfiler(content);
    }

    static void Fight(ContentLibrary content, Figures figures)
    {
        using (var game = StartFight(content))
        {
            if (game == null)
                return;
            var timing = Figures.Steady(game.Value.Game.Frame, 300, minCalls: 3000, maxCalls: 12_000, untimed: game.Value.Arena.TopUpBullets);
            figures.Print("game.frame", timing, "ms");
            HoldForProfiler(game.Value.Game, game.Value.Arena.TopUpBullets);
        }
        // The allocation of steady frames, counted in a second fight over the same frames every time (after the timing,
        // whose length follows the machine, it would count whatever fell there): FightWarmFrames, then FightCountedFrames.
        using var counted = StartFight(content);
        if (counted == null)
            return;
        var (fight, arena) = counted.Value;
        for (var i = 0; i < FightWarmFrames && fight.Playing; i++)
        {
            arena.TopUpBullets();
            fight.Frame();
        }
        long allocated = 0;
        var frames = 0;
        Figures.Allocations?.Start();
        for (var i = 0; i < FightCountedFrames && fight.Playing; i++)
        {
            arena.TopUpBullets();
            var before = GC.GetAllocatedBytesForCurrentThread();
            fight.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        Figures.Allocations?.Report();
        figures.Print("game.frame.alloc", frames > 0 ? allocated / (double)frames : 0, "B");
        figures.Print("game.fighters", arena.AliveFighters(), "count");
        figures.Print("game.bullets", arena.BulletsInFlight(), "count");
        if (!fight.Playing)
            Console.Error.WriteLine("game: the fight ended before it was measured whole");
    }

    /// <summary>The level-20 game started by the bot and topped up to the fight's size; null (reported) if it did not start.</summary>
    static Fighting? StartFight(ContentLibrary content)
    {
        var game = BotGame.Start(content, FightLevel, Seed);
        if (!game.RunUntil(() => game.Playing, 3000))
        {
            Console.Error.WriteLine("game: the bot did not start the level-20 game");
            game.Dispose();
            return null;
        }
        var arena = new Arena(game);
        arena.AddFighters();
        return new Fighting(game, arena);
    }

    readonly record struct Fighting(BotGame Game, Arena Arena) : IDisposable
    {
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With EVAC_BENCH_HOLD=SECONDS the fight goes on that long after its timing, and level-30 bot games are played that
    /// long after the timed one, so that a sampling profiler can be attached to a warm process: each hold prints
    /// "hold start fight" or "hold start speedup", then "hold end", to the error stream.
    /// </summary>
    static double HoldSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("EVAC_BENCH_HOLD"), out var seconds) && seconds > 0 ? seconds : 0;

    static void HoldForProfiler(BotGame game, Action untimed)
    {
        if (HoldSeconds == 0)
            return;
        Console.Error.WriteLine("hold start fight");
        var until = Stopwatch.GetTimestamp() + (long)(HoldSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until && !game.Ended)
        {
            untimed();
            game.Frame();
        }
        Console.Error.WriteLine("hold end");
    }

    static void HoldForProfiler(ContentLibrary content)
    {
        if (HoldSeconds == 0)
            return;
        Console.Error.WriteLine("hold start speedup");
        var until = Stopwatch.GetTimestamp() + (long)(HoldSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            using var game = BotGame.Start(content, SpeedupLevel, Seed);
            game.RunUntil(() => game.Ended || Stopwatch.GetTimestamp() >= until, 60 * 3600);
        }
        Console.Error.WriteLine("hold end");
    }

    /// <summary>
    /// Median of <see cref="SpeedupGames"/> whole level-30 bot games (same seed, so the same game each time: a game lasts
    /// under a second of wall time, and one of them alone swings with the machine's load).
    /// </summary>
    static void Speedup(ContentLibrary content, Figures figures)
    {
        var speedups = new List<double>();
        double gameSeconds = 0;
        var won = false;
        for (var run = 0; run < SpeedupGames; run++)
        {
            using var game = BotGame.Start(content, SpeedupLevel, Seed);
            if (!game.RunUntil(() => game.Playing, 3000))
            {
                Console.Error.WriteLine("game: the bot did not start the level-30 game");
                return;
            }
            var start = Stopwatch.GetTimestamp();
            var first = game.Frames;
            // At most an hour of game time.
            game.RunUntil(() => game.Ended, 60 * 3600);
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var seconds = (game.Frames - first) / 60.0;
            if (run > 0 && seconds != gameSeconds)
                Console.Error.WriteLine($"game: the level-30 game lasted {seconds} s, the first {gameSeconds} s (same seed: it should be the same game)");
            gameSeconds = seconds;
            won = game.Core.GameStateMachine.CurrentState == game.Core.GS_WON;
            speedups.Add(seconds / wall);
            Console.Error.WriteLine($"game.speedup.play{run}: {seconds / wall:F1} x");
        }
        speedups.Sort();
        figures.Print("game.speedup", speedups[speedups.Count / 2], "x");
        figures.Print("game.speedup.game_seconds", gameSeconds, "s");
        figures.Print("game.speedup.won", won ? 1 : 0, "bool");
    }

    /// <summary>Keeps the fight at its size: fighters placed once around the player, bullets topped up before each frame.</summary>
    sealed class Arena(BotGame game)
    {
        readonly List<Projectile> projectiles = new();
        readonly List<Character> shooters = new();
        int nextShooter;

        Character Player => game.Core.CurrentPlayer!.character;

        public int AliveFighters()
        {
            var alive = 0;
            foreach (var character in game.Core.AllCharacters)
                if (character.IsAlive() && character.damageable.Alive)
                    alive++;
            return alive;
        }

        /// <summary>Enemies from the definitions' AI template on a ring 6 to 9 units around the player, started and aimed at it, until 30 fighters live.</summary>
        public void AddFighters()
        {
            var core = game.Core;
            var prefab = core.def!.ais.prefab!;
            var player = Player;
            var centre = player.Transform.Position;
            var random = new Random(Seed);
            for (var tries = 0; AliveFighters() < Fighters && tries < 500; tries++)
            {
                var angle = random.NextSingle() * MathF.Tau;
                var radius = 6f + random.NextSingle() * 3f;
                var wanted = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
                if (!Navigation.SamplePosition(wanted, out var hit, 3f))
                    continue;
                var ai = EngineObject.Instantiate(prefab, core.DynamicCont).GetComponent<AI>()!;
                var character = ai.character;
                character.Transform.Position = hit.position;
                character.Transform.Rotation = Rotations.LookRotation(centre - hit.position, Vector3.UnitY);
                character.Setup(1);
                core.AllCharacters.Add(character);
                character.Go();
                character.aimAuto.oppponents = new List<Character?> { player };
                player.aimAuto.oppponents.Add(character);
            }
            foreach (var character in core.AllCharacters)
            {
                if (!character.IsAlive() || !character.damageable.Alive)
                    continue;
                character.damageable.SetInitHp(1_000_000);
                if (!character.isHumanPlayer)
                    shooters.Add(character);
            }
        }

        public int BulletsInFlight()
        {
            projectiles.Clear();
            var roots = game.Scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                roots[i].GetComponentsInChildren(projectiles);
            var flying = 0;
            foreach (var p in projectiles)
                if (!p.disabled)
                    flying++;
            return flying;
        }

        /// <summary>Extra shots at the player from the enemies' weapons, in turn, until 200 bullets fly (at most 40 a frame).</summary>
        public void TopUpBullets()
        {
            if (shooters.Count == 0 || !game.Playing)
                return;
            var missing = Math.Min(Bullets - BulletsInFlight(), 40);
            var target = Player.Transform.Position + new Vector3(0f, 1f, 0f);
            for (var tries = 0; missing > 0 && tries < shooters.Count * 2; tries++)
            {
                var shooter = shooters[nextShooter++ % shooters.Count];
                var weapon = shooter.weaponHandler.weapon;
                if (!shooter.IsAlive() || !weapon.IsAlive())
                    continue;
                weapon!.projectileLauncher.LaunchProjectile(target, 1f);
                missing -= Math.Max(1, weapon.projectileLauncher.directions.Length);
            }
        }
    }
}
