/*
 * Tests two kinds of timed change: clips that a ClipPlayer writes onto named parts, and tweens
 * that move a value over time. Some tests start a clip or tween and step the host, so the frame
 * loop moves time on; others call Sample or Advance and pick the time themselves. Several sampling
 * tests change names, parents or poses between samples, because a player that reuses what it found
 * or wrote before must still leave the parts as the tracks say now. Expected values come from
 * linear blends between two keys, or from the track's own Sample where exact bits count.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public class ClipAndTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the clip Open with its keys spaced so that one moment tells the tracks apart: at 0.75
    /// s the scale has reached 1, Star has been shown since 0.5 s, and its alpha is halfway at 0.5.
    /// Star starts inactive, so the clip must reach a part that is switched off.
    /// </summary>
    private static ClipPlayer Player(GameObject go)
    {
        var player = go.AddComponent<ClipPlayer>();
        var child = new GameObject("Star", go.Transform);
        child.SetActive(false);
        child.AddComponent<Image>();
        player.clips.Add(new AnimClip
        {
            name = "Open",
            length = 1,
            tracks =
            {
                new ClipTrack { property = ClipProperty.LocalScale, keys = { new(0, Vector4.Zero), new(0.5f, Vector4.One) } },
                new ClipTrack { path = "Star", property = ClipProperty.Active, keys = { new(0, Vector4.Zero), new(0.5f, Vector4.One) } },
                new ClipTrack { path = "Star", property = ClipProperty.Alpha, keys = { new(0.5f, Vector4.Zero), new(1, Vector4.One) } },
            },
            events = { new ClipEvent(0.25f, "Ding") },
        });
        return player;
    }

    [Fact]
    public void ClipAnimatesChildrenRaisesEventsAndEnds()
    {
        var go = new GameObject("Win");
        var player = Player(go);
        var log = new List<string>();
        player.EventRaised += e => log.Add("event " + e);
        player.Finished += c => log.Add("end " + c);
        player.Play("Open");
        _host.Step(0.25f);
        // Halfway to the scale key at 0.5 s, hence 0.5. Star's second Active key lies at the same
        // 0.5 s and must not switch it on early, while the event at 0.25 s falls right on this
        // step and is already due.
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        Assert.False(go.Transform.Find("Star")!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "event Ding" }, log);

        _host.Step(2, 0.25f);
        var star = go.Transform.Find("Star")!.GameObject;
        Assert.True(star.ActiveSelf);
        Assert.Equal(0.5f, star.GetComponent<Image>()!.Color.A, 3);
        Assert.True(player.IsPlaying);
        // 0.75 s plus 0.3 s passes the length of 1 s, so Finished follows the event in the log,
        // and Ding is not raised again.
        _host.Step(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "event Ding", "end Open" }, log);

        // Play restarts from the beginning.
        player.Play("Open");
        // No step lies between, so Play itself writes the pose of time 0. A name that is not among
        // the clips returns false and also stops the clip that was playing.
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.False(player.Play("Missing"));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void EachSampleDrivesThePartsTheTracksPathsNameNowWhateverWasRenamedMovedOrRemoved()
    {
        var go = new GameObject("Model");
        var player = go.AddComponent<ClipPlayer>();
        var arm = new GameObject("Arm", go.Transform);
        new GameObject("Hand", arm.Transform);
        new GameObject("Leg", go.Transform);
        var swing = new ClipTrack { path = "Arm", property = ClipProperty.LocalPosition, keys = { new(0, Vector4.Zero), new(10, new Vector4(10, 0, 0, 0)) } };
        var turn = new ClipTrack { path = "Arm/Hand", property = ClipProperty.LocalEulerAngles, keys = { new(0, Vector4.Zero), new(10, new Vector4(0, 100, 0, 0)) } };
        player.clips.Add(new AnimClip { name = "Swing", length = 10, tracks = { swing, turn } });
        // Both tracks run over 10 s, one second for each of the ten changes, so x equals the time
        // and the turn is 10 degrees a second: after the third change x is 3 and the turn 30
        // degrees. A new value each round exposes a part that was missed or written by mistake.
        float time = 0;
        Transform? second = null;
        // The changes build on one another, so their order matters: later ones rename, move or
        // destroy what earlier ones left behind.
        var steps = new (string What, Action Change)[]
        {
            ("nothing changed", () => { }),
            ("a second arm added after the first", () => second = new GameObject("Hand", new GameObject("Arm", go.Transform).Transform).Transform.Parent),
            ("the first arm renamed", () => arm.Name = "OldArm"),
            ("another arm put first", () => new GameObject("Arm", go.Transform).Transform.SetAsFirstSibling()),
            ("the first arm destroyed", () => EngineObject.Destroy(go.Transform.Find("Arm")!.GameObject)),
            ("the old arm, now first again, named back", () => arm.Name = "Arm"),
            ("the second arm put first", () => second!.SetAsFirstSibling()),
            ("the hand moved to the leg", () => go.Transform.Find("Arm/Hand")!.SetParent(go.Transform.Find("Leg"))),
            ("the arm given to another object", () => arm.Transform.SetParent(new GameObject("Elsewhere").Transform)),
            ("the track's path changed", () => swing.path = "Leg"),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // Every part's pose before the sample, to see which ones it moved.
            var before = AllParts().ToDictionary(t => t, t => (t.LocalPosition, t.LocalRotation));
            time += 1;
            // Looked up afresh from the root after the change, as the reference for where the
            // player should write. A path that finds nothing gives null, which matches no part, so
            // that track must then move nothing.
            var movedTo = go.Transform.Find(swing.path);
            var turnedTo = go.Transform.Find(turn.path);
            player.Sample("Swing", time);
            // Bystanders are checked too: a part the paths no longer name keeps the pose it had
            // before the sample and does not go back to its starting one.
            foreach (var part in AllParts())
            {
                var (position, rotation) = before[part];
                var wantPosition = part == movedTo ? new Vector3(time, 0, 0) : position;
                var wantRotation = part == turnedTo ? Rotations.FromEuler(new Vector3(0, 10 * time, 0)) : rotation;
                Assert.True(wantPosition == part.LocalPosition, $"after '{what}': {part.Name} at {part.LocalPosition}, not {wantPosition}");
                Assert.True(wantRotation == part.LocalRotation, $"after '{what}': {part.Name} turned {part.LocalRotation}, not {wantRotation}");
            }
        }

        // Searches the scene and not just the model, so the arm given to Elsewhere is still
        // checked.
        IEnumerable<Transform> AllParts() => GameObject.FindObjectsOfType<Transform>(true);
    }

    /// <summary>
    /// At 0.5 s both tracks are halfway: 45 degrees about y and 1 up. The two samples ask for the
    /// same time, so a player that skipped the second as nothing new would leave the change made in
    /// between.
    /// </summary>
    [Fact]
    public void APartTurnedOrMovedElsewhereBetweenTwoSamplesOfOnePoseTakesThePoseAgain()
    {
        var go = new GameObject("Model");
        var player = go.AddComponent<ClipPlayer>();
        var arm = new GameObject("Arm", go.Transform).Transform;
        var turn = new ClipTrack { path = "Arm", property = ClipProperty.LocalEulerAngles, keys = { new(0, Vector4.Zero), new(1, new Vector4(0, 90, 0, 0)) } };
        var raise = new ClipTrack { path = "Arm", property = ClipProperty.LocalPosition, keys = { new(0, Vector4.Zero), new(1, new Vector4(0, 2, 0, 0)) } };
        player.clips.Add(new AnimClip { name = "Wave", length = 1, tracks = { turn, raise } });
        var pose = (Rotations.FromEuler(new Vector3(0, 45, 0)), new Vector3(0, 1, 0));
        foreach (var (what, change) in new (string, Action)[]
        {
            ("turned", () => arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0)),
            ("turned by angles", () => arm.LocalEulerAngles = new Vector3(0, 10, 0)),
            ("moved", () => arm.LocalPosition = Vector3.One),
        })
        {
            player.Sample("Wave", 0.5f);
            change();
            player.Sample("Wave", 0.5f);
            Assert.True(pose == (arm.LocalRotation, arm.LocalPosition), $"{what}: {arm.LocalRotation}, {arm.LocalPosition}");
        }
    }

    [Fact]
    public void ATrackOfOneValueLeavesItsPartAsSampledToTheBitWhateverElseChangedThePartBetweenSamples()
    {
        // Two equal keys blend to their value a little off it at some times: the part shows what the track samples.
        var rig = new GameObject("Rig");
        var go = new GameObject("Model", rig.Transform);
        var player = go.AddComponent<ClipPlayer>();
        var arm = new GameObject("Arm", go.Transform).Transform;
        var hold = new Vector4(0.3f, 1.55f, 0.1f, 0);
        var bend = new Vector4(0, 0, 40, 0);
        var grow = new Vector4(1.1f, 0.9f, 1.1f, 0);
        // The keys end at 0.9 s while the loop below takes the time up to 1.2 s, so both blends
        // between keys and times past the last key are met.
        var place = new ClipTrack { path = "Arm", property = ClipProperty.LocalPosition, keys = { new(0, hold), new(0.9f, hold) } };
        var turn = new ClipTrack { path = "Arm", property = ClipProperty.LocalEulerAngles, keys = { new(0, bend), new(0.9f, bend) } };
        var size = new ClipTrack { path = "Arm", property = ClipProperty.LocalScale, keys = { new(0, grow), new(0.9f, grow) } };
        player.clips.Add(new AnimClip { name = "Stand", length = 1, tracks = { place, turn, size } });
        var low = new Vector4(0, 0.5f, 0, 0);
        player.clips.Add(new AnimClip { name = "Crouch", length = 1, tracks = { new ClipTrack { path = "Arm", property = ClipProperty.LocalPosition, keys = { new(0, low), new(1, low) } } } });
        // A second player above, driving the same part from a clip of its own.
        var other = rig.AddComponent<ClipPlayer>();
        var far = new Vector4(5, 5, 5, 0);
        other.clips.Add(new AnimClip { name = "Pull", length = 1, tracks = { new ClipTrack { path = "Model/Arm", property = ClipProperty.LocalPosition, keys = { new(0, far), new(1, far) } } } });
        var elsewhere = new GameObject("Elsewhere").Transform;
        elsewhere.LocalScale = new Vector3(2);
        elsewhere.LocalPosition = new Vector3(1, 2, 3);

        float time = 0;
        foreach (var (what, change) in new (string, Action)[]
        {
            ("nothing", () => { }),
            ("moved", () => arm.LocalPosition = Vector3.One),
            ("placed in the world", () => arm.Position = new Vector3(9, 0, 9)),
            ("turned", () => arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0)),
            ("turned by angles", () => arm.LocalEulerAngles = new Vector3(0, 10, 0)),
            ("turned about itself", () => arm.Rotate(new Vector3(0, 0, 5))),
            ("scaled", () => arm.LocalScale = new Vector3(3)),
            ("moved to a scaled parent and back, keeping its place in the world", () =>
            {
                // The model is halved while the arm is away. The arm's world x of 0.3, kept under
                // a parent of half scale, becomes a local x of about 0.6, so it comes back with
                // values the tracks did not give.
                arm.SetParent(elsewhere, true);
                go.Transform.LocalScale = new Vector3(0.5f);
                arm.SetParent(go.Transform, true);
            }),
            ("another clip of the player sampled", () => player.Sample("Crouch", 0.5f)),
            ("another player's clip sampled on the part", () => other.Sample("Pull", 0.5f)),
            ("the part's parent moved", () => go.Transform.LocalPosition = new Vector3(0, 7, 0)),
        })
        {
            // Many times, so that some of them blend the value off itself.
            for (int i = 0; i < 40; i++)
            {
                // Forty steps of 0.0371 s cover 1.484 s, more than the wrap at 1.2 s, so one pass
                // meets the whole range at uneven times.
                time = (time + 0.0371f) % 1.2f;
                player.Sample("Stand", time);
                // Round 20 makes the change instead of checking, since the arm may then be off its
                // pose; round 21 samples again and must find it restored.
                if (i == 20) change();
                else Check(i);
            }
            // Samples the last round's time once more: a repeat at an unchanged time must leave
            // the same values.
            player.Sample("Stand", time);
            Check(-1);

            // Asks the tracks for the expected values instead of using hold, bend and grow, which
            // a blend may miss by a rounding. Position and scale must match bit for bit; rotation
            // is compared with the quaternion made from the sampled angles.
            void Check(int step)
            {
                var p = place.Sample(time);
                var a = turn.Sample(time);
                var z = size.Sample(time);
                Assert.True(Bits(new Vector3(p.X, p.Y, p.Z)) == Bits(arm.LocalPosition), $"after '{what}', step {step}, at {time}: at {arm.LocalPosition}, not {p}");
                Assert.True(Rotations.FromEuler(new Vector3(a.X, a.Y, a.Z)) == arm.LocalRotation, $"after '{what}', step {step}, at {time}: turned {arm.LocalRotation}");
                Assert.True(Bits(new Vector3(z.X, z.Y, z.Z)) == Bits(arm.LocalScale), $"after '{what}', step {step}, at {time}: scaled {arm.LocalScale}, not {z}");
            }
        }

        // Two tracks of one clip on one part and property: the later one's value is the part's, every time.
        player.clips.Add(new AnimClip { name = "Twice", length = 1, tracks = { place, new ClipTrack { path = "Arm", property = ClipProperty.LocalPosition, keys = { new(0, low), new(1, low) } } } });
        // The earlier track writes hold and the later one low to the same position. A sample that
        // left out the later track because its value had not changed would let hold show through.
        for (int i = 0; i < 40; i++)
        {
            time = (time + 0.0371f) % 1.2f;
            player.Sample("Twice", time);
            var want = new ClipTrack { property = ClipProperty.LocalPosition, keys = { new(0, low), new(1, low) } }.Sample(time);
            Assert.True(Bits(new Vector3(want.X, want.Y, want.Z)) == Bits(arm.LocalPosition), $"two tracks, at {time}: at {arm.LocalPosition}");
        }

        // One player keeps a hand's place, the other its size: the size set by code is the other's to write back.
        var hand = new GameObject("Hand", go.Transform).Transform;
        player.clips.Add(new AnimClip { name = "Reach", length = 1, tracks = { new ClipTrack { path = "Hand", property = ClipProperty.LocalPosition, keys = { new(0, hold), new(1, hold) } } } });
        other.clips.Add(new AnimClip { name = "Grow", length = 1, tracks = { new ClipTrack { path = "Model/Hand", property = ClipProperty.LocalScale, keys = { new(0, grow), new(1, grow) } } } });
        // Both players sample twice first, so both have already written the hand's pose. Once the
        // size is set to 4, Reach runs before Grow; having no scale track it leaves the size
        // alone, and it must not keep Grow from noticing that the size needs writing again.
        player.Sample("Reach", 0.5f);
        other.Sample("Grow", 0.5f);
        player.Sample("Reach", 0.5f);
        other.Sample("Grow", 0.5f);
        hand.LocalScale = new Vector3(4);
        player.Sample("Reach", 0.5f);
        other.Sample("Grow", 0.5f);
        Assert.Equal(new Vector3(grow.X, grow.Y, grow.Z), hand.LocalScale);

        // Bit patterns are stricter than == on floats, which takes 0 and -0 as equal.
        static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
    }

    /// <summary>
    /// After the loop t is the innermost part, P5, and deep is its parent P4. The first sample puts
    /// P5 at x = 1; after the rename the same path leads to the new P5, which takes x = 2 while the
    /// old part keeps its 1.
    /// </summary>
    [Fact]
    public void APathDeeperThanItsPlayerNotesStillFindsItsPartAfterEveryChange()
    {
        var go = new GameObject("Model");
        var player = go.AddComponent<ClipPlayer>();
        var t = go.Transform;
        for (int i = 0; i < 6; i++) t = new GameObject("P" + i, t).Transform;
        var track = new ClipTrack { path = "P0/P1/P2/P3/P4/P5", property = ClipProperty.LocalPosition, keys = { new(0, Vector4.Zero), new(10, new Vector4(10, 0, 0, 0)) } };
        player.clips.Add(new AnimClip { name = "Reach", length = 10, tracks = { track } });
        var deep = go.Transform.Find("P0/P1/P2/P3/P4")!;
        player.Sample("Reach", 1);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        // The part renamed away, and another of its name put in its place, deep below what the notes hold.
        t.Name = "Old";
        var other = new GameObject("P5", deep).Transform;
        player.Sample("Reach", 2);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), other.LocalPosition);
    }

    /// <summary>
    /// The host steps before the count begins, which keeps that frame's work out of it, while Play
    /// falls inside, so the copy's first use is what gets measured. Advancing 0.3 s along the 0.5 s
    /// scale ramp gives 0.6 and also passes the event at 0.25 s, so raising it with no listener
    /// must not allocate either.
    /// </summary>
    [Fact]
    public void ACopiedPlayerFirstPlayedTakesNoNewStorage()
    {
        var original = new GameObject("Win");
        Player(original);
        var copy = EngineObject.Instantiate(original);
        var player = copy.GetComponent<ClipPlayer>()!;
        _host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Play("Open");
        player.Advance(0.3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(0.6f), copy.Transform.LocalScale);
    }

    [Fact]
    public void AtTimeScaleZeroClipsAndTweensStandStill()
    {
        var go = new GameObject("Panel");
        var player = Player(go);
        bool ended = false, tweened = false;
        player.Finished += _ => ended = true;
        player.Play("Open");
        Tweens.LocalMove(go.Transform, new Vector3(0, 10, 0), 0.5f, onComplete: () => tweened = true);

        Time.TimeScale = 0;
        // Ten steps of 0.1 s match the length of Open and are twice that of the tween, so both
        // would have ended had they ignored the time scale.
        _host.Step(10, 0.1f);
        Assert.False(ended || tweened);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        Time.TimeScale = 1;
        // 0.25 s of the 0.5 s move gives 5 of 10, which also shows that the time spent at scale
        // zero is not made up afterwards.
        _host.Step(0.25f);
        Assert.Equal(5, go.Transform.LocalPosition.Y, 3); // linear
        _host.Step(5, 0.25f);
        Assert.True(ended && tweened);
        Assert.Equal(10, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void TweensWaitTheirDelayAndDieWithTheirObject()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var values = new List<float>();
        bool bDone = false;
        Tweens.To(a, 20f, -5f, 1f, values.Add, delay: 0.5f);
        Tweens.To(b, 0f, 1f, 1f, _ => { }, onComplete: () => bDone = true);
        _host.Step(0.25f);
        // The setter is not called during the delay, not even with the starting 20.
        Assert.Empty(values);
        _host.Step(2, 0.25f);
        // 0.75 s less the delay of 0.5 s leaves 0.25 s of the tween: 20 + 0.25 * (-5 - 20) =
        // 13.75.
        Assert.Equal(13.75f, values[^1], 3);
        // By now b's tween has run 0.75 s of its 1 s. It must be dropped without its completion
        // callback, and the final count of 0 shows that it does not linger in the list.
        EngineObject.Destroy(b);
        _host.Step(10, 0.25f);
        Assert.False(bDone);
        Assert.Equal(-5f, values[^1], 3);
        Assert.Equal(0, Tweens.Count);
    }
}
