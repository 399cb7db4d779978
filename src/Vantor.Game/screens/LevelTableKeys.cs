using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// The arrows on the level table: Left and Right step to the previous and next level (across
/// the end of a row), Up and Down a whole row of <see cref="columns"/>. A locked or missing cell
/// is not a step: the focus stays.
/// </summary>
public sealed class LevelTableKeys : Behaviour
{
    public SelectLevelScript screen = null!;
    public FocusScope scope = null!;
    public int columns = 5;

    public override bool OnKeyDown(Key key)
    {
        var step = key switch
        {
            Key.Left => -1,
            Key.Right => 1,
            Key.Up => -columns,
            Key.Down => columns,
            _ => 0,
        };
        if (step == 0 || FocusScope.Current(GameObject.Scene) != scope)
        {
            return false;
        }

        var cells = screen.listUnit;
        var at = Array.FindIndex(cells, c => c.GetComponent<UIButton>() == scope.Focused);
        if (at < 0)
        {
            // Nothing focused yet: the scope starts where it starts.
            return false;
        }

        var next = at + step;
        if (next >= 0 && next < cells.Length && cells[next].GetComponent<UIButton>() is { Focusable: true } button)
        {
            scope.Move(button);
        }
        else
        {
            GameObject.Scene.Input.FocusVisible = true;
        }

        return true;
    }
}
