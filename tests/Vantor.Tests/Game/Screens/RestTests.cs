using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>
/// Every screen a player stops at comes to rest once its motion is over: nothing asks for the
/// next frame, the scene wakes a host seldom, and the picture changes only at the level clock's steps.
/// </summary>
public sealed class RestTests
{
    // One pair left, at (1,1) and (1,2).
    private static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    // Each screen, reached as a player reaches it, and how many pictures 6 s of rest may show.
    public static TheoryData<string, int> Screens => new()
    {
        { "home", 0 },
        { "toast-gone", 0 },
        { "help", 0 },
        { "table", 0 },
        { "table-end", 0 },
        { "level", 2 },
        { "hint", 2 },
        { "theme", 2 },
        { "warning", 2 },
        { "pause", 0 },
        { "controls", 0 },
        { "ask-new", 2 },
        { "ask-exit", 2 },
        { "win", 0 },
        { "lose", 0 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_at_rest_wakes_only_for_the_clock(string screen, int pictures)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3);
        game.Frames(1);
        Reach(game, screen);
        game.Wait(6);

        var version = game.Scene.Changes.Version;
        var (shown, wakes) = (0, 0);
        for (var frame = 0; frame < HeadlessGame.FramesIn(6); frame++)
        {
            // A host sleeping until the scene's next wake would tick at this frame.
            if (game.Scene.SecondsUntilNextWake() < HeadlessGame.Frame * 1.5)
            {
                wakes++;
            }

            game.Frames(1);
            Assert.True(game.Scene.WhatWakes() is null, $"{screen}: {game.Scene.WhatWakes()} asks for every frame");
            if (game.Scene.Changes.Version != version)
            {
                (version, shown) = (game.Scene.Changes.Version, shown + 1);
            }
        }

        Assert.True(shown <= pictures, $"{screen}: {shown} pictures in 6 s of rest");
        Assert.True(wakes <= 10, $"{screen}: {wakes} wakes in 6 s of rest");
    }

    private static void Reach(HeadlessGame game, string screen)
    {
        void Level(string? saved = null, int played = 0)
        {
            if (saved is not null)
            {
                Settings.SetSave(saved);
                Settings.SetTimeSave(played);
            }

            LevelStart.Restart(1, saved is not null);
            game.Frames(2);
            game.TapCell(1, 1);
        }

        var press = screen switch
        {
            "help" => "help",
            "toast-gone" => "rate",
            "table" or "table-end" => "play",
            "hint" or "theme" or "pause" => screen,
            "ask-new" => "new",
            "ask-exit" => "quit",
            _ => null,
        };
        switch (screen)
        {
            case "toast-gone":
                game.Platform.Links.Fails = true;
                break;
            case "level" or "hint" or "theme" or "pause" or "ask-new" or "ask-exit":
                Level();
                break;
            case "controls":
                Level();
                game.PressKey(Key.F1);
                break;
            case "warning":
                Level(LastPair, 500);
                break;
            case "win":
                Level(LastPair);
                game.TapCell(1, 2);
                break;
            case "lose":
                Level(LastPair, 570);
                game.Wait(5.5);
                Assert.True(game.Query.Lost, "the level is not lost");
                break;
        }

        if (press is not null)
        {
            game.Wait(0.5);
            Assert.True(game.Press(press), $"no {press} button");
        }

        if (screen == "table-end")
        {
            game.Wait(1);
            game.PressKey(Key.End);
        }
    }
}
