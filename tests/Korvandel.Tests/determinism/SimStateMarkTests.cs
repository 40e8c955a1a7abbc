using System.Reflection;
using Korvandel.Tests.architecture;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Every field of a simulated type is decided: compared across peers ([SimState]), or not
/// ([NotSimState] with the reason), or drawn only (named rander_). A new field forces the choice.
/// </summary>
public class SimStateMarkTests
{
    /// <summary>The kinds whose every field must be decided, one reason a row. A type with any mark is decided whole as well.</summary>
    private static readonly (Type Kind, string Why)[] Simulated =
    [
        (typeof(LockStepBehaviour), "steps once per logic frame"),
        (typeof(Pool_Base), "pooled records: entity records and queued events live across frames"),
        (typeof(Player), "a player's resources, bag and bonuses"),
        (typeof(BaseObject), "an entity's logic transform"),
        (typeof(CharacterState), "a unit's attributes"),
        (typeof(CharacterStateBase), "a unit's own attribute record"),
        (typeof(CharacterStateUp), "a unit's or a player's bonus record"),
        (typeof(CharacterStateCaculate), "the values derived from the attribute records"),
    ];

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly |
                                          BindingFlags.Instance | BindingFlags.Static;

    public static IEnumerable<Type> SimulatedTypes() =>
        SimStateMembers.Game.GetTypes().Where(t => Simulated.Any(k => k.Kind.IsAssignableFrom(t)) || SimStateMembers.HasAnyMark(t));

    /// <summary>Each field of the type (not of its bases) that is neither marked nor drawn-only, with where it is declared.</summary>
    public static IEnumerable<string> Undecided(Type type)
    {
        foreach (var f in type.GetFields(Declared))
        {
            if (f.IsLiteral || f.Name.StartsWith("rander_", StringComparison.Ordinal) || IsCompilerMade(f))
                continue;
            bool sim = SimStateMembers.IsSim(f), notSim = SimStateMembers.IsNotSim(f);
            if (sim != notSim && (sim || !string.IsNullOrWhiteSpace(SimStateMembers.NotSimReason(f))))
                continue;
            string name = SimStateMembers.BackingProperty(f)?.Name ?? f.Name;
            string where = GameSources.WhereMember(type, name);
            if (sim && notSim)
                yield return $"{type.FullName}.{name} ({where}) is marked both [SimState] and [NotSimState]";
            else if (!sim && !notSim)
                yield return $"{type.FullName}.{name} ({where}) is not decided: mark it [SimState] when every peer must hold " +
                             "the same value after a logic frame, [NotSimState(\"why\")] when it is drawn, cached, pooled " +
                             "bookkeeping or a scene reference, or name it rander_ when only drawing reads it";
            else
                yield return $"{type.FullName}.{name} ({where}) is [NotSimState] without a reason";
        }
    }

    // Hidden fields the compiler adds (other than an auto-property's, which follows its property).
    private static bool IsCompilerMade(FieldInfo f) =>
        f.Name.StartsWith('<') && SimStateMembers.BackingProperty(f) == null;

    [Fact]
    public void EveryFieldOfASimulatedTypeIsDecided()
    {
        var problems = SimulatedTypes().SelectMany(Undecided).ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

#pragma warning disable CS0649 // read only by reflection
    private sealed class Fixture : Pool_Base
    {
        [SimState] public int counted;
        public int forgotten;
        [NotSimState("")] public int unexplained;
        public float rander_drawn;
    }
#pragma warning restore CS0649

    [Fact]
    public void AnUndecidedFieldIsNamedWithItsType()
    {
        var problems = Undecided(typeof(Fixture)).ToList();
        Assert.Collection(problems,
            p => Assert.StartsWith(typeof(Fixture).FullName + ".forgotten (", p),
            p => Assert.Contains(".unexplained (", p));
        // The base's own fields are decided in the game.
        Assert.Empty(Undecided(typeof(Pool_Base)));
        Assert.Contains(typeof(Character), SimulatedTypes());
    }

    [Fact]
    public void AFieldIsFoundInItsFile()
    {
        Assert.Matches(@"^src/Korvandel/units/entities/BaseObject\.cs:\d+$", GameSources.WhereMember(typeof(BaseObject), "logicPosition"));
    }
}
