using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// The shortcut keys, acting on the panel in front as its buttons would (with their press):
/// Escape pauses a level, cancels a question, resumes from the pause panel, goes back from the
/// level table and closes the list of controls; H hints, P pauses or resumes, N asks for a new
/// board; F1 opens or closes the list of controls (pausing a level played).
/// </summary>
public sealed class ShortcutKeys : Behaviour
{
    public ScreenMap map = null!;
    public GameObject hud = null!;
    public GameObject pause = null!;
    public GameObject askNew = null!;
    public GameObject askExit = null!;
    public GameObject select = null!;
    public GameObject controls = null!;
    public GameObject? help;

    public override bool OnKeyDown(Key key)
    {
        if (key < Key.Escape)
        {
            return false;
        }

        var front = FocusScope.Current(GameObject.Scene)?.GameObject;
        if (front is not null && front == help && key == Key.Escape)
        {
            help.SetActive(false);
            return true;
        }

        if (front is not null && front == controls)
        {
            if (key is Key.Escape or Key.F1)
            {
                controls.SetActive(false);
                return true;
            }

            return false;
        }

        switch (key)
        {
            case Key.F1:
                if (front == hud)
                {
                    Click(hud, "pause");
                }

                controls.SetActive(true);
                return true;
            case Key.Escape:
                return front == askNew ? Click(askNew, "new-cancel")
                    : front == askExit ? Click(askExit, "quit-cancel")
                    : front == pause ? Click(pause, "resume")
                    : front == hud ? Click(hud, "pause")
                    : front == select && Click(select, "back");
            case Key.H:
                return front == hud && Click(hud, "hint");
            case Key.P:
                return front == pause ? Click(pause, "resume") : front == hud && Click(hud, "pause");
            case Key.N:
                return front == hud && Click(hud, "new");
            default:
                return false;
        }
    }

    // Presses the panel's shown button of that name as a tap would; false when there is none.
    private bool Click(GameObject panel, string name)
    {
        foreach (var (n, button) in map.Buttons)
        {
            if (n == name && button.ActiveInHierarchy && Under(button, panel) && button.GetComponent<UIButton>() is { } b)
            {
                b.Click();
                return true;
            }
        }

        return false;
    }

    private static bool Under(GameObject o, GameObject panel)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == panel)
            {
                return true;
            }
        }

        return false;
    }
}
