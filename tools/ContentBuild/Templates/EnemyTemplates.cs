/*
 * Builds one JSON template for each enemy body and hands it over as a generated file. Files walks
 * the list from Models, which calls one factory method per body; the factory returns a Model
 * record holding the part tree, the clips and the fighting numbers, and Template turns that record
 * into the object that is written. The factories hold only data, while the component layout and
 * the numbering of animation tags live in Template. Parts are tied together by name: clip tracks,
 * BodyPath and Ref paths are strings that must match the names given to Pivot, Shape and Limb. No
 * state is kept between calls.
 */
using System.Text.Json.Nodes;
using static ContentBuild.Templates.ModelKit;

namespace ContentBuild.Templates;

/// <summary>
/// The enemy templates "Prefabs/LoadEnemy/&lt;name&gt;": six bodies built from primitives, each with
/// its clips (idle, walk, attacks, death, their names saying which is which), steering collider,
/// template attributes (attack range, radius, role height) and sounds. Kinds of the enemy tables
/// vary them by scale, colour and hue; only the part named "Body" takes a kind's tint.
/// </summary>
public sealed class EnemyTemplates : IContentSource
{
    /// <summary>
    /// Carries what a factory knows to Template. BodyPath is relative to Root, so Template puts
    /// "Model/" before it. The arrays are ordered, since a clip's index becomes its state name and
    /// tag. One HitFrame serves every attack of the body, however many clips Attacks holds. The run
    /// of bare numbers is passed by position, so two swapped integers still compile.
    /// </summary>
    public sealed record Model(
        string Name, Part Root, string BodyPath, Clip Idle, Clip[] Walks, Clip[] Attacks, Clip[] Deaths,
        double ColliderY, double Radius, int AttackRangeThousandths, int MoveSpeed, int AttackSpeed, int HitFrame,
        int MaxBlood, double RoleHeight, bool Fly, string AttackSound, string DeathSound);

    /// <summary>
    /// The root folder is not read here, because the bodies are written in code; the paths returned
    /// are relative, starting at "content".
    /// </summary>
    public IEnumerable<GeneratedFile> Files(string root)
    {
        // The model's name is also the file name, so it must be unique and valid in a path:
        // "Walker" gives Walker.template.json.
        foreach (var m in Models())
            yield return new GeneratedFile(Path.Combine("content", "Prefabs", "LoadEnemy", m.Name + ".template.json"), Write(Template(m)));
    }

    /// <summary>
    /// Builds new part trees on every call, so a caller that changes one does not affect the next
    /// call. A new body reaches the output only when its factory is added to this list, whose order
    /// is also the order of the files.
    /// </summary>
    public static IReadOnlyList<Model> Models() => [Walker(), Runner(), Brute(), Flyer(), Crawler(), Giant()];

    /// <summary>
    /// Three components in x, y, z order, used for positions, sizes and Euler angles in degrees
    /// alike.
    /// </summary>
    private static double[] V(double x, double y, double z) => [x, y, z];

    /// <summary>
    /// The same size on the three axes, for round parts such as heads and eyes.
    /// </summary>
    private static double[] S(double s) => [s, s, s];

