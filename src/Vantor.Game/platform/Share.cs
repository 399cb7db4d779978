using System.Collections;

namespace Vantor.Game.Platform;

public static class Share
{
    public static IEnumerator ShareText(string subject)
    {
        yield return null;
    }
}
