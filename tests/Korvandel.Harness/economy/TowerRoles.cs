namespace Korvandel.Tests.economy;

/// <summary>
/// The towers the scripted players build, chosen by what they are for and never by price, so a tower added to a
/// build list changes none of their choices.
/// </summary>
internal static class TowerRoles
{
    /// <summary>The gun tower: one target at a time, hit at once; the first tower of every build list that has towers.</summary>
    public const string Gun = "4001";

    /// <summary>The record of a tower the empty cell's build list offers, or none when the list leaves it out.</summary>
    public static TechnologyTreeBlock? Offered(string id)
    {
        var tech = Technology.GetInstance();
        var list = tech.GetTechnology(UIWorldControl.ItemsBuild)?.hasTechnologys ?? [];
        return Array.IndexOf(list, id) >= 0 ? tech.GetTechnology(id) : null;
    }
}
