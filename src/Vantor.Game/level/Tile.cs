using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Game.Level;

/// <summary>
/// One board tile: a cube with a picture, a highlight and a top plate. Knows its cell, animal
/// value and state, slides to new cells in queued legs and forwards taps to the board.
/// </summary>
public class Tile : Behaviour
{
#pragma warning disable CS8981 // the state names are the game's own
    public enum state
    {
        free = 0,
        block = 1,
        die = 2,
        selecting = 3,
    }
#pragma warning restore CS8981

    /// <summary>One queued slide: the target local position and the seconds it takes.</summary>
    public record struct InforTarget(Vector3 to, float durationMove);

    public int index;
    public int row;
    public int col;
    public float speedMove = 1f;
    public float waiterTimeToMve;
    public MeshFilter myMesh = null!;
    public MeshRenderer faceRender = null!;
    public MeshRenderer faceBgRender = null!;
    public MeshRenderer stateBGRender = null!;
    public Color selectColor = new(1f, 1f, 1f, 1f);
    public Color findColor = new(1f, 1f, 1f, 1f);
    public bool isMoving;
    public List<InforTarget> listTarget = new();
    public Material? mat;
    public Material blockMat = null!;
    public Material normalMat = null!;
    public state State;

    // How far the pop grows a matched tile, when (as a fraction of its time) it is at its
    // largest, how small it has shrunk when the removal hides it, and when it has faded out
    // (the frame before the removal hides it may come at 0.9 of the time).
    public const float PopGrow = 0.12f;
    public const float PopPeak = 0.3f;
    public const float PopEnd = 0.3f;
    public const float PopFadeEnd = 0.9f;

    /// <summary>The light on a tile under the pointer that a tap would select: a pale warm wash over its face.</summary>
    public static readonly Color HoverColor = new(1f, 0.85f, 0.35f, 0.4f);

    /// <summary>How dark a tile held down under the pointer looks: its face and picture times this.</summary>
    public const float PressShade = 0.78f;

    // The one lit tile and the one pressed tile of the scene, so a closing gate can end their looks.
    private static readonly SceneLocal<Tile?> litTile = new();
    private static readonly SceneLocal<Tile?> pressedTile = new();

    private Routine? moveRoutine;
    private bool pointerOver;
    private bool hoverLit;
    private Routine? popRoutine;
    private Vector3 restScale = Vector3.One;
    private MeshRenderer? cubeRender;
    private bool held;
    private bool pressLook;
    private bool ringShown;
    private float fade = 1f;

    public void SetValue(int r, int c)
    {
        row = r;
        col = c;
    }

    public Vec2 GetValue() => new(row, col);

    public void SetFree() => State = state.free;

    public void SetDie()
    {
        State = state.die;
        HideHover();
        EndPress();
    }

    public void SetSelecting() => State = state.selecting;

    public bool isDie() => State == state.die;

    /// <summary>False only for a brick; a removed tile still counts as a normal box.</summary>
    public bool IsNormalBox() => State != state.block;

    public void SetNormalBox()
    {
        State = state.free;
        faceRender.Enabled = true;
        faceBgRender.Material = normalMat;
    }

    public void SetBlockBox()
    {
        EndPop();
        HideHover();
        Release();
        State = state.block;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        faceRender.Enabled = false;
        ringShown = false;
        stateBGRender.Enabled = false;
        faceBgRender.Material = blockMat;
        SetMat();
    }

    /// <summary>Back to a free animal tile, shown, with no queued slides and no highlight.</summary>
    public void Reset()
    {
        EndPop();
        HideHover();
        Release();
        SetNormalBox();
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        SetNullTarget();
        isMoving = false;
        ringShown = false;
        stateBGRender.Enabled = false;
    }

    public void SetNullTarget() => listTarget = new List<InforTarget>();

