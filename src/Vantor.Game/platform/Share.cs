using System.Collections;
using Vantor.Engine;

namespace Vantor.Game.Platform;

/// <summary>Shares the game: the store address goes to the clipboard and a toast says so.</summary>
public static class Share
{
    public const string LinkCopied = "Link copied";

    /// <summary>A routine: after the end of the frame, copies the store address; the subject heads the toast.</summary>
    public static IEnumerator ShareText(string subject)
    {
        yield return new WaitForEndOfFrame();
        var platform = Scene.Current.Services.Platform;
        platform.Clipboard.Text = StoreLinks.RateUrl;
        platform.Toast.Show(LinkCopied, subject ?? "");
    }
}
