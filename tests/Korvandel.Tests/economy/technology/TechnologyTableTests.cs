namespace Korvandel.Tests.economy;

public class TechnologyTableTests
{
    // A plain building row; tests change the cells they are about.
    private static readonly string[] Plain =
    [
        "tower", "4001", "120", "Building", "3", "10", "5", "2", "True", "", "", "",
        "200", "50", "8", "2", "20", "50", "1", "1000", "30", "500", "-1", "1000|1000",
        "12000", "100", "15", "6", "7000", "3000", "2",
    ];

    /// <summary>
    /// Works on a copy, so the shared Plain row stays unchanged for the next test. Changes apply in
    /// order, so the last one for a column wins; a column above 30 throws, as the row has 31 cells.
    /// </summary>
    internal static List<string> Row(params (int Column, string Text)[] changes)
    {
        var row = Plain.ToList();
        foreach (var (column, text) in changes)
            row[column] = text;
        return row;
    }

    private static TechnologyTable Parse(params List<string>[] rows) => TechnologyTable.Parse(rows.ToList(), []);

    [Fact]
    public void A_row_becomes_a_record_an_attribute_row_a_refund_and_a_limit()
    {
        // In column 9 a hyphen parts the requirements and a bar parts the id, number and item flag
        // of each, giving two here. In columns 10 and 11 the bar parts a plain list, and its empty
        // pieces are dropped: "4002||nengliangjieshou|" gives two ids.
        var table = Parse(Row((9, "mine|2|False-crystal|1|True"), (10, "4002||nengliangjieshou|"), (11, "4000")));

        var r = table.records["tower"];
        Assert.Equal(("Prefabs/LoadBuilding/4001", "icon_tower", TechnologyType.Building), (r.templateId, r.iconName, r.technologyType));
        Assert.Equal((120, 3, 10, 5, 2, true, 7000, 3000), (r.buildOrResearchFrameCount, r.maxLevel, r.costGold, r.costIron, r.costElectric, r.isWorldTechnology, r.fixGold1000, r.fixIron1000));
        Assert.Equal(["4002", "nengliangjieshou"], r.hasTechnologys);
        Assert.Equal(["4000"], r.replaceTechnologys);
        Assert.Equal(2, r.needTechnologys.Length);
        Assert.Equal(("mine", 2, false), (r.needTechnologys[0].id, r.needTechnologys[0].levelOrNum, r.needTechnologys[0].isItem));
        Assert.Equal(("crystal", 1, true), (r.needTechnologys[1].id, r.needTechnologys[1].levelOrNum, r.needTechnologys[1].isItem));

        var s = table.states["tower"];
        Assert.Equal((200, 50, 20, 50, 1, 1000, 30, 500, -1, 12000, 100),
            (s.max_blood, s.blood_recover.i, s.attackSpeed, s.crits.i, s.attackCount, s.attackPersentToFly, s.defenceByPersent.i, s.critsDamageUpPersent.i, s.maxHarm, s.attackRange.i, s.ignodeDefencePersent.i));
        // Whole numbers of the table are kept as thousandths over 1000.
        Assert.Equal((8000L, 1000L, 2000L, 1000L), (s.damage.nom, s.damage.den, s.defence.nom, s.defence.den));
        // Column 23 holds both parts of a fraction, taken as written without the scaling by 1000
        // that damage and defence get.
        Assert.Equal((1000L, 1000L), (s.maxHarmPersent.nom, s.maxHarmPersent.den));
        Assert.Equal((15, 6), (table.sells["tower"].gold, table.sells["tower"].iron));
        Assert.Equal(2, table.limits["tower"]);
    }

    [Fact]
    public void An_empty_requirement_cell_is_none_and_a_later_row_replaces_an_earlier_one()
    {
        // The first two rows share the id "tower", so cost 99 and limit 0 must replace 10 and 2;
        // the third has its own id and stays beside them.
        var table = Parse(Row((5, "10")), Row((5, "99"), (30, "0")), Row((0, "other"), (3, "Technology")));

        Assert.Empty(table.records["tower"].needTechnologys);
        Assert.Equal(99, table.records["tower"].costGold);
        // Every row has a limit entry, 0 included.
        Assert.Equal(0, table.limits["tower"]);
        Assert.Equal(TechnologyType.Technology, table.records["other"].technologyType);
    }

    /// <summary>
    /// Column to change, text to put there, and column the error must name. The two agree in each
    /// case, so the fault is reported at the cell itself.
    /// </summary>
    public static TheoryData<int, string, int> BadCells => new()
    {
        { 3, "Tower", 3 },                       // not a member of the type
        { 3, "", 3 },
        { 1, "x", 1 },
        { 5, "1.5", 5 },
        { 8, "yes", 8 },
        { 9, "mine|2", 9 },                      // a piece needs three sub-values
        { 9, "mine|2|False-", 9 },               // every piece is kept, so an empty one is a fault
        { 9, "mine|two|False", 9 },
        { 9, "mine|2|maybe", 9 },
        { 13, "0.5", 13 },
        { 23, "1000", 23 },
        { 30, "", 30 },
        { 0, "", 0 },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_bad_cell_names_the_table_the_row_and_the_column(int column, string text, int expectedColumn)
    {
        var e = Assert.Throws<TableException>(() => Parse(Row((0, "first")), Row((column, text))));
        Assert.Equal(("cfg_Technology.csv", 3, expectedColumn, TechnologyTable.Columns[expectedColumn]), (e.Table, e.Line, e.Column, e.ColumnName));
        Assert.Contains("line 3", e.Message);
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(32, 31)]
    public void A_row_with_another_number_of_columns_is_refused(int cells, int column)
    {
        // A full row has cells 0 to 30. The column reported is the first index that is missing or
        // surplus: 30 for a row of 30 cells, 31 for one of 32. The row id can still be given, as
        // column 0 is present in both.
        var row = Row();
        while (row.Count > cells) row.RemoveAt(row.Count - 1);
        while (row.Count < cells) row.Add("0");

        var e = Assert.Throws<TableException>(() => Parse(row));
        Assert.Equal((2, column, "tower"), (e.Line, e.Column, e.RowId));
    }

    [Fact]
    public void The_power_table_gives_electricity_per_id_and_names_a_bad_cell()
    {
        var table = TechnologyTable.Parse([], [["plant", "20"], ["big", "35"]]);
        Assert.Equal(35, table.power["big"]);

        var e = Assert.Throws<TableException>(() => TechnologyTable.Parse([], [["plant", "lots"]]));
        Assert.Equal(("cfg_PowerPlant.csv", 1), (e.Table, e.Column));
    }
}