    /// <summary>Attaches the three plates (picture, top, highlight) and stores their renderers.</summary>
    public void SetFace(GameObject face, GameObject faceBg, GameObject stateBg)
    {
        face.Transform.SetParent(Transform, true);
        face.Transform.LocalPosition = new Vector3(0f, BoardSetup.PicturePlateY, 0f);
        stateBg.Transform.SetParent(Transform, true);
        stateBg.Transform.LocalPosition = new Vector3(0f, BoardSetup.HighlightPlateY, 0f);
        faceBg.Transform.SetParent(Transform, true);
        faceBg.Transform.LocalPosition = new Vector3(0f, BoardSetup.TopPlateY, 0f);

        faceRender = Renderer(face);
        faceBgRender = Renderer(faceBg);
        stateBGRender = Renderer(stateBg);
        stateBGRender.Enabled = false;

        // Each tile colours its own highlight, so it gets its own copy of the shared material.
        if (stateBGRender.Material is { } shared)
        {
            stateBGRender.Material = new Material(shared);
        }
    }

    public void SetMesh(Mesh cubeMesh)
    {
        myMesh ??= GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        myMesh.SharedMesh = cubeMesh;
    }

    public void SetFaceMat(Material myMat)
    {
        mat = myMat;
        faceRender.Material = myMat;
    }

    /// <summary>Returns the lent picture material to the cache.</summary>
    public void SetMat()
    {
        if (mat is not null)
        {
            MatControl.SetMat(mat, index);
            mat = null;
        }
    }

    /// <summary>
    /// Lights the highlight plate: a ring of hint-coloured and white dashes when isFind, else a
    /// solid ring of the selection colour; the shape tells them apart without hue.
    /// </summary>
    public void MoveUp(bool isFind)
    {
        HideHover();
        ringShown = true;
        stateBGRender.Enabled = true;
        if (stateBGRender.Material is { } highlight)
        {
            highlight.SetColor(Material.ColorProperty, isFind ? findColor : selectColor);
            highlight.SetFloat(ShaderContract.Pattern, isFind ? ShaderContract.DashedRingPattern : ShaderContract.RingPattern);
        }
    }

    public void MoveDown()
    {
        ringShown = false;
        ShowWash();
        ShowHover();
    }

    /// <summary>True while the highlight plate shows the selection or hint ring.</summary>
    public bool IsRinged => ringShown;

    /// <summary>True while this tile shows the hover light.</summary>
    public bool IsHoverLit => hoverLit;

    /// <summary>True while this tile looks pressed (held down under the pointer where a tap would select).</summary>
    public bool IsPressLook => pressLook;

    /// <summary>How opaque the tile is drawn: 1, down to 0 over a removal's pop.</summary>
    public float Fade => fade;

    /// <summary>
    /// Puts out the hover light of the scene's lit tile and ends the pressed look of its pressed
    /// one, if any (the pointer stays where it is).
    /// </summary>
    public static void DropHover()
    {
        litTile.Value?.HideHover();
        pressedTile.Value?.EndPress();
    }

    public override bool OnPointerEnter()
    {
        pointerOver = true;
        ShowHover();
        ShowPress();
        return true;
    }

    // Off the tile the press looks at rest; it comes back with the pointer unless the move was a drag.
    public override bool OnPointerExit()
    {
        pointerOver = false;
        HideHover();
        EndPress();
        return true;
    }

    public override bool OnPointerDown()
    {
        held = true;
        ShowPress();
        return true;
    }

    public override bool OnPointerUp()
    {
        Release();
        return true;
    }

    public override void OnDisable() => Release();

    /// <summary>Queues a slide to <paramref name="to"/> lasting distance / speedMove seconds.</summary>
    public void MovingToPos(Vector3 to, int distance)
    {
        listTarget.Add(new InforTarget(to, distance / speedMove));
        if (!isMoving)
        {
            moveRoutine = StartCoroutine(StartMoveing());
        }
    }

