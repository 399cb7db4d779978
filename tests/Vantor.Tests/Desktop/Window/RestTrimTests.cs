using Vantor.Desktop.Window;

namespace Vantor.Tests.Desktop.Window;

public sealed class RestTrimTests
{
    [Fact]
    public void The_driver_is_asked_to_let_go_at_a_trim_after_new_frames_of_a_still_world()
    {
        var trim = new RestTrim();
        var asked = 0;
        void LetGo() => asked++;

        // Before the first second nothing; the first trim sees the world for the first time.
        trim.AtRest(0.5, 1, 7, LetGo);
        trim.AtRest(1.0, 1, 7, LetGo);
        Assert.Equal(0, asked);

        // The next one (the world still since) asks; later ones with no frame since do not.
        trim.AtRest(2.0, 1, 7, LetGo);
        Assert.Equal(1, asked);
        trim.AtRest(2.5, 1, 7, LetGo);
        trim.AtRest(6.0, 1, 7, LetGo);
        Assert.Equal(1, asked);

        // A frame of a moving world: its trim does not ask; the next, the world still again, does.
        trim.AtRest(30.0, 2, 8, LetGo);
        Assert.Equal(1, asked);
        trim.AtRest(31.0, 3, 8, LetGo);
        Assert.Equal(2, asked);
    }
}
