/*
 * Checks that two games running in one process do not disturb each other. Each script is first
 * played alone, then both are played on two threads that Turns lets run one frame at a time, and
 * each output must equal its solo output. Play builds the game for a script and, when given a
 * callback, calls it from DrawFrame, which is where a thread gives up its turn. Frames records who
 * drew when, to prove that the games really alternated.
 */
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using Vantor.Headless.Script;

namespace Vantor.Tests.Desktop.Script;

/// <summary>Two games in one process: each keeps its own scene, board, clock and stored values.</summary>
public sealed class TwoGamesTests
{
    // Level 8 loaded with three pairs left, played to its win.
    private static readonly string[] Board =
    [
        "start",
        "load 8 3-x-x-x-x-x-x-x-3-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-7-b-7-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-b-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-12-12-x-x-x-x-x-x-x-",
        "print state",
        "tap 1 1",
        "tap 1 9",
        "print line",
        "wait 0.25",
        "tap 4 4",
        "tap 4 6",
        "hint",
        "wait 0.5",
        "scan",
        "tap 16 1",
        "tap 16 2",
        "wait 1.5",
        "print board",
        "print state",
        "print sounds",
        "print screens",
        "print prefs",
    ];

    // From the home screen through the level table into level 1, a few moves and a solve.
    private static readonly string[] Screens =
    [
        "start",
        "press play",
        "wait 1",
        "select 1",
        "wait 0.5",
        "print board",
        "print hud",
        "scan",
        "hint",
        "wait 0.3",
        "print timer",
        "press pause",
        "wait 0.5",
        "print screens",
        "press resume",
        "wait 0.5",
        "solve",
        "wait 1",
        "print win",
        "press next",
        "wait 0.5",
        "print hud",
        "print prefs",
        "print sounds",
    ];

    [Fact]
    public void Two_games_played_frame_by_frame_in_turn_each_print_what_they_print_alone()
    {
        var alone = new[] { Play(Board, 1, null), Play(Screens, 2, null) };
        Assert.All(alone, o => Assert.DoesNotContain("error", o));

        var turns = new Turns();
        var together = new string[2];
        var failures = new Exception?[2];
        var players = new[] { Board, Screens }.Select((script, me) => new Thread(() =>
        {
            try
            {
                // Holds the second game back until the first has drawn a frame or ended, so the
                // recorded order starts with game 0.
                turns.Wait(me);
                together[me] = Play(script, me + 1, turns.Pass);
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the test process, so it is kept and
                // checked after both threads have ended.
                failures[me] = e;
            }
            finally
            {
                // Runs after a failure too; otherwise the other game would wait for a turn that
                // never comes.
                turns.Finish(me);
            }
        })).ToArray();
        foreach (var p in players)
        {
            p.Start();
        }

        foreach (var p in players)
        {
            Assert.True(p.Join(TimeSpan.FromMinutes(2)), "a game did not finish");
        }

        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);

        // Frame by frame in turn until the shorter script ended.
        var frames = turns.Frames;
        // With 300 frames for one game and 500 for the other, the first 600 entries must read 0,
        // 1, 0, 1 and so on; the rest belong to the longer game alone.
        var both = 2 * Math.Min(frames.Count(f => f == 0), frames.Count(f => f == 1));
        Assert.True(both > 200, $"only {both} frames in turn");
        Assert.All(Enumerable.Range(0, both), i => Assert.Equal(i % 2, frames[i]));
    }

    private static string Play(string[] script, int seed, Action<int>? afterFrame)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(script, seed, null, output, (s, dir) =>
        {
            var game = new HeadlessGame(SqliteStores.Open, s, dir, new GameOptions { StartLevel = 0 });
            if (afterFrame is not null)
            {
                // The player's index comes from the seed, so callers must use index + 1 as the
                // seed, as the test does. The callback blocks here until the turn comes back.
                game.DrawFrame = _ => afterFrame(seed - 1);
            }

            return game;
        });
        Assert.Equal(0, code);
        return output.ToString();
    }

    // Hands the turn from one game to the other after each frame; a finished game stops taking it.
    private sealed class Turns
    {
        /// <summary>
        /// Guards turn, done and the adding to Frames. The test reads Frames without it, after both
        /// threads have been joined.
        /// </summary>
        private readonly object gate = new();
        private readonly bool[] done = new bool[2];
        private int turn;

        public List<int> Frames { get; } = new();

        public void Wait(int me)
        {
            lock (gate)
            {
                // The condition is tested again after every wake-up, since a pulse does not
                // promise that the turn is ours. Once the other game is done, its turn no longer
                // matters.
                while (turn != me && !done[1 - me])
                {
                    Monitor.Wait(gate);
                }
            }
        }

        public void Pass(int me)
        {
            lock (gate)
            {
                Frames.Add(me);
                turn = 1 - me;
                Monitor.PulseAll(gate);
            }

            Wait(me);
        }

        public void Finish(int me)
        {
            lock (gate)
            {
                // The flag lets the remaining game pass through Wait even though its own Pass
                // keeps handing the turn to the finished one.
                done[me] = true;
                turn = 1 - me;
                Monitor.PulseAll(gate);
            }
        }
    }
}
