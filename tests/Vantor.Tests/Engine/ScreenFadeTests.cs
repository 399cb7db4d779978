/*
 * Follows a scene's screen fade frame by frame: how much it covers, how often one has started, and
 * whether the scene asks for frames. Start begins a fade and Hold keeps the last picture up until
 * a fade follows or the time runs out. xUnit makes a new instance, and so a new scene, for each
 * test.
 */
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class ScreenFadeTests
{
    private readonly EngineFixture f = new();

    private ScreenFade Fade => f.Scene.ScreenFade;

    [Fact]
    public void A_fade_covers_less_each_frame_and_the_scene_sleeps_once_it_ends()
    {
        // A fade asked for in the scene's first frame is ignored, so the tests that need one run
        // some frames first.
        f.Frames(2);
        var count = Fade.Count;
        Fade.Start(ScreenFadeFrom.Backdrop, 0.25f);
        Assert.Equal((count + 1, ScreenFadeFrom.Backdrop, 1f), (Fade.Count, Fade.From, Fade.Cover));
        // Zero means a frame is wanted now; a value above zero lets the scene sleep.
        Assert.Equal(0, f.Scene.SecondsUntilNextWake());

        var covers = new List<float>();
        var version = f.Scene.Changes.Version;
        while (Fade.Running && covers.Count < 60)
        {
            f.Frames(1);
            // The version has to move with each step of the fade, or the new cover would not count
            // as a change.
            Assert.NotEqual(version, f.Scene.Changes.Version);
            version = f.Scene.Changes.Version;
            covers.Add(Fade.Cover);
        }

        // 0.25 s at 60 frames a second, eased out: the first frame takes away more than a fifteenth.
        Assert.Equal(15, covers.Count);
        Assert.Equal(covers.OrderDescending(), covers);
        // A linear fade would take away 1/15 in the first frame; the limit asks for one and a half
        // times that.
        Assert.True(covers[0] < 1f - (1.5f / 15), $"first cover {covers[0]}");
        Assert.Equal(0f, covers[^1]);
        Assert.True(f.Scene.SecondsUntilNextWake() > 0);
        f.Frames(3);
        Assert.Equal(version, f.Scene.Changes.Version);
    }

    [Fact]
    public void Holding_lasts_until_the_fade_from_the_last_frame_starts_or_its_time_is_up()
    {
        f.Frames(2);
        Fade.Hold(0.5f);
        Assert.True(Fade.Holding);
        // Holding asks for no frames of its own.
        Assert.True(f.Scene.SecondsUntilNextWake() > 0);
        f.Frames(3);
        Fade.Start(ScreenFadeFrom.LastFrame, 0.25f);
        Assert.False(Fade.Holding);

        Fade.Hold(0.5f);
        // 0.5 s is 30 frames, and the 31st leaves room for rounding.
        f.Frames(31);
        Assert.False(Fade.Holding);
    }

    [Fact]
    public void Nothing_fades_in_the_scene_s_first_frame_nor_for_no_time()
    {
        Fade.Start(ScreenFadeFrom.Backdrop, 0.25f);
        Assert.Equal((0L, false), (Fade.Count, Fade.Running));
        f.Frames(2);
        Fade.Start(ScreenFadeFrom.Backdrop, 0f);
        // A fade of no length is not counted as started and leaves nothing covered.
        Assert.Equal((0L, false, 0f), (Fade.Count, Fade.Running, Fade.Cover));
    }
}