    /// <summary>
    /// Assembles the template in three steps: gather the clips, derive the animator's states and
    /// transitions from them, then wrap the part tree in the game's components. The part tree
    /// becomes the single child "Model", which the Ref paths below count on.
    /// </summary>
    public static JsonObject Template(Model m)
    {
        // Idle, walks, attacks and deaths go into one list so that ClipRest.Complete sees the
        // whole set with the part tree. The player below gets the returned clips, while the states
        // take their names from the model's own, so the names have to be the same in both.
        var clips = new List<Clip> { m.Idle };
        clips.AddRange(m.Walks);
        clips.AddRange(m.Attacks);
        clips.AddRange(m.Deaths);
        var all = ClipRest.Complete(m.Root, clips.ToArray());

        // Filled side by side by State, one entry in each per clip, so a state cannot be added
        // without the tag that selects it.
        var states = new JsonArray();
        var transitions = new JsonArray();
        // Adds a state and the transition that enters it when AnimationTag equals the given value.
        // The state refers to its clip by name, and its length and loop flag are copied from the
        // clip so the two agree.
        void State(string name, Clip clip, int tag, string? next)
        {
            var s = new JsonObject { ["name"] = name, ["clip"] = clip.Name, ["length"] = clip.Length, ["loop"] = clip.Loop };
            // The key is left out, not written as null, for a state that has no follower.
            if (next != null)
                s["next"] = next;
            states.Add(s);
            // For example, the Walker's second attack gives value 12 and state "Attack02".
            transitions.Add(new JsonObject { ["parameter"] = "AnimationTag", ["value"] = tag, ["state"] = name });
        }
        // Tag 0 is also the state named by defaultState below, so that name must stay "Idle".
        State("Idle", m.Idle, 0, null);
        // Attacks count from 11 and return to Idle when done. The walks start at 21, so a body can
        // have at most ten attacks before the tags collide.
        for (int i = 0; i < m.Attacks.Length; i++)
            State($"Attack{i + 1:D2}", m.Attacks[i], 11 + i, "Idle");
        // Walks count from 21 and name no next state; their clips loop, so walking lasts until
        // another tag is set.
        for (int i = 0; i < m.Walks.Length; i++)
            State($"Walk{i + 1:D2}", m.Walks[i], 21 + i, null);
        // Deaths count from 91. Their clips do not loop and no next state is given, so nothing
        // here leads a dead body back to Idle.
        for (int i = 0; i < m.Deaths.Length; i++)
            State($"Death{i + 1:D2}", m.Deaths[i], 91 + i, null);

        // The animator and clip player are put on the part tree's root, which makes track paths
        // relative to "Model"; an empty path means that root itself. The assignment would replace
        // components already there, so the root of each body is a plain Pivot with no mesh of its
        // own.
        var model = m.Root.ToJson();
        model["components"] = new JsonArray(
            new JsonObject
            {
                ["type"] = "Engine.Animator",
                ["fields"] = new JsonObject { ["states"] = states, ["transitions"] = transitions, ["defaultState"] = "Idle" },
            },
            new JsonObject
            {
                ["type"] = "Engine.ClipPlayer",
                ["fields"] = new JsonObject { ["clips"] = new JsonArray(all.Select(c => (JsonNode)ClipJson(c)).ToArray()) },
            });

        // The object's name has the prefix "Enemy" and the file's has not: Walker.template.json
        // holds "EnemyWalker". Blood starts equal to max_blood, damage is 5/1 for every body, and
        // the other numbers are copied from the record unchanged.
        return new JsonObject
        {
            ["name"] = "Enemy" + m.Name,
            ["layer"] = "Enemy",
            ["components"] = new JsonArray(
                new JsonObject
                {
                    ["type"] = "BaseObject",
                    ["fields"] = new JsonObject { ["characterMode"] = Ref("Model"), ["isFlyCharacter"] = m.Fly },
                },
                new JsonObject
                {
                    ["type"] = "CharacterState_Role",
                    ["fields"] = new JsonObject
                    {
                        ["characterStateBase"] = new JsonObject
                        {
                            ["max_blood"] = m.MaxBlood,
                            ["blood"] = m.MaxBlood,
                            ["damage"] = new JsonObject { ["nom"] = 5, ["den"] = 1 },
                            ["attackSpeed"] = m.AttackSpeed,
                            ["attackHitFrame"] = m.HitFrame,
                            ["attackRange"] = new JsonObject { ["i"] = m.AttackRangeThousandths },
                            ["moveSpeed"] = new JsonObject { ["i"] = m.MoveSpeed },
                        },
                        ["rander_RoleHeight"] = m.RoleHeight,
                    },
                },
                new JsonObject
                {
                    ["type"] = "EnemyAnimationController",
                    ["fields"] = new JsonObject
                    {
                        ["myRenderer"] = Ref("Model/" + m.BodyPath),
                        ["characterObject"] = Ref("Model"),
                        ["attackSound"] = m.AttackSound,
                        ["deathSound"] = m.DeathSound,
                    },
                },
                new JsonObject { ["type"] = "EnemyAIBase" },
                new JsonObject
                {
                    ["type"] = "EnemyBeHitRayChecker",
                    ["fields"] = new JsonObject { ["listCheckNode"] = new JsonArray(Ref("")) },
                },
                new JsonObject
                {
                    ["type"] = "Engine.SphereCollider",
                    ["fields"] = new JsonObject { ["center"] = Numbers(0, m.ColliderY, 0), ["radius"] = m.Radius },
                },
                new JsonObject { ["type"] = "Engine.AudioSource" }),
            ["children"] = new JsonArray(model),
        };
    }

    /// <summary>
    /// Makes a new node each time, because a JsonNode can have only one parent and adding the same
    /// one twice throws. Paths start at the template's root, so parts of the body begin with
    /// "Model".
    /// </summary>
    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    /// <summary>
    /// Puts the pivot at the joint and hangs the mesh half its length below, so turning the pivot
    /// swings the limb from its upper end. A Walker leg has its joint at 0.64 and length 0.64: the
    /// mesh is centred at 0.32 and the foot touches 0. The length only places the mesh and size
    /// draws it, so the y of size must be the same number.
    /// </summary>
    private static Part Limb(string name, double[] at, string mesh, string color, double length, double[] size, double[]? rotation = null) =>
        Pivot(name, at, rotation).With(Shape("Limb", mesh, color, V(0, -length / 2, 0), size));

