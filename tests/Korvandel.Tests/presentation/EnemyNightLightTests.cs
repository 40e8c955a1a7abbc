/*
 * Checks that a boost set through EnemyNightLight scales the colour of an enemy's body at night
 * and is undone by day, both for an enemy attached at night and for one prepared by day and
 * attached later.
 */
namespace Korvandel.Tests.presentation;

public class EnemyNightLightTests
{
    /// <summary>
    /// Brightened is twice Own in each channel, to match the boost of 2; the values are binary
    /// fractions, so the exact comparisons hold.
    /// </summary>
    private static readonly Color Own = new(0.25f, 0.5f, 0.125f);
    private static readonly Color Brightened = new(0.5f, 1f, 0.25f);

    private static (GameObject Enemy, MeshRenderer Part) Enemy()
    {
        var enemy = new GameObject("Enemy");
        var part = new GameObject("Body", enemy.Transform).AddComponent<MeshRenderer>();
        part.color = Own;
        return (enemy, part);
    }

    [Fact]
    public void AnEnemyFirstSeenAtNightIsBrightenedAtOnceAndTakesItsOwnColoursBackByDay()
    {
        using var host = new HeadlessHost();
        EnemyNightLight.SetBoost(2f);
        var (spawned, part) = Enemy();
        EnemyNightLight.Attach(spawned);
        Assert.Equal(Brightened, part.color);

        // Built ahead by day, it shows the night's light once it spawns.
        EnemyNightLight.SetBoost(1f);
        var (ahead, early) = Enemy();
        EnemyNightLight.Prepare(ahead);
        Assert.Equal(Own, early.color);
        EnemyNightLight.SetBoost(2f);
        EnemyNightLight.Attach(ahead);
        Assert.Equal(Brightened, early.color);

        EnemyNightLight.SetBoost(1f);
        Assert.Equal((Own, Own), (part.color, early.color));
    }
}
