/*
 * Checks the press effect of a canvas button: a tap grows it, calls the handlers at its height,
 * shrinks it back and starts a lock that drops further taps. The constructor builds the audio, a
 * canvas and a panel with one centred button. Handlers write to log and Clicks counts the recorded
 * click sounds, so a test can set its taps against both.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Audio;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

public sealed class OnClickCanvasButtonTests
{
    private static readonly Vector2 Middle = new(640, 360);

    private readonly EngineFixture f = new();
    private readonly GameObject panel;
    private readonly OnClickCanvasButton button;
    private readonly List<string> log = new();

    public OnClickCanvasButtonTests()
    {
        AudioSetup.Build();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        panel = canvas.GameObject.CreateChild("panel");
        panel.AddComponent<RectTransform>().Stretch();
        var o = panel.CreateChild("play");
        o.AddComponent<Image>().Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button = o.AddComponent<OnClickCanvasButton>();
        button.onClick.Add(() => log.Add("play"));
    }

    /// <summary>
    /// The cast needs the fixture's audio service to be the recording one and throws otherwise.
    /// </summary>
    private int Clicks => ((RecordingAudioOutput)f.Scene.Services.Audio).Played.Count(c => c == nameof(TypeAudio.SoundClick));

    [Fact]
    public void Three_taps_within_a_tenth_of_a_second_call_the_handlers_once()
    {
        f.Scene.Input.Tap(Middle);
        f.Frames(3);
        f.Scene.Input.Tap(Middle);
        f.Frames(3);
        f.Scene.Input.Tap(Middle);
        f.Frames(1);
        // Six frames pass before the third tap and one after it. Taking that one off gives the
        // time of the third tap, and 1e-6 takes up rounding.
        Assert.True(f.Scene.Clock.UnscaledTime - EngineFixture.Frame <= 0.1 + 1e-6);

        f.Frames(60);
        Assert.Equal(new[] { "play" }, log);
        Assert.Equal(1, Clicks);
        Assert.False(button.IsRunning);

        // Once the lock is over the next tap counts.
        f.Scene.Input.Tap(Middle);
        f.Until(() => log.Count == 2);
    }

    [Fact]
    public void The_press_grows_calls_at_its_height_then_shrinks_back()
    {
        var scales = new List<float>();
        // The -1 goes into the same list as the scales, so its index tells how many frames ended
        // before the call: at index 3, three scales came first.
        button.onClick.Add(() => scales.Add(-1));
        f.Scene.Input.Tap(Middle);
        for (var i = 0; i < 12; i++)
        {
            f.Frames(1);
            scales.Add(button.Transform.LocalScale.X);
        }

        var call = scales.IndexOf(-1);
        Assert.InRange(call, 2, 4);
        Assert.True(scales.Take(call).All(s => s >= 1f && s < 1.16f));
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(new[] { "play" }, log);
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void While_paused_the_press_still_runs_but_the_lock_waits_for_the_game_or_a_new_showing()
    {
        f.Scene.Clock.TimeScale = 0;
        f.Scene.Input.Tap(Middle);
        f.Frames(10);
        Assert.Equal(new[] { "play" }, log);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // The lock counts scaled time, which stands still here, so even 60 frames do not end it
        // and this tap is dropped.
        f.Scene.Input.Tap(Middle);
        f.Frames(60);
        Assert.Single(log);

        // Shown anew, it answers at once.
        panel.SetActive(false);
        panel.SetActive(true);
        f.Scene.Input.Tap(Middle);
        f.Frames(10);
        Assert.Equal(2, log.Count);

        f.Scene.Clock.TimeScale = 1;
        // With time running again, 20 frames are enough to end the lock left by the second counted
        // tap.
        f.Frames(20);
        f.Scene.Input.Tap(Middle);
        f.Frames(10);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void The_keyboard_and_handlers_set_on_the_engine_button_go_through_the_press()
    {
        var o = panel.CreateChild("exit");
        o.AddComponent<Image>();
        var engineButton = o.AddComponent<UIButton>();
        engineButton.OnClick.Add(() => log.Add("exit"));
        // Takes over the UIButton already on the object, and the handler added to it beforehand is
        // still called, but by way of the press.
        var pressed = o.AddComponent<OnClickCanvasButton>();
        Assert.Same(engineButton, pressed.Target);

        // The call waits for the height of the press, so log is still empty here, and the second
        // click falls into the same press.
        engineButton.Click();
        Assert.Empty(log);
        engineButton.Click();
        f.Frames(10);
        Assert.Equal(new[] { "exit" }, log);

        engineButton.Interactable = false;
        // Lets the lock run out first, so that the missing call below can only come from
        // Interactable being false.
        f.Frames(30);
        engineButton.Click();
        f.Frames(10);
        Assert.Single(log);
    }
}