    /// <summary>Drops any slide in progress and puts the tile at <paramref name="to"/> at once.</summary>
    public void ChangePos(Vector3 to)
    {
        if (moveRoutine is not null && isMoving)
        {
            listTarget = new List<InforTarget>();
            StopCoroutine(moveRoutine);
        }

        Transform.LocalPosition = to;
        isMoving = false;
    }

    /// <summary>Ends the slide in progress and drops the queued ones; the tile stays where it is.</summary>
    public void StopMoving()
    {
        StopCoroutine(moveRoutine);
        moveRoutine = null;
        SetNullTarget();
        isMoving = false;
    }

    /// <summary>
    /// The matched tile's pop over <paramref name="seconds"/> of game time: it grows a little, then
    /// shrinks, and keeps its last size until <see cref="EndPop"/> (the removal hides it then).
    /// </summary>
    public void Pop(float seconds)
    {
        if (popRoutine is null)
        {
            restScale = Transform.LocalScale;
        }

        StopCoroutine(popRoutine);
        popRoutine = StartCoroutine(Popping(seconds));
    }

    /// <summary>Stops a pop and gives the tile back its own size; nothing when it is not popping.</summary>
    public void EndPop()
    {
        if (popRoutine is null)
        {
            return;
        }

        StopCoroutine(popRoutine);
        popRoutine = null;
        Transform.LocalScale = restScale;
        SetFade(1f);
    }

    /// <summary>The pop's size over its time t (0 to 1): 1 up to 1 + PopGrow at PopPeak, then down to PopEnd.</summary>
    public static float PopScale(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < PopPeak)
        {
            return 1f + (PopGrow * Ease.InOutSine(t / PopPeak));
        }

