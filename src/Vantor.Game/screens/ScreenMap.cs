using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// Which panels and buttons the screens have, by the names the play scripts and tests use.
/// </summary>
public sealed class ScreenMap : Behaviour
{
    private readonly List<(string Name, GameObject Panel)> panels = new();
    private readonly List<(string Name, GameObject Button)> buttons = new();

    /// <summary>Panels in the order they were built.</summary>
    public IReadOnlyList<(string Name, GameObject Panel)> Panels => panels;

    public IReadOnlyList<(string Name, GameObject Button)> Buttons => buttons;

    public void AddPanel(string name, GameObject panel) => panels.Add((name, panel));

    public void AddButton(string name, GameObject button) => buttons.Add((name, button));

    /// <summary>The order panels are listed in, from the back of the game to its end.</summary>
    public static readonly string[] Order = ["home", "select", "hud", "pause", "ask-new", "ask-exit", "win", "lose", "controls", "help"];

    /// <summary>The names of the panels shown now, in listing order.</summary>
    public IEnumerable<string> Shown() =>
        panels.Where(p => p.Panel.ActiveInHierarchy).Select(p => p.Name).OrderBy(n => Array.IndexOf(Order, n));

    /// <summary>The shown button of that name nearest the front, or null.</summary>
    public GameObject? ShownButton(string name)
    {
        GameObject? found = null;
        foreach (var (n, button) in buttons)
        {
            if (n == name && button.ActiveInHierarchy)
            {
                found = button;
            }
        }

        return found;
    }
}
