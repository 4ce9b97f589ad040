/*
 * Feeds variations of a complete positions table through PositionTable.Parse and Check and
 * compares the collected errors. Table builds a text with every position open, then swaps in the
 * rows a case needs. Parse and Check add to the caller's list, so one list shows the errors of
 * both steps.
 */
using Orvane.Scripting.Generator;

namespace Orvane.Scripting.Tests;

/// <summary>The generator's check of the bindings against the readable table of positions.</summary>
public sealed class PositionTableTests
{
    private static string Table(params string[] changed)
    {
        var rows = Enumerable.Range(1, PositionTable.Size).Select(p => $"| {p} | open | nothing yet |").ToList();
        foreach (var row in changed)
        {
            // Splitting "| 5 | Ns.A | a |" leaves an empty piece before the first bar, so the
            // position is piece 1; positions start at 1, hence row index 4.
            var position = int.Parse(row.Split('|', StringSplitOptions.TrimEntries)[1]);
            rows[position - 1] = row;
        }

        return "| Position | Bound type | Stands for |\n|---|---|---|\n" + string.Join("\n", rows);
    }

    public static TheoryData<string, (int, string)[], string?> Cases => new()
    {
        { Table("| 5 | Ns.A | a |"), [(5, "Ns.A")], null },
        { Table("| 5 | Ns.A | a |"), [], "position 5 (Ns.A) is listed in positions.md but not bound" },
        { Table("| 5 | Ns.A | a |"), [(5, "Ns.B")], "Ns.B is bound at position 5, which positions.md gives to Ns.A in Orvane.Game" },
        { Table(), [(7, "Ns.C")], "Ns.C is bound at position 7, which positions.md lists as open" },
        { Table("| 9 | open |  |"), [], "positions.md line 11: open position 9 gives no reason" },
        { Table("| 5 | Ns.A [HotFix] | a |"), [(5, "Ns.A")], "Ns.A is bound at position 5, which positions.md gives to Ns.A in HotFix" },
        { Table().Replace("| 12 | open | nothing yet |\n", string.Empty), [], "positions.md: position 12 is missing (bind it or mark it open with a reason)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bindings_and_the_table_must_agree_on_every_position(string table, (int, string)[] bindings, string? error)
    {
        var errors = new List<string>();
        PositionTable.Parse(table, errors).Check("Orvane.Game", bindings, errors);

        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void A_row_of_another_assembly_is_left_to_that_assembly()
    {
        var errors = new List<string>();
        var table = PositionTable.Parse(Table("| 88 | M.Bag [HotFix] | bag |"), errors);

        // The same parsed table serves both checks; the list is still empty before the second, so
        // the one error comes from HotFix.
        table.Check("Orvane.Game", [], errors);
        Assert.Empty(errors);
        table.Check("HotFix", [], errors);
        Assert.Equal(["position 88 (M.Bag) is listed in positions.md but not bound"], errors);
    }
}
