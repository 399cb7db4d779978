/*
 * Plays Tween.Over and Tween.Through in a routine and compares the whole run as one line of text.
 * Play steps the scene in frames of 0.25 s and logs the values passed to the step callback, a bar
 * before each further frame, "done" from the tween and "after" from the routine around it. With
 * tweens of 1 s a frame is a quarter of the way, so the text shows both the values and the frame
 * they fell in.
 */
using System.Collections;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class TweenTests
{
    /// <summary>
    /// Has no behaviour of its own; a routine just needs one to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    // Starts the tween in a frame of 0.25 s, as game code does, steps six more (time scale as
    // given) and notes each frame's steps and the end.
    private static string Play(Func<Action<float>, Action, IEnumerable<object?>> tween, float timeScale)
    {
        var f = new EngineFixture();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var log = new List<string>();
        Time.TimeScale = timeScale;
        f.Scene.Step(0.25f);
        IEnumerator Body()
        {
            // Passes the tween's yields on to the scheduler, so the tween advances one step per
            // frame. "after" then shows that the routine goes on in the same frame as "done".
            foreach (var frame in tween(t => log.Add(t.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)), () => log.Add("done")))
            {
                yield return frame;
            }

            log.Add("after");
        }

        runner.StartCoroutine(Body());
        for (var i = 0; i < 6; i++)
        {
            log.Add("|");
            f.Scene.Step(0.25f);
        }

        return string.Join(" ", log);
    }

    /// <summary>
    /// Over starts at 0 in the frame that starts it and ends without a step at 1, while Through
    /// counts the starting frame and so begins at 0.25 and steps at 1 a frame before "done". With
    /// stepAtEnd there is a step at 1 in the frame the time is up, and "done" follows one frame
    /// later. At time scale zero a scaled tween repeats 0 and does not end. The eased row is (1 -
    /// cos(pi * t)) / 2, which gives 0.146 at a quarter, printed as 0.15.
    /// </summary>
    [Theory]
    [InlineData("over", TweenTime.Scaled, 1f, "0 | 0.25 | 0.5 | 0.75 | done after | |")]
    [InlineData("over", TweenTime.Scaled, 0f, "0 | 0 | 0 | 0 | 0 | 0 | 0")]
    [InlineData("over", TweenTime.Unscaled, 0f, "0 | 0.25 | 0.5 | 0.75 | done after | |")]
    [InlineData("over to its end", TweenTime.Scaled, 1f, "0 | 0.25 | 0.5 | 0.75 | 1 | done after |")]
    [InlineData("over from halfway", TweenTime.Scaled, 1f, "0.5 | 0.75 | done after | | | |")]
    [InlineData("through", TweenTime.Scaled, 1f, "0.25 | 0.5 | 0.75 | 1 | done after | |")]
    [InlineData("through", TweenTime.Unscaled, 0.5f, "0.25 | 0.5 | 0.75 | 1 | done after | |")]
    [InlineData("through to its end", TweenTime.Scaled, 1f, "0.25 | 0.5 | 0.75 | 1 | 1 | done after |")]
    [InlineData("eased", TweenTime.Scaled, 1f, "0.15 | 0.5 | 0.85 | 1 | 1 | done after |")]
    public void A_tween_steps_each_frame_on_its_clock_and_ends_in_the_frame_its_time_is_up(string kind, TweenTime time, float timeScale, string expected)
    {
        var played = Play(
            (step, done) => kind switch
            {
                "over" => Tween.Over(1f, step, time, done: done),
                "over to its end" => Tween.Over(1f, step, time, done: done, stepAtEnd: true),
                "over from halfway" => Tween.Over(1f, step, time, done: done, from: 0.5f),
                "through" => Tween.Through(1f, step, time, done: done),
                "through to its end" => Tween.Through(1f, step, time, done: done, stepAtEnd: true),
                _ => Tween.Through(1f, step, time, Ease.InOutSine, done, stepAtEnd: true),
            },
            timeScale);
        Assert.Equal(expected, played);
    }
}
