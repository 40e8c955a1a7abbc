using System.Numerics;

namespace Engine.Tests.Animation;

public class ClipAndTweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        Assert.False(go.Transform.Find("Star")!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "event Ding" }, log);

        _host.Step(2, 0.25f);
        var star = go.Transform.Find("Star")!.GameObject;
        Assert.True(star.ActiveSelf);
        Assert.Equal(0.5f, star.GetComponent<Image>()!.Color.A, 3);
        Assert.True(player.IsPlaying);
        _host.Step(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "event Ding", "end Open" }, log);

        // Play restarts from the beginning.
        player.Play("Open");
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
        float time = 0;
        Transform? second = null;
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
            var movedTo = go.Transform.Find(swing.path);
            var turnedTo = go.Transform.Find(turn.path);
            player.Sample("Swing", time);
            foreach (var part in AllParts())
            {
                var (position, rotation) = before[part];
                var wantPosition = part == movedTo ? new Vector3(time, 0, 0) : position;
                var wantRotation = part == turnedTo ? Rotations.FromEuler(new Vector3(0, 10 * time, 0)) : rotation;
                Assert.True(wantPosition == part.LocalPosition, $"after '{what}': {part.Name} at {part.LocalPosition}, not {wantPosition}");
                Assert.True(wantRotation == part.LocalRotation, $"after '{what}': {part.Name} turned {part.LocalRotation}, not {wantRotation}");
            }
        }

        IEnumerable<Transform> AllParts() => GameObject.FindObjectsOfType<Transform>(true);
    }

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
        _host.Step(10, 0.1f);
        Assert.False(ended || tweened);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);

        Time.TimeScale = 1;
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
        Assert.Empty(values);
        _host.Step(2, 0.25f);
        Assert.Equal(13.75f, values[^1], 3);
        EngineObject.Destroy(b);
        _host.Step(10, 0.25f);
        Assert.False(bDone);
        Assert.Equal(-5f, values[^1], 3);
        Assert.Equal(0, Tweens.Count);
    }
}
