using Klondike.Solver;

namespace Klondike.Tests.Solver;

/// <summary>The table of positions making room when full: what it forgets, and what it must keep.</summary>
public class PositionTableTests
{
    private static UInt128 Key(int i) => new((ulong)i * 0x9E3779B97F4A7C15UL, (ulong)i * 0xBF58476D1CE4E5B9UL + 1);

    [Fact]
    public void A_full_table_keeps_the_lines_and_the_positions_come_to_lately_and_forgets_the_rest()
    {
        const int most = 1000;
        var table = new PositionTable(16, most);
        try
        {
            // 0..99 stay on lines (of two searches); 100..449 are searched to their end early and never come to
            // again; 450..499 are searched to their end early and come to again after the table ages.
            for (var i = 0; i < 500; i++) Assert.Equal(PositionTable.Visit.New, table.Enter(Key(i), i % 2));
            for (var i = 100; i < 500; i++) table.Finish(Key(i), i % 2);
            // Half-way: everything held so far ages.
            for (var i = 500; i < 700; i++) table.Enter(Key(i), 0);
            for (var i = 450; i < 500; i++) Assert.Equal(PositionTable.Visit.Done, table.Enter(Key(i), 0));
            for (var i = 700; i < most; i++) table.Enter(Key(i), 0);

            Assert.Equal(1, table.Forgotten);
            Assert.True(table.Count < most, $"{table.Count} held after making room");
            for (var i = 0; i < 100; i++) Assert.Equal(PositionTable.Visit.OwnLine, table.Enter(Key(i), i % 2));
            for (var i = 450; i < 500; i++) Assert.Equal(PositionTable.Visit.Done, table.Enter(Key(i), 0));
            for (var i = 500; i < most; i++) Assert.Equal(PositionTable.Visit.OwnLine, table.Enter(Key(i), 0));
            // Forgotten: a search coming to one searches it again.
            for (var i = 100; i < 450; i++) Assert.Equal(PositionTable.Visit.New, table.Enter(Key(i), 1));
        }
        finally
        {
            table.Release();
        }
    }

    [Fact]
    public void A_table_whose_every_position_is_recent_forgets_all_that_are_on_no_line()
    {
        const int most = 1000;
        var table = new PositionTable(16, most);
        try
        {
            for (var i = 0; i < 600; i++) table.Enter(Key(i), 0);
            for (var i = 10; i < 600; i++) table.Finish(Key(i), 0);
            // After ageing, every old position is come to again: none is old when the table fills.
            for (var i = 0; i < 600; i++) table.Enter(Key(i), 0);
            for (var i = 600; i < most; i++) table.Enter(Key(i), 0);

            Assert.Equal(1, table.Forgotten);
            for (var i = 0; i < 10; i++) Assert.Equal(PositionTable.Visit.OwnLine, table.Enter(Key(i), 0));
            for (var i = 600; i < most; i++) Assert.Equal(PositionTable.Visit.OwnLine, table.Enter(Key(i), 0));
            for (var i = 10; i < 600; i++) Assert.Equal(PositionTable.Visit.New, table.Enter(Key(i), 0));
        }
        finally
        {
            table.Release();
        }
    }
}