        var s = (t - PopPeak) / (1f - PopPeak);
        return 1f + PopGrow + ((PopEnd - 1f - PopGrow) * s * s);
    }

    /// <summary>The pop's opacity over its time t (0 to 1): from 1 down to 0 at PopFadeEnd, eased at both ends.</summary>
    public static float PopAlpha(float t) => 1f - Ease.InOutSine(Math.Clamp(t / PopFadeEnd, 0f, 1f));

    /// <summary>A tap: passed to the board only for a free or selecting tile while play is open.</summary>
    public void Press()
    {
        if (State != state.free && State != state.selecting)
        {
            return;
        }

        if (MainState.state != MainState.State.Ingame || !MainState.allowButton)
        {
            return;
        }

        MainObjControl.Instant.typeAction.SetMapValue(GameObject, row, col);
    }

    public override bool OnPointerClick()
    {
        Press();
        return true;
    }

    private IEnumerator StartMoveing()
    {
        isMoving = true;
        var targets = listTarget;
        yield return new WaitForSeconds(waiterTimeToMve);
        while (true)
        {
            // A reset or ChangePos replaced the queue: this sequence is over.
            if (!ReferenceEquals(targets, listTarget))
            {
                yield break;
            }

            if (targets.Count == 0)
            {
                isMoving = false;
                yield break;
            }

            var (to, d) = targets[0];
            var from = Transform.LocalPosition;
            if (d > 0f)
            {
                foreach (var frame in Tween.Over(d, t => Slide(from, to, t), stepAtEnd: true))
                {
                    yield return frame;
                    if (!ReferenceEquals(targets, listTarget))
                    {
                        yield break;
                    }
                }
            }

            Transform.LocalPosition = new Vector3(to.X, Transform.LocalPosition.Y, to.Z);
            targets.RemoveAt(0);
        }
    }

    // Lit only where a tap would select: a free tile, in play, with the gate open and no ring shown.
    private void ShowHover()
    {
        if (hoverLit || !pointerOver || State != state.free || ringShown
            || MainState.state != MainState.State.Ingame || !MainState.allowButton || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        litTile.Value?.HideHover();
        hoverLit = true;
        litTile.Value = this;
        ShowWash();
    }

    private void HideHover()
    {
        if (litTile.Value == this)
        {
            litTile.Value = null;
        }

        if (hoverLit)
        {
            hoverLit = false;
            ShowWash();
        }
    }

    // Without a ring the highlight plate carries the hover light and the press shade as one wash
    // within the face's rounded outline; with one, the press shades the picture alone.
    private void ShowWash()
    {
        if (ringShown)
        {
            return;
        }

        stateBGRender.Enabled = hoverLit || pressLook;
        if (stateBGRender.Enabled && stateBGRender.Material is { } highlight)
        {
            highlight.SetColor(Material.ColorProperty, Wash(hoverLit, pressLook));
            highlight.SetFloat(ShaderContract.Pattern, ShaderContract.FaceWashPattern);
        }
    }

    /// <summary>
    /// The wash over the face for the hover light and the press shade: the light's colour, black
    /// that leaves PressShade of what is under it, or both (the light, then the shade over it).
    /// </summary>
    public static Color Wash(bool lit, bool pressed)
    {
        var (c, a) = lit ? (HoverColor, HoverColor.A) : (new Color(0f, 0f, 0f), 0f);
        if (!pressed)
        {
            return c with { A = a };
        }

        var alpha = 1f - (PressShade * (1f - a));
        var k = PressShade * a / alpha;
        return new Color(c.R * k, c.G * k, c.B * k, alpha);
    }

    // Held down where a release would tap and the tap select: no drag, a free tile other than the
    // selected one, in play, with the gate open. A hint on the plate does not stop it: then only the
    // picture shades.
    private void ShowPress()
    {
        if (pressLook || !held || !pointerOver || GameObject.Scene.Input.IsDragging || State != state.free
            || MainState.state != MainState.State.Ingame || !MainState.allowButton || !GameObject.ActiveInHierarchy
            || MainObjControl.Instant.typeAction?.pos1 == GetValue())
        {
            return;
        }

        pressedTile.Value?.EndPress();
        pressLook = true;
        pressedTile.Value = this;
        ApplyTint();
        ShowWash();
    }

    // The button is up (or the tile gone): no press is held any more.
    private void Release()
    {
        held = false;
        EndPress();
    }

    private void EndPress()
    {
        if (pressedTile.Value == this)
        {
            pressedTile.Value = null;
        }

        if (pressLook)
        {
            pressLook = false;
            ApplyTint();
            ShowWash();
        }
    }

    private void SetFade(float alpha)
    {
        if (fade != alpha)
        {
            fade = alpha;
            ApplyTint();
        }
    }

    // The fade on the cube and each plate (their materials are shared), and the press shade on the
    // picture, which lies over the wash.
    private void ApplyTint()
    {
        var shade = pressLook ? PressShade : 1f;
        var tint = new Color(1f, 1f, 1f, fade);
        cubeRender ??= GameObject.GetComponent<MeshRenderer>();
        if (cubeRender is not null)
        {
            cubeRender.Tint = tint;
        }

        faceRender.Tint = new Color(shade, shade, shade, fade);
        faceBgRender.Tint = tint;
        stateBGRender.Tint = tint;
    }

    private IEnumerator Popping(float seconds)
    {
        foreach (var frame in Tween.Over(seconds, t => Pose(PopScale(t), PopAlpha(t)), stepAtEnd: true))
        {
            yield return frame;
        }

        Pose(PopEnd, 0f);
    }

    private void Pose(float scale, float alpha)
    {
        Transform.LocalScale = restScale * scale;
        SetFade(alpha);
    }

    // Along the board only: the height stays.
    private void Slide(Vector3 from, Vector3 to, float t)
    {
        var p = Vector3.Lerp(from, to, t);
        Transform.LocalPosition = new Vector3(p.X, Transform.LocalPosition.Y, p.Z);
    }

    private static MeshRenderer Renderer(GameObject plate) =>
        plate.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException(
            $"Plate '{plate.Name}' has no MeshRenderer: give each tile plate a MeshFilter and a MeshRenderer.");
}
