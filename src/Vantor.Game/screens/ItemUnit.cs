using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>One cell of the level table: locked, or open with "LEVEL n" and up to three stars.</summary>
public sealed class ItemUnit : Behaviour
{
    public int index;
    public StarLevelControl star1 = null!;
    public StarLevelControl star2 = null!;
    public StarLevelControl star3 = null!;
    public Text numberText = null!;
    public GameObject lockObj = null!;
    public GameObject openObj = null!;

    /// <summary>The locked look's level number, so a player can tell which levels are shown.</summary>
    public Text? lockText;

    /// <summary>The screen whose <c>isSelected</c> gates every cell.</summary>
    public SelectLevelScript selectLevel = null!;

    private readonly Vector3 scaleZoom = new(1.1f, 1.1f, 1.1f);
    private readonly float timeZoomOut = 0.1f;
    private readonly float timeZoomIn = 0.1f;
    private bool running;

    public bool IsOpen => openObj.ActiveSelf;

    public override void Awake()
    {
        // Taps and Enter on the cell's button both land here.
        GameObject.GetComponent<UIButton>()?.OnClick.Add(Tapped);
    }

    public override void OnEnable()
    {
        running = false;
        Transform.LocalScale = Vector3.One;
    }

    public void SetLock()
    {
        Focusable(false);
        lockObj.SetActive(true);
        openObj.SetActive(false);
        if (lockText is not null)
        {
            lockText.Value = index.ToString(CultureInfo.InvariantCulture);
        }

        star1.SetActiveObj(false);
        star2.SetActiveObj(false);
        star3.SetActiveObj(false);
    }

    public void SetOpen(int maxLv)
    {
        Focusable(true);
        lockObj.SetActive(false);
        openObj.SetActive(true);
        numberText.Value = "LEVEL " + index.ToString(CultureInfo.InvariantCulture);
        if (index == maxLv)
        {
            star1.SetActiveObj(false);
            star2.SetActiveObj(false);
            star3.SetActiveObj(false);
            return;
        }

        star1.SetActiveObj(true);
        star2.SetActiveObj(true);
        star3.SetActiveObj(true);
        var stars = Settings.GetStar(index);
        star1.SetActive(true);
        star2.SetActive(stars != 1);
        star3.SetActive(stars is not 1 and not 2);
    }

    /// <summary>The stars the cell shows: 0 with no slots, else the filled ones.</summary>
    public int ShownStars =>
        star1.Look == 0 ? 0 : (star1.Look == 2 ? 1 : 0) + (star2.Look == 2 ? 1 : 0) + (star3.Look == 2 ? 1 : 0);

    /// <summary>A tap on the cell: ignored while locked, while its press runs, or once any cell was picked.</summary>
    public void Tapped()
    {
        if (!Enabled || running || selectLevel.isSelected)
        {
            return;
        }

        StartCoroutine(Click());
    }

    // Only open cells take the keyboard focus.
    private void Focusable(bool open)
    {
        if (GameObject.GetComponent<UIButton>() is { } button)
        {
            button.Focusable = open;
        }
    }

    private IEnumerator Click()
    {
        selectLevel.isSelected = true;
        running = true;
        foreach (var frame in PressEffect.Play(Transform, scaleZoom, timeZoomOut, timeZoomIn, AtTop, settle: false))
        {
            yield return frame;
        }

        yield return new WaitForSeconds(0.3f);
        running = false;
    }

    private void AtTop()
    {
        selectLevel.StartPlayLevel(index, false);
        MainAudio.Main.PlaySound(TypeAudio.SoundClick);
    }
}
