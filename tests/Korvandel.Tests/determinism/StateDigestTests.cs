/*
 * Checks the digest text and the quick hash against small worlds built with UnitsWorld. The nested
 * components carry marked and unmarked members and are attached to a unit's scene object, so they
 * reach the digest by their attributes alone. One test reads the text, one follows the hash
 * through single changes, and one expects an error for a value that cannot be written.
 */
using GameEvent;
using Korvandel.Tests.units;

namespace Korvandel.Tests.determinism;

/// <summary>New state reaches the digest by its marks alone, wherever it lives.</summary>
public class StateDigestTests
{
    /// <summary>A part a later feature might add to an entity: marked, and never named in the digest's code.</summary>
    public sealed class Charger : Component
    {
        [SimState] public int charge = 7;
        [SimState] public Character? aim;
        [NotSimState("drawn")] public int glow = 3;
    }

    /// <summary>
    /// Has no members, so there is nothing marked for the digest to write.
    /// </summary>
    public sealed class Unformatted
    {
    }

    public sealed class Holder : Component
    {
        /// <summary>
        /// Set from the start, so adding a Holder to a unit is enough to make Take fail.
        /// </summary>
        [SimState] public Unformatted? what = new();
    }

    [Fact]
    public void MarkedPartsQueuedEventsAndReferencesAreWrittenByName()
    {
        using var world = new UnitsWorld();
        var hero = UnitsWorld.Add(CharacterSide.Friend, 1000, 1000, owner: 2, name: "hero");
        var foe = UnitsWorld.Add(CharacterSide.Enemy, 5000, 1000);
        // The foe is expected as a reference, its entity id and aliveId, and not as a copy of its
        // own fields.
        hero.sceneObject!.AddComponent<Charger>().aim = foe;
        var events = StateEventManager.GetInstance();
        var deferred = events.pool.Get<StateEvent_MoveByDir>();
        deferred.Set(hero.id, new VInt2(0, 1000), false);
        events.AddToNext(deferred);
        try
        {
            var digest = StateDigest.Take();
            Assert.Contains($"entity[{hero.id}].Charger.charge=7\n", digest);
            Assert.Contains($"entity[{hero.id}].Charger.aim=entity[{foe.id}]@{foe.aliveId}\n", digest);
            Assert.DoesNotContain("glow", digest);
            // A Friend's unit is the local player's on its owner's peer: both read as My.
            Assert.Contains($"entity[{hero.id}].characterSide=My\n", digest);
            Assert.Contains("StateEventManager.stateList_Next[0]=StateEvent_MoveByDir\n", digest);
            Assert.Contains($"StateEventManager.stateList_Next[0].performerId={hero.id}\n", digest);
            Assert.Contains("StateEventManager.stateList_Next[0].dir=0,1000\n", digest);
            // The values-only form must equal the values picked out of the full text, which ties
            // the two outputs together.
            Assert.Equal(DigestWriter.ValuesOf(digest), StateDigest.TakeValues());
        }
        finally
        {
            // Runs even when an assertion throws, so the event queued here does not stay with the
            // shared manager.
            events.Reset();
        }
    }

    [Fact]
    public void TheQuickHashFollowsMarkedValuesOnly()
    {
        using var world = new UnitsWorld();
        var hero = UnitsWorld.Add(CharacterSide.Friend, 1000, 1000, owner: 2, name: "hero");
        var foe = UnitsWorld.Add(CharacterSide.Enemy, 5000, 1000);
        var charger = hero.sceneObject!.AddComponent<Charger>();
        // The baseline, with charge 7 and no aim. Restoring both values later must bring back this
        // same hash, so it depends on the present state and not on the changes that led there.
        ulong before = DigestHash.Take();
        charger.glow = 4;
        Assert.Equal(before, DigestHash.Take());
        charger.charge = 8;
        ulong charged = DigestHash.Take();
        Assert.NotEqual(before, charged);
        charger.aim = foe;
        Assert.NotEqual(charged, DigestHash.Take());
        charger.aim = null;
        charger.charge = 7;
        Assert.Equal(before, DigestHash.Take());
        // Friend on one peer is My on its owner's: the same unit, the same hash.
        hero.characterSide = CharacterSide.My;
        Assert.Equal(before, DigestHash.Take());
    }

    [Fact]
    public void AMarkedValueWithoutAFormatIsNamed()
    {
        using var world = new UnitsWorld();
        var unit = UnitsWorld.Add(CharacterSide.Enemy, 1000, 1000);
        unit.sceneObject!.AddComponent<Holder>();
        var e = Assert.Throws<InvalidOperationException>(StateDigest.Take);
        // The message has to give the full path to the member, entity, component and field, so the
        // missing format can be found from the error alone.
        Assert.StartsWith($"entity[{unit.id}].Holder.what: a Unformatted has no [SimState] members", e.Message);
    }
}
