/// <summary>Start positions of the four player slots on each stage, in thousandths.</summary>
public static class BirthPosition
{
    /// <summary>Indexed by stage number minus 1, then by player slot 0 to 3.</summary>
    public static readonly VInt3[][] position_Stage =
    [
        [P(198000, 201000), P(202000, 201000), P(198000, 198000), P(202000, 198000)],
        [P(166000, 38000), P(164000, 38000), P(168000, 38000), P(162000, 38000)],
        [P(24000, 99000), P(29000, 89000), P(89000, 89000), P(89000, 31000)],
        [P(55000, 26000), P(60000, 26000), P(65000, 26000), P(70000, 26000)],
        [P(330000, 43000), P(332000, 43000), P(334000, 43000), P(336000, 43000)],
    ];

    private static VInt3 P(int x, int z) => new VInt3(x, GameData.baseMapHeight, z);
}
