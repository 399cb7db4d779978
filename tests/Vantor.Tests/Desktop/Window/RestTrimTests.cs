using Vantor.Desktop.Window;

namespace Vantor.Tests.Desktop.Window;

public sealed class RestTrimTests
{
    [Fact]
    public void The_driver_is_asked_to_let_go_only_at_a_trim_after_new_frames()
    {
        var trim = new RestTrim();
        var asked = 0;
        void LetGo() => asked++;

        // Before the first second nothing; the first trim follows the first frame.
        trim.AtRest(0.5, 1, 0, LetGo);
        Assert.Equal(0, asked);
        trim.AtRest(1.0, 1, 0, LetGo);
        Assert.Equal(1, asked);

        // Between trims, and at the start-up's later trims with no frame since, it is not asked.
        trim.AtRest(1.5, 1, 0, LetGo);
        trim.AtRest(3.0, 1, 0, LetGo);
        Assert.Equal(1, asked);

        // A frame drawn since: the next trim asks once.
        trim.AtRest(7.0, 2, 0, LetGo);
        trim.AtRest(7.1, 2, 0, LetGo);
        Assert.Equal(2, asked);
    }
}
