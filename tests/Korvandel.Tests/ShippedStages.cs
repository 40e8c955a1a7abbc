namespace Korvandel.Tests;

/// <summary>Every stage the game ships, as the rows of a theory.</summary>
public static class ShippedStages
{
    public static TheoryData<int> All
    {
        get
        {
            var rows = new TheoryData<int>();
            for (int n = 1; n <= GenKit.Stages.Count; n++)
                rows.Add(n);
            return rows;
        }
    }
}
