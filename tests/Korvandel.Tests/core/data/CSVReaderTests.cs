/*
 * Pins down the table text format and the strict conversion of its cells. Parse drops the first
 * line as the header and splits the rest into rows of raw strings; the To methods then turn single
 * cells into values, using "|" inside a cell for compound ones. A cell that does not fit throws
 * FormatException instead of falling back to a default.
 */
using System.Numerics;

namespace Korvandel.Tests.core.data;

public class CSVReaderTests
{
    /// <summary>
    /// An empty line ends the table, so rows after it are lost, while a line holding one space is
    /// an ordinary row. Cells are not trimmed, and "////" stands for a comma within a cell.
    /// </summary>
    public static TheoryData<string, string[][]> Tables => new()
    {
        { "h\n1,2\n3,4", [["1", "2"], ["3", "4"]] },
        { "h\r\n1,2\r\n3,4\r\n", [["1", "2"], ["3", "4"]] },
        { "h\n1,2\n\n3,4", [["1", "2"]] },
        { "h\na////b,c", [["a,b", "c"]] },
        { "h\n1,,2", [["1", "", "2"]] },
        { "h\n \n1", [[" "], ["1"]] },
        { "h\n 1 , x", [[" 1 ", " x"]] },
        { "header only", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void ParsesTheTableFormat(string text, string[][] expected)
    {
        var rows = CSVReader.Parse(text);
        Assert.Equal(expected.Length, rows.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], rows[i]);
    }

    [Fact]
    public void ConvertsCells()
    {
        Assert.Equal(-42, CSVReader.ToInt("-42"));
        Assert.Equal(7, CSVReader.ToInt("+7"));
        Assert.Equal(2.5f, CSVReader.ToFloat("2.5"));
        Assert.Equal(-0.25f, CSVReader.ToFloat("-.25"));
        Assert.True(CSVReader.Tobool("TRUE"));
        Assert.False(CSVReader.Tobool("false"));
        Assert.Equal(250, CSVReader.ToVInt("250").i);
        var f = CSVReader.ToVFactor("3|4");
        Assert.Equal((3L, 4L), (f.nom, f.den));
        var g = CSVReader.ToVFactor("2|4"); // kept unreduced
        Assert.Equal((2L, 4L), (g.nom, g.den));
        Assert.Equal(new Vector3(1f, -2.5f, 0.125f), CSVReader.ToVector3("1|-2.5|0.125"));
        Assert.Equal(TechnologyType.Building, CSVReader.ToEnum<TechnologyType>("Building"));
        Assert.Equal(TechnologyType.Building, CSVReader.ToEnum<TechnologyType>("1"));
        Assert.Equal(CharacterSide.FlyTool, CSVReader.ToEnum<CharacterSide>("8"));
        Assert.Equal(new Vector4(0.5f, 1f, 0f, 0.25f), CSVReader.ToColor("0.5|1|0|0.25"));
    }

    /// <summary>
    /// Leading spaces are refused, although int.Parse accepts them by default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" 1")]
    [InlineData("1.5")]
    [InlineData("1,000")]
    [InlineData("abc")]
    public void RejectsCellsThatAreNotIntegers(string cell)
    {
        var e = Assert.Throws<FormatException>(() => CSVReader.ToInt(cell));
        Assert.Contains("\"" + cell + "\"", e.Message);
    }

    [Fact]
    public void RejectsOtherBadCells()
    {
        Assert.Throws<FormatException>(() => CSVReader.ToFloat("1,5"));
        Assert.Throws<FormatException>(() => CSVReader.Tobool("yes"));
        Assert.Throws<FormatException>(() => CSVReader.ToVFactor("3"));
        Assert.Throws<FormatException>(() => CSVReader.ToVector3("1|2"));
        // Enum names are case-sensitive, numbers must be defined members, and comma lists, which
        // Enum.Parse would combine, are refused.
        Assert.Throws<FormatException>(() => CSVReader.ToEnum<TechnologyType>("building"));
        Assert.Throws<FormatException>(() => CSVReader.ToEnum<TechnologyType>("7"));
        Assert.Throws<FormatException>(() => CSVReader.ToEnum<CharacterSide>("2"));
        Assert.Throws<FormatException>(() => CSVReader.ToEnum<TechnologyType>("Building, Item"));
    }
}
