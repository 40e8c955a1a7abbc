namespace Korvandel.Tests.economy;

/// <summary>
/// What the defence player does between fights: the builder's work (mines dug, towers beside the
/// path raised level by level, repairs).
/// </summary>
public sealed partial class DefenceBot
{
    private readonly NewcomerBot builder = new(upgrades: true);

    private bool Spend() => builder.Spend();
}
