using System.Collections;
using System.Collections.Concurrent;
using Vantor.Engine;

namespace Vantor.Game.Platform;

/// <summary>
/// Tells the player when a link could not be opened: the address goes to the clipboard and a
/// toast says so. The opener may report late and from another thread; the report waits here
/// for the main thread, which looks for it while an opener may still answer.
/// </summary>
public sealed class LinkTrouble : Behaviour
{
    private static readonly SceneLocal<LinkTrouble?> current = new();

    private readonly ConcurrentQueue<string> failed = new();
    private Routine? watching;

    /// <summary>What the toast says.</summary>
    public string message = "";

    /// <summary>Seconds an opener's answer is looked for after a link was handed over.</summary>
    public float watchSeconds = 12f;

    // Seconds after the press during which the answer is looked for ten times a second.
    private const float QuickSeconds = 2f;

    public static LinkTrouble? Main => current.Value;

    public override void Awake() => current.Value = this;

    /// <summary>An address no browser took (any thread).</summary>
    public void Report(string url) => failed.Enqueue(url);

    /// <summary>Looks for a report now and for a while after a link was handed over.</summary>
    public void Watch()
    {
        Drain();
        if (watching is null && GameObject.ActiveInHierarchy)
        {
            watching = StartCoroutine(WatchFor());
        }
    }

    // Often at first, when an opener that finds no browser answers; then seldom, so a screen
    // left alone after the press sleeps.
    private IEnumerator WatchFor()
    {
        for (var waited = 0f; waited < watchSeconds;)
        {
            var step = waited < QuickSeconds ? 0.1f : 1f;
            yield return new WaitForSecondsRealtime(step);
            waited += step;
            Drain();
        }

        watching = null;
    }

    private void Drain()
    {
        string? last = null;
        while (failed.TryDequeue(out var url))
        {
            last = url;
        }

        if (last is null)
        {
            return;
        }

        var platform = GameObject.Scene.Services.Platform;
        platform.Clipboard.Text = last;
        platform.Toast.Show(message);
    }
}
