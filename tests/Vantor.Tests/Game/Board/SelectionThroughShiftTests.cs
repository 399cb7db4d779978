using Vantor.Game.Board;

namespace Vantor.Tests.Game.Board;

/// <summary>The selection and the highlight agree while tiles close up after a match.</summary>
public sealed class SelectionThroughShiftTests
{
    // The hinted pair a-a is matched; under the rule, the tile b that stood two cells on slides
    // into the first hinted cell, and is tapped while it slides and the a tiles still vanish.
    public static TheoryData<int, string[], (int R, int C)> Shifts => new()
    {
        { 2, ["aabb"], (1, 1) },
        { 4, ["a", "a", "b", "b"], (1, 1) },
        { 3, ["cbaa", "dd.."], (1, 4) },
        { 5, ["c.", "b.", "ad", "ad"], (4, 1) },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void A_tile_tapped_as_it_slides_into_a_hinted_cell_stays_selected_and_lit_and_slides_on(int rule, string[] layout, (int R, int C) into)
    {
        var f = BoardFixture.Build(layout);
        f.Board.checkType = rule;
        f.Board.Find();
        var (h0, h1) = (f.Board.found0!.Value, f.Board.found1!.Value);
        f.Tap(h0.R, h0.C);
        f.Tap(h1.R, h1.C);
        f.Frames(3);

        var moving = f.TileAt(into.R, into.C);
        Assert.True(moving.isMoving);
        Assert.Equal('b', moving.index);
        var before = moving.Transform.LocalPosition;
        f.Tap(into.R, into.C);

        // Not put onto its cell at once (over the vanishing tile): it slides on from where it was.
        Assert.Equal(before, moving.Transform.LocalPosition);
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.Equal(new Vec2(into.R, into.C), f.Board.pos1);
            Assert.True(moving.stateBGRender.Enabled, $"the selected tile lost its highlight in frame {frame}");
            f.Frames(1);
        }

        f.Seconds(3);
        Assert.Equal(f.CellPosition(into.R, into.C).X, moving.Transform.LocalPosition.X, 4);
        Assert.Equal(f.CellPosition(into.R, into.C).Z, moving.Transform.LocalPosition.Z, 4);
        Assert.True(moving.stateBGRender.Enabled);
        Assert.Equal(new Vec2(into.R, into.C), f.Board.pos1);
    }

    [Fact]
    public void A_hinted_tile_matched_with_another_partner_takes_the_hint_off_its_own_partner()
    {
        var f = BoardFixture.Build("aaa.", "bb..");
        f.Board.checkType = 1;
        f.Board.Find();
        Assert.Equal((new Vec2(1, 1), new Vec2(1, 2)), (f.Board.found0!.Value, f.Board.found1!.Value));
        var partner = f.TileAt(1, 2);

        f.Tap(1, 1);
        f.Tap(1, 3);
        Assert.True(f.TileAt(1, 3).isDie());
        f.Seconds(0.3f);
        Assert.False(partner.stateBGRender.Enabled);
        Assert.Null(f.Board.found0);

        f.Tap(2, 1);
        f.Tap(2, 1);
        Assert.False(partner.stateBGRender.Enabled);
        Assert.False(f.TileAt(2, 1).stateBGRender.Enabled);
    }
}
