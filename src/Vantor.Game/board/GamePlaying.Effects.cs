using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Game.Board;

/// <summary>The match removal sequence and the connection line of the current pair.</summary>
public partial class GamePlaying
{
    /// <summary>Seconds between a match and the tiles vanishing; the line shows as long.</summary>
    public const float BoomDelay = 0.22f;

    // Matched pairs whose tiles still show, oldest first.
    private readonly List<(GameObject First, GameObject Second)> pendingRemovals = [];

    /// <summary>
    /// True once the last pair of the level is matched, though its tiles may still show: the level
    /// is won from that tap on, and a time-up in the 0.22 s before they vanish is not a loss.
    /// </summary>
    public bool IsWinDecided => !isGameOver && pendingRemovals.Count > 0 && number + pendingRemovals.Count >= winValue - sizeBlock;

    /// <summary>
    /// Removes the pair at pos1/pos2. The first step (cells emptied, tiles dead, second tile lit,
    /// line drawn) runs when the routine is started; the tiles vanish 0.22 s later.
    /// </summary>
    public IEnumerator EffectBoom()
    {
        var a = pos1!.Value;
        var b = pos2!.Value;
        map[a.R, a.C] = false;
        map[b.R, b.C] = false;
        var removal = (listTile[a.R, a.C], listTile[b.R, b.C]);
        listScipt[a.R, a.C].SetDie();
        listScipt[b.R, b.C].SetDie();
        listScipt[a.R, a.C].Pop(BoomDelay);
        listScipt[b.R, b.C].Pop(BoomDelay);
        HintTileMatched();
        Move(listScipt[b.R, b.C], true, false);
        drawALine();
        pendingRemovals.Add(removal);

        yield return new WaitForSeconds(BoomDelay);

        EndRemoval(removal);
    }

    /// <summary>Ends every pending removal now, as if its 0.22 s were over (oldest first).</summary>
    public void FinishRemovals()
    {
        while (pendingRemovals.Count > 0)
        {
            EndRemoval(pendingRemovals[0]);
        }
    }

    // The second step of a removal; a removal already ended (or dropped by a reset) does nothing.
    private void EndRemoval((GameObject First, GameObject Second) removal)
    {
        if (!pendingRemovals.Remove(removal))
        {
            return;
        }

        removal.First.GetComponent<Tile>()?.EndPop();
        removal.Second.GetComponent<Tile>()?.EndPop();
        removal.First.SetActive(false);
        removal.Second.SetActive(false);
        if (isGameOver)
        {
            // The level ended (on time) while these tiles still showed: they go, and nothing else.
            return;
        }

        MainAudio.Main.PlaySound(TypeAudio.SoundTrue);
        CheckGameOver();
        ResetFind();
        CheckImposible();
    }

    // The four points of the current pair's path: first tile, first corner, last corner, second tile.
    private void drawALine()
    {
        var s = pos1!.Value;
        var t = pos2!.Value;
        var m = POS_SAVE_MIDDLE ?? s;
        var p1 = POS[s.R, s.C];
        var p2 = t.C == m.C ? POS[m.R, s.C] : POS[s.R, m.C];
        var p3 = POS[m.R, m.C];
        var p4 = POS[t.R, t.C];
        SetLine(p1, p2, p3, p4);
    }

    // Board positions to scene positions: x scaled with the board, all at height 0.2, clamped
    // so that ring points hug the edge of the inner cells.
    private void SetLine(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4) =>
        MainObjControl.Instant.lineCtr.SetLine(ToLine(p1), ToLine(p2), ToLine(p3), ToLine(p4));

    private Vector3 ToLine(Vector3 p) =>
        new(Math.Clamp(p.X * newBarScale, -maxR, maxR), 0.2f, Math.Clamp(p.Z, -maxC, maxC));
}