    // A shambling ghoul: arms held out in front, a lurch when it walks.
    private static Model Walker()
    {
        // The front of a body is +z, where the eyes are, and the left side is -x. The arms rest at
        // -75 about x, which lifts a hanging limb forward.
        var root = Pivot("Model", V(0, 0, 0)).With(
            Shape("Body", "Box", "#8a6f9e", V(0, 1.05, 0), V(0.62, 0.85, 0.4)),
            Shape("Head", "Sphere", "#c4b6c2", V(0, 1.72, 0.1), S(0.42)),
            Shape("EyeL", "Sphere", "#ff3a1f", V(-0.09, 1.76, 0.29), S(0.08)),
            Shape("EyeR", "Sphere", "#ff3a1f", V(0.09, 1.76, 0.29), S(0.08)),
            Shape("Jaw", "Box", "#3d302a", V(0, 1.58, 0.24), V(0.22, 0.06, 0.1)),
            Limb("ArmL", V(-0.42, 1.38, 0.02), "Box", "#6a547c", 0.66, V(0.15, 0.66, 0.15), V(-75, 0, 0)),
            Limb("ArmR", V(0.42, 1.38, 0.02), "Box", "#6a547c", 0.66, V(0.15, 0.66, 0.15), V(-75, 0, 0)),
            Limb("LegL", V(-0.17, 0.64, 0), "Box", "#45394f", 0.64, V(0.2, 0.64, 0.22)),
            Limb("LegR", V(0.17, 0.64, 0), "Box", "#45394f", 0.64, V(0.2, 0.64, 0.22)));
        // An angle track sets the whole rotation, so the arm keys move around the resting -75 and
        // not around 0, which would drop the arms to the sides.
        var idle = new Clip("Walker/Idle", 1.4, true,
        [
            Swing("ArmL", 1.4, V(-75, 0, 0), V(-68, 0, 4)),
            Swing("ArmR", 1.4, V(-75, 0, 0), V(-70, 0, -4)),
            Swing("Head", 1.4, V(0, 0, 6), V(0, 0, -6)),
        ]);
        // The legs start at opposite ends of the same swing, and so do the arms, which keeps the
        // left and right sides half a cycle apart. The empty path rolls the whole body by 4
        // degrees for the lurch.
        var walk = new Clip("Walker/Walk", 0.9, true,
        [
            Swing("LegL", 0.9, V(25, 0, 0), V(-25, 0, 0)),
            Swing("LegR", 0.9, V(-25, 0, 0), V(25, 0, 0)),
            Swing("ArmL", 0.9, V(-82, 0, 0), V(-66, 0, 0)),
            Swing("ArmR", 0.9, V(-66, 0, 0), V(-82, 0, 0)),
            Swing("", 0.9, V(0, 0, 4), V(0, 0, -4)),
        ]);
        // Both arms rise to -135 by 0.3 and strike down to -15 at 0.45, the moment the body leans
        // furthest forward. First and last keys equal the resting pose, so the return to Idle does
        // not jump.
        var claw = new Clip("Walker/Attack_Claw", 0.8, false,
        [
            Keys("ArmL", "LocalEulerAngles", (0, V(-75, 0, 0)), (0.3, V(-135, 0, 0)), (0.45, V(-15, 0, 0)), (0.8, V(-75, 0, 0))),
            Keys("ArmR", "LocalEulerAngles", (0, V(-75, 0, 0)), (0.3, V(-135, 0, 0)), (0.45, V(-15, 0, 0)), (0.8, V(-75, 0, 0))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.45, V(15, 0, 0)), (0.8, V(0, 0, 0))),
        ]);
        // The head moves by position, so its first and last keys repeat the place given to the
        // Head part above; moving that part means changing these keys too. The eyes and jaw are
        // its siblings and follow only the lean of the whole body.
        var bite = new Clip("Walker/Attack_Bite", 0.7, false,
        [
            Keys("Head", "LocalPosition", (0, V(0, 1.72, 0.1)), (0.3, V(0, 1.62, 0.38)), (0.7, V(0, 1.72, 0.1))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.3, V(22, 0, 0)), (0.7, V(0, 0, 0))),
        ]);
        // A short nod forward, then the body falls on its back at -90 by 0.8. The equal last keys
        // hold the pose until the clip ends at 1.2.
        var death = new Clip("Walker/Death", 1.2, false,
        [
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.2, V(10, 0, 0)), (0.8, V(-90, 0, 0)), (1.2, V(-90, 0, 0))),
            Keys("ArmL", "LocalEulerAngles", (0, V(-75, 0, 0)), (0.8, V(-160, 0, 30)), (1.2, V(-160, 0, 30))),
        ]);
        // In the record's order: collider height 0.9, radius 0.5, attack range 1500, move speed
        // 70, attack speed 40, hit frame 13, blood 40, role height 2.1. Attack speed and blood are
        // both 40 here, so take care which one is edited.
        return new Model("Walker", root, "Body", idle, [walk], [claw, bite], [death],
            0.9, 0.5, 1500, 70, 40, 13, 40, 2.1, false, "EnemyClaw", "EnemyDie");
    }

    // A lean four-legged hunter: it gallops and lunges.
    private static Model Runner()
    {
        // The head is a pivot with skull, snout, eyes and ears as children, so a single track
        // moves them together.
        var head = Pivot("Head", V(0, 0.9, 0.62)).With(
            Shape("Skull", "Box", "#8a7a66", V(0, 0.05, 0.12), V(0.36, 0.32, 0.36)),
            Shape("Snout", "Box", "#5a4a3c", V(0, -0.02, 0.38), V(0.2, 0.16, 0.26)),
            Shape("EyeL", "Sphere", "#ffd030", V(-0.1, 0.12, 0.3), S(0.07)),
            Shape("EyeR", "Sphere", "#ffd030", V(0.1, 0.12, 0.3), S(0.07)),
            Shape("EarL", "Box", "#4a3e32", V(-0.11, 0.27, 0.05), V(0.08, 0.16, 0.06)),
            Shape("EarR", "Box", "#4a3e32", V(0.11, 0.27, 0.05), V(0.08, 0.16, 0.06)));
        // Head and Tail are siblings of Body, not children: a track on Body leaves them where they
        // are.
        var root = Pivot("Model", V(0, 0, 0)).With(
            Shape("Body", "Box", "#7a6a58", V(0, 0.72, 0), V(0.46, 0.42, 1.1)),
            head,
            Pivot("Tail", V(0, 0.86, -0.55), V(-30, 0, 0)).With(Shape("Brush", "Box", "#4a3e32", V(0, 0, -0.25), V(0.1, 0.1, 0.5))),
            Limb("LegFL", V(-0.16, 0.55, 0.4), "Box", "#4a3e32", 0.52, V(0.12, 0.52, 0.12)),
            Limb("LegFR", V(0.16, 0.55, 0.4), "Box", "#4a3e32", 0.52, V(0.12, 0.52, 0.12)),
            Limb("LegBL", V(-0.16, 0.55, -0.38), "Box", "#4a3e32", 0.52, V(0.12, 0.52, 0.12)),
            Limb("LegBR", V(0.16, 0.55, -0.38), "Box", "#4a3e32", 0.52, V(0.12, 0.52, 0.12)));
        var idle = new Clip("Runner/Idle", 1.0, true,
        [
            Swing("Tail", 1.0, V(-30, 15, 0), V(-30, -15, 0)),
            Swing("Head", 1.0, V(0, 0, 0), V(-6, 0, 0)),
        ]);
        // Diagonal legs move together: front left with back right, then the other two. The tail
        // swings between -10 and -40, around its resting tilt of -30.
        var walk = new Clip("Runner/Walk_Gallop", 0.45, true,
        [
            Swing("LegFL", 0.45, V(35, 0, 0), V(-35, 0, 0)),
            Swing("LegBR", 0.45, V(35, 0, 0), V(-35, 0, 0)),
            Swing("LegFR", 0.45, V(-35, 0, 0), V(35, 0, 0)),
            Swing("LegBL", 0.45, V(-35, 0, 0), V(35, 0, 0)),
            Swing("Tail", 0.45, V(-10, 0, 0), V(-40, 0, 0)),
        ]);
        // Body and Head need separate position tracks because neither carries the other. Both peak
        // at 0.25, the body 0.3 forward and the head 0.33, so the neck does not come apart. The
        // legs have no track and stay planted.
        var lunge = new Clip("Runner/Attack_Lunge", 0.6, false,
        [
            Keys("Head", "LocalEulerAngles", (0, V(0, 0, 0)), (0.25, V(28, 0, 0)), (0.6, V(0, 0, 0))),
            Keys("Body", "LocalPosition", (0, V(0, 0.72, 0)), (0.25, V(0, 0.68, 0.3)), (0.6, V(0, 0.72, 0))),
            Keys("Head", "LocalPosition", (0, V(0, 0.9, 0.62)), (0.25, V(0, 0.8, 0.95)), (0.6, V(0, 0.9, 0.62))),
        ]);
        // Turning the root by 90 about z lays the body on its left side; the second key at 90
        // holds it there.
        var death = new Clip("Runner/Death", 1.0, false,
        [
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.6, V(0, 0, 90)), (1.0, V(0, 0, 90))),
        ]);
        // The fastest mover at 170, with an attack speed of 24 and an early hit frame of 8 to go
        // with its 0.6 lunge.
        return new Model("Runner", root, "Body", idle, [walk], [lunge], [death],
            0.7, 0.5, 1400, 170, 24, 8, 35, 1.4, false, "EnemyBite", "EnemyDie");
    }

    // A heavy ogre with a club: slow, and each blow tells.
    private static Model Brute()
    {
        // The pivot is at the fist, 1.05 below the shoulder, and tilted 70 degrees so the club
        // points forward. With the arm at rest the knob's centre is about 1.04 in front of the
        // body's middle and 1.29 above the ground.
        var club = Pivot("Club", V(0, -1.05, 0.1), V(70, 0, 0)).With(
            Shape("Handle", "Cylinder", "#5a3a20", V(0, 0.45, 0), V(0.18, 0.9, 0.18)),
            Shape("Knob", "Sphere", "#4a2e18", V(0, 1.0, 0), S(0.42)));
        // The arms are built by hand instead of with Limb, since each also carries a fist at its
        // lower end. The club is a child of ArmR and follows its swings without tracks of its own.
        var root = Pivot("Model", V(0, 0, 0)).With(
            Shape("Body", "Box", "#8a6f4e", V(0, 1.55, 0), V(1.2, 1.2, 0.8)),
            Shape("Belly", "Box", "#a89070", V(0, 1.35, 0.36), V(0.9, 0.7, 0.2)),
            Shape("Head", "Sphere", "#9c8466", V(0, 2.45, 0.12), S(0.62)),
            Shape("TuskL", "Box", "#f0ead8", V(-0.13, 2.28, 0.4), V(0.06, 0.18, 0.06)),
            Shape("TuskR", "Box", "#f0ead8", V(0.13, 2.28, 0.4), V(0.06, 0.18, 0.06)),
            Shape("EyeL", "Sphere", "#ffb000", V(-0.12, 2.55, 0.4), S(0.08)),
            Shape("EyeR", "Sphere", "#ffb000", V(0.12, 2.55, 0.4), S(0.08)),
            Pivot("ArmL", V(-0.8, 2.0, 0)).With(
                Shape("Limb", "Box", "#7a6044", V(0, -0.5, 0), V(0.35, 1.0, 0.35)),
                Shape("Fist", "Sphere", "#7a6044", V(0, -1.05, 0), S(0.4))),
            Pivot("ArmR", V(0.8, 2.0, 0)).With(
                Shape("Limb", "Box", "#7a6044", V(0, -0.5, 0), V(0.35, 1.0, 0.35)),
                Shape("Fist", "Sphere", "#7a6044", V(0, -1.05, 0), S(0.4)),
                club),
            Limb("LegL", V(-0.35, 0.95, 0), "Box", "#5a4630", 0.95, V(0.42, 0.95, 0.45)),
            Limb("LegR", V(0.35, 0.95, 0), "Box", "#5a4630", 0.95, V(0.42, 0.95, 0.45)));
        // Only Body rises, by 0.05; Head and Belly are its siblings and stay still, so a much
        // larger rise would show the parts sliding apart.
        var idle = new Clip("Brute/Idle", 1.8, true,
        [
            Keys("Body", "LocalPosition", (0, V(0, 1.55, 0)), (0.9, V(0, 1.6, 0)), (1.8, V(0, 1.55, 0))),
            Swing("ArmR", 1.8, V(0, 0, 0), V(-8, 0, 0)),
        ]);
        var walk = new Clip("Brute/Walk", 1.1, true,
        [
            Swing("LegL", 1.1, V(20, 0, 0), V(-20, 0, 0)),
            Swing("LegR", 1.1, V(-20, 0, 0), V(20, 0, 0)),
            Swing("ArmL", 1.1, V(-15, 0, 0), V(15, 0, 0)),
            Swing("ArmR", 1.1, V(15, 0, 0), V(-15, 0, 0)),
            Swing("", 1.1, V(0, 0, 5), V(0, 0, -5)),
        ]);
        // A slow lift to -150 over 0.45, then 160 degrees down in 0.15. The body leans back and
        // forward on the same key times, so the weight goes with the club.
        var smash = new Clip("Brute/Attack_Smash", 1.0, false,
        [
            Keys("ArmR", "LocalEulerAngles", (0, V(0, 0, 0)), (0.45, V(-150, 0, 0)), (0.6, V(10, 0, 0)), (1.0, V(0, 0, 0))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.45, V(-8, 0, 0)), (0.6, V(12, 0, 0)), (1.0, V(0, 0, 0))),
        ]);
        // The free left arm is raised by -80 and swept through 110 degrees about y between 0.35
        // and 0.55, with the whole body turning the same way.
        var swipe = new Clip("Brute/Attack_Swipe", 0.9, false,
        [
            Keys("ArmL", "LocalEulerAngles", (0, V(0, 0, 0)), (0.35, V(-80, -60, 0)), (0.55, V(-80, 50, 0)), (0.9, V(0, 0, 0))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.35, V(0, -20, 0)), (0.55, V(0, 20, 0)), (0.9, V(0, 0, 0))),
        ]);
        // Rocks back by 10 degrees, then falls on its face at +90, the opposite way to the Walker.
        var death = new Clip("Brute/Death", 1.4, false,
        [
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.3, V(-10, 0, 0)), (1.0, V(90, 0, 0)), (1.4, V(90, 0, 0))),
        ]);
        // The wide radius of 0.9 goes with a longer range of 2200, which leaves reach beyond its
        // own bulk.
        return new Model("Brute", root, "Body", idle, [walk], [smash, swipe], [death],
            1.5, 0.9, 2200, 60, 50, 18, 160, 3.0, false, "EnemySmash", "EnemyDieBig");
    }

    // A bat-winged flyer hovering above the ground; its body drops to the ground when it dies.
    private static Model Flyer()
    {
        // The rig gathers the moving parts under one node at zero, so clips can key offsets from
        // the hover point without repeating its height. Each membrane is 1.1 wide and centred 0.55
        // from its pivot, which hinges the wing at its inner edge.
        var rig = Pivot("Rig", V(0, 0, 0)).With(
            Shape("Body", "Sphere", "#5a4a7a", V(0, 0, 0), V(0.55, 0.5, 0.6)),
            Shape("EyeL", "Sphere", "#ff2050", V(-0.1, 0.06, 0.26), S(0.08)),
            Shape("EyeR", "Sphere", "#ff2050", V(0.1, 0.06, 0.26), S(0.08)),
            Shape("EarL", "Box", "#3a2e50", V(-0.13, 0.3, 0), V(0.07, 0.2, 0.05), V(0, 0, 15)),
            Shape("EarR", "Box", "#3a2e50", V(0.13, 0.3, 0), V(0.07, 0.2, 0.05), V(0, 0, -15)),
            Pivot("WingL", V(-0.25, 0.05, 0)).With(Shape("Membrane", "Box", "#3a2e50", V(-0.55, 0, 0), V(1.1, 0.04, 0.55))),
            Pivot("WingR", V(0.25, 0.05, 0)).With(Shape("Membrane", "Box", "#3a2e50", V(0.55, 0, 0), V(1.1, 0.04, 0.55))));
        // The hover height of 2.2 is set on the root alone. A track on the empty path's position
        // would replace it, so the clips move "Rig" instead.
        var root = Pivot("Model", V(0, 2.2, 0)).With(rig);
        // The wing angles have opposite signs because the wings point opposite ways: with equal
        // signs one would rise while the other fell. The rig rises 0.08 and comes back once per
        // beat.
        var idle = new Clip("Flyer/Idle", 0.36, true,
        [
            Swing("Rig/WingL", 0.36, V(0, 0, -30), V(0, 0, 35)),
            Swing("Rig/WingR", 0.36, V(0, 0, 30), V(0, 0, -35)),
            Keys("Rig", "LocalPosition", (0, V(0, 0, 0)), (0.18, V(0, 0.08, 0)), (0.36, V(0, 0, 0))),
        ]);
        // Two equal keys hold the rig at a steady forward pitch of 12 degrees while the wings
        // beat.
        var walk = new Clip("Flyer/Walk_Flap", 0.28, true,
        [
            Swing("Rig/WingL", 0.28, V(0, 0, -40), V(0, 0, 40)),
            Swing("Rig/WingR", 0.28, V(0, 0, 40), V(0, 0, -40)),
            Keys("Rig", "LocalEulerAngles", (0, V(12, 0, 0)), (0.28, V(12, 0, 0))),
        ]);
        // The rig drops 0.9 and moves 0.5 forward by 0.25, which takes the body from height 2.2 to
        // 1.3, nose down by 35 degrees, and then climbs back to zero.
        var dive = new Clip("Flyer/Attack_Dive", 0.6, false,
        [
            Keys("Rig", "LocalPosition", (0, V(0, 0, 0)), (0.25, V(0, -0.9, 0.5)), (0.6, V(0, 0, 0))),
            Keys("Rig", "LocalEulerAngles", (0, V(0, 0, 0)), (0.25, V(35, 0, 0)), (0.6, V(0, 0, 0))),
            Keys("Rig/WingL", "LocalEulerAngles", (0, V(0, 0, 40)), (0.25, V(0, 0, 70)), (0.6, V(0, 0, 0))),
            Keys("Rig/WingR", "LocalEulerAngles", (0, V(0, 0, -40)), (0.25, V(0, 0, -70)), (0.6, V(0, 0, 0))),
        ]);
        var death = new Clip("Flyer/Death", 1.0, false,
        [
            Keys("Rig", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(0, 0, 170)), (1.0, V(0, 0, 180))),
            Keys("Rig", "LocalPosition", (0, V(0, 0, 0)), (0.5, V(0, 0.3, 0)), (1.0, V(0, 0.3, 0))),
            Keys("Rig/WingL", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(0, 0, 80)), (1.0, V(0, 0, 80))),
            Keys("Rig/WingR", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(0, 0, -80)), (1.0, V(0, 0, -80))),
        ]);
        // Body is inside the rig here, so its path is "Rig/Body" and Template refers to
        // "Model/Rig/Body". The collider is centred at 2.2 to match the height of the root.
        return new Model("Flyer", root, "Rig/Body", idle, [walk], [dive], [death],
            2.2, 0.5, 1600, 140, 20, 6, 25, 3.0, true, "EnemySting", "EnemyDie");
    }

    // An armoured beetle: low and slow, its shell shrugs off weak blows.
    private static Model Crawler()
    {
        // The legs are generated because the six differ only by side and row; sx mirrors x
        // positions and tilts.
        var legs = new List<Part>();
        foreach (var (side, sx) in new[] { ("L", -1.0), ("R", 1.0) })
        {
            for (int k = 0; k < 3; k++)
            {
                // Rows 0, 1 and 2 stand at z 0.35, 0 and -0.35.
                double z = 0.35 - 0.35 * k;
                // The limb is 0.56 long and centred 0.28 out, so it turns at its inner end. Tilted
                // 40 degrees down from a joint at 0.35, its tip drops by about 0.36 and reaches
                // the ground. The names LegL1 to LegR3 are used again by the walk tracks.
                legs.Add(Pivot($"Leg{side}{k + 1}", V(0.45 * sx, 0.35, z), V(0, 0, -40 * sx))
                    .With(Shape("Limb", "Box", "#1c1c22", V(0.28 * sx, 0, 0), V(0.56, 0.07, 0.07))));
            }
        }
        var root = Pivot("Model", V(0, 0, 0)).With(
            Shape("Body", "Sphere", "#3d5a8a", V(0, 0.55, -0.05), V(1.1, 0.6, 1.4)),
            Shape("Seam", "Box", "#1e2c44", V(0, 0.84, -0.05), V(0.05, 0.05, 1.2)),
            Shape("Head", "Sphere", "#26262e", V(0, 0.45, 0.72), V(0.5, 0.38, 0.4)),
            Shape("EyeL", "Sphere", "#80ff60", V(-0.14, 0.55, 0.86), S(0.07)),
            Shape("EyeR", "Sphere", "#80ff60", V(0.14, 0.55, 0.86), S(0.07)),
            Pivot("JawL", V(-0.12, 0.4, 0.88), V(0, 25, 0)).With(Shape("Mandible", "Box", "#2a2420", V(0, 0, 0.15), V(0.06, 0.06, 0.3))),
            Pivot("JawR", V(0.12, 0.4, 0.88), V(0, -25, 0)).With(Shape("Mandible", "Box", "#2a2420", V(0, 0, 0.15), V(0.06, 0.06, 0.3))));
        // Must come before the model is turned into JSON, or the leg tracks would name parts that
        // are not there.
        root.Children.AddRange(legs);
        var idle = new Clip("Crawler/Idle", 1.2, true,
        [
            Swing("JawL", 1.2, V(0, 25, 0), V(0, 38, 0)),
            Swing("JawR", 1.2, V(0, -25, 0), V(0, -38, 0)),
        ]);
        var walkTracks = new List<Track>();
        for (int k = 0; k < 3; k++)
        {
            // True for the front and rear rows and false for the middle one, so the middle legs
            // reach back while the others reach forward.
            bool phase = k % 2 == 0;
            // The last component repeats the resting tilt, 40 on the left and -40 on the right;
            // with 0 there the legs would stick out level. The y signs are mirrored between the
            // sides, which makes both legs of a row reach forward together: the first row starts
            // at 20 on the left and -20 on the right.
            walkTracks.Add(Swing($"LegL{k + 1}", 0.5, V(0, phase ? 20 : -20, 40), V(0, phase ? -20 : 20, 40)));
            walkTracks.Add(Swing($"LegR{k + 1}", 0.5, V(0, phase ? -20 : 20, -40), V(0, phase ? 20 : -20, -40)));
        }
        var walk = new Clip("Crawler/Walk_Scuttle", 0.5, true, walkTracks.ToArray());
        // The jaws turn slowly from 25 to 50, then through 55 degrees in 0.1, while the body is
        // thrust 0.25 forward to peak at that same moment.
        var snap = new Clip("Crawler/Attack_Snap", 0.7, false,
        [
            Keys("JawL", "LocalEulerAngles", (0, V(0, 25, 0)), (0.3, V(0, 50, 0)), (0.4, V(0, -5, 0)), (0.7, V(0, 25, 0))),
            Keys("JawR", "LocalEulerAngles", (0, V(0, -25, 0)), (0.3, V(0, -50, 0)), (0.4, V(0, 5, 0)), (0.7, V(0, -25, 0))),
            Keys("Body", "LocalPosition", (0, V(0, 0.55, -0.05)), (0.4, V(0, 0.5, 0.2)), (0.7, V(0, 0.55, -0.05))),
        ]);
        // Rolling about the root's origin would put the shell under the ground, so the root is
        // lifted by 1.0 as well. The top of the seam, at 0.865, ends at 1.0 - 0.865 = 0.135 above
        // the ground.
        var death = new Clip("Crawler/Death", 1.0, false,
        [
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.6, V(0, 0, 175)), (1.0, V(0, 0, 180))),
            Keys("", "LocalPosition", (0, V(0, 0, 0)), (0.6, V(0, 1.0, 0)), (1.0, V(0, 1.0, 0))),
        ]);
        // The collider centre of 0.55 is the height of Body's own centre, and the radius of 0.7 is
        // half the shell's length of 1.4.
        return new Model("Crawler", root, "Body", idle, [walk], [snap], [death],
            0.55, 0.7, 1400, 80, 36, 12, 90, 1.3, false, "EnemyBite", "EnemyDieBig");
    }

    // The horned giant of the boss nights, with an axe.
    private static Model Giant()
    {
        // Held like the Brute's club: the pivot is at the end of the 1.2 long arm and tilted 80
        // degrees, so the haft points forward.
        var axe = Pivot("Axe", V(0, -1.2, 0.1), V(80, 0, 0)).With(
            Shape("Haft", "Cylinder", "#4a3020", V(0, 0.5, 0), V(0.12, 1.1, 0.12)),
            Shape("Blade", "Box", "#b0b0b8", V(0, 1.0, 0.28), V(0.1, 0.7, 0.5)));
        // ArmR repeats the layout of Limb by hand, with the mesh centred at half of 1.2, so that
        // the axe can be a second child of the same pivot.
        var root = Pivot("Model", V(0, 0, 0)).With(
            Shape("Body", "Box", "#8a2a2a", V(0, 2.0, 0), V(1.3, 1.5, 0.85)),
            Shape("Plate", "Box", "#6a6a70", V(0, 2.15, 0.45), V(1.0, 0.9, 0.1)),
            Shape("Head", "Box", "#6a2a2a", V(0, 3.1, 0.05), V(0.7, 0.65, 0.65)),
            Shape("HornL", "Cylinder", "#e8e0c8", V(-0.38, 3.5, 0), V(0.12, 0.4, 0.12), V(0, 0, 35)),
            Shape("HornR", "Cylinder", "#e8e0c8", V(0.38, 3.5, 0), V(0.12, 0.4, 0.12), V(0, 0, -35)),
            Shape("EyeL", "Sphere", "#ffe040", V(-0.15, 3.15, 0.36), S(0.1)),
            Shape("EyeR", "Sphere", "#ffe040", V(0.15, 3.15, 0.36), S(0.1)),
            Shape("ShoulderL", "Sphere", "#6a6a70", V(-0.85, 2.65, 0), S(0.55)),
            Shape("ShoulderR", "Sphere", "#6a6a70", V(0.85, 2.65, 0), S(0.55)),
            Limb("ArmL", V(-0.9, 2.55, 0), "Box", "#5a1e1e", 1.2, V(0.38, 1.2, 0.38)),
            Pivot("ArmR", V(0.9, 2.55, 0)).With(Shape("Limb", "Box", "#5a1e1e", V(0, -0.6, 0), V(0.38, 1.2, 0.38)), axe),
            Limb("LegL", V(-0.38, 1.25, 0), "Box", "#3a1818", 1.25, V(0.5, 1.25, 0.55)),
            Limb("LegR", V(0.38, 1.25, 0), "Box", "#3a1818", 1.25, V(0.5, 1.25, 0.55)));
        var idle = new Clip("Giant/Idle", 2.0, true,
        [
            Keys("Body", "LocalPosition", (0, V(0, 2.0, 0)), (1.0, V(0, 2.06, 0)), (2.0, V(0, 2.0, 0))),
            Swing("ArmR", 2.0, V(0, 0, 0), V(-10, 0, 0)),
            Swing("ArmL", 2.0, V(0, 0, 0), V(6, 0, 4)),
        ]);
        var walk = new Clip("Giant/Walk_Stomp", 1.2, true,
        [
            Swing("LegL", 1.2, V(18, 0, 0), V(-18, 0, 0)),
            Swing("LegR", 1.2, V(-18, 0, 0), V(18, 0, 0)),
            Swing("ArmL", 1.2, V(-12, 0, 0), V(12, 0, 0)),
            Swing("ArmR", 1.2, V(8, 0, 0), V(-8, 0, 0)),
            Swing("", 1.2, V(0, 0, 4), V(0, 0, -4)),
        ]);
        // The arm goes up to -160 over half a second and comes down 180 degrees in 0.2, with the
        // body's lean keyed at the same times.
        var chop = new Clip("Giant/Attack_Chop", 1.1, false,
        [
            Keys("ArmR", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(-160, 0, 0)), (0.7, V(20, 0, 0)), (1.1, V(0, 0, 0))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(-10, 0, 0)), (0.7, V(14, 0, 0)), (1.1, V(0, 0, 0))),
        ]);
        // The arm is held out at -90 and sweeps 130 degrees about y in 0.3; the body turns 50
        // degrees with it, which widens the arc.
        var sweep = new Clip("Giant/Attack_Sweep", 1.2, false,
        [
            Keys("ArmR", "LocalEulerAngles", (0, V(0, 0, 0)), (0.45, V(-90, 70, 0)), (0.75, V(-90, -60, 0)), (1.2, V(0, 0, 0))),
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.45, V(0, 25, 0)), (0.75, V(0, -25, 0)), (1.2, V(0, 0, 0))),
        ]);
        // Staggers back, then falls forward to 90 by 1.3, keeping a slight roll of 10 so it does
        // not land quite straight.
        var death = new Clip("Giant/Death", 1.8, false,
        [
            Keys("", "LocalEulerAngles", (0, V(0, 0, 0)), (0.5, V(-12, 0, 6)), (1.3, V(90, 0, 10)), (1.8, V(90, 0, 10))),
        ]);
        // Blood of 900 and radius 1.0 are the largest of the six, and it has a death sound of its
        // own, "BossDie".
        return new Model("Giant", root, "Body", idle, [walk], [chop, sweep], [death],
            2.0, 1.0, 2600, 75, 45, 16, 900, 3.8, false, "EnemySmash", "BossDie");
    }
}
