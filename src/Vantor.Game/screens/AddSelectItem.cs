/*
 * Fills the level table in one CreateTable call, cloning the cell template under this object and
 * keeping each clone's ItemUnit in creation order.
 */
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>Builds the level table: row × col clones of the cell template, laid out by the grid on this object.</summary>
public sealed class AddSelectItem : Behaviour
{
    public Template item = null!;
    public int row = 25;
    public int col = 4;
    public ItemUnit[] listUnit = [];

    /// <summary>
    /// Next free slot of listUnit; it is not set back, so CreateTable fits one call per instance.
    /// </summary>
    private int count;

    public void CreateTable()
    {
        listUnit = new ItemUnit[row * col];
        for (var i = 0; i < col; i++)
        {
            for (var j = 0; j < row; j++)
            {
                AddItem();
            }
        }
    }

    private void AddItem()
    {
        var clone = item.Clone(Vector3.Zero, Quaternion.Identity);
        clone.Transform.SetParent(Transform, true);
        // Set after parenting, so the cell ends at scale one relative to this object.
        clone.Transform.LocalScale = Vector3.One;
        var unit = clone.Transform.Children[0].GameObject.GetComponent<ItemUnit>()
            ?? throw new InvalidOperationException("The level cell template needs an ItemUnit on its first child.");
        listUnit[count] = unit;
        // One above the slot: 25 × 4 cells fill slots 0 to 99, numbered 1 to 100.
        unit.index = count + 1;
        count++;
    }
}
