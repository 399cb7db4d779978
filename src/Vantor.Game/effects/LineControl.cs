using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;

namespace Vantor.Game.Effects;

/// <summary>The connection line: shows a path for 0.22 s of scaled time.</summary>
public class LineControl : Behaviour
{
    public LineRenderer line = null!;

    public override void Awake() => line ??= GameObject.GetComponent<LineRenderer>()!;

    /// <summary>Shows the line through the points (two when the first three coincide) and starts its hide timer.</summary>
    public void SetLine(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        line ??= GameObject.GetComponent<LineRenderer>() ?? throw new InvalidOperationException(
            $"'{GameObject.Name}' has no LineRenderer: add one next to the LineControl.");
        Vector3[] points = Same(p1, p2) && Same(p2, p3) ? [p1, p4] : [p1, p2, p3, p4];
        line.SetPositions(points);
        GameObject.SetActive(true);
        StartCoroutine(StartLine());
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private IEnumerator StartLine()
    {
        yield return new WaitForSeconds(GamePlaying.BoomDelay);
        GameObject.SetActive(false);
    }
}
