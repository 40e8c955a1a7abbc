/*
 * Turns a building's template into a tower's by editing its JSON in place. Apply finds the root's
 * components, the tower class's fields, and the model with its parts, then hands them to the
 * branch for the recipe's kind. The turret and silo branches detach parts from the model, regroup
 * them under a new node, and write path references to that node into the class fields; those and
 * the trap also build the clips that move the parts. A JSON node can have just one parent, so
 * parts are taken out before they are added elsewhere, and the small builders return new nodes.
 */
using System.Text.Json.Nodes;

namespace ContentBuild;

/// <summary>
/// What a tower's template needs beyond a building's, from the "tower" block of its recipe:
/// <list type="bullet">
/// <item>"turret" (the default): the model part named "head" becomes a turning head with its gun
/// (barrels and fire points), a fixed aim point, muzzle and impact effects, the shot's sound and
/// an animator whose "attack" parameter plays the recoil (or, with "charge", a wind-up per fire point);</item>
/// <item>"silo": the parts named in "rocket" become the missile, with its flame, launch sound, the
/// blast effect and sound, and the clips "Hedan_1" (the missile rises into place) and "Hedan_2" (it leaves);</item>
/// <item>"trap": the parts named "Spike…" jump up in the animator state "Attack", with a sound.</item>
/// </list>
/// "with" names further parts that turn with the head; "hitFrame" sets the wind-up of a two-step
/// tower; "fields" sets further fields of the tower's class (projectile, buff, rectangle, flags).
/// </summary>
public static class TowerParts
{
    private const string SoundFolder = "Audio/Sounds/";

    /// <summary>
    /// The template must already hold a component of type cls and, as the root's first child, a
    /// model with a list of parts. The "where" text only prefixes error messages.
    /// </summary>
    public static void Apply(JsonObject template, JsonObject tower, string cls, string where)
    {
        var components = (JsonArray)template["components"]!;
        var fields = ClassFields(components, cls);
        var children = (JsonArray)template["children"]!;
        // Effects are appended to the same children list later, so the model keeps index 0. The
        // references written below start with "Model/", which relies on this child having that
        // name.
        var model = (JsonObject)children[0]!;
        var parts = (JsonArray)model["children"]!;
        string kind = tower["kind"]?.GetValue<string>() ?? "turret";
        switch (kind)
        {
            case "turret":
                Turret(tower, parts, model, children, fields, where);
                break;
            case "silo":
                Silo(tower, parts, components, children, fields, where);
                break;
            case "trap":
                Trap(parts, model);
                break;
            default:
                throw new ContentSourceException($"{where}: unknown tower kind \"{kind}\"");
        }
        // Runs for all three kinds and sets the root's own audio source. A silo's launch and blast
        // sounds sit on separate sources of the rocket and the blast.
        if (tower["sound"]?.GetValue<string>() is { } sound)
            SetSound(components, sound);
        // Only a missing value skips this; a hitFrame of 0 is still written.
        if (tower["hitFrame"]?.GetValue<int>() is { } hitFrame)
        {
            // The wind-up's length is no column of the table: it comes from the template.
            var state = components.OfType<JsonObject>().First(c => c["type"]?.GetValue<string>() == "CharacterState");
            // Replaces the component's whole fields object, so nothing set on it earlier remains.
            state["fields"] = new JsonObject { ["characterStateBase"] = new JsonObject { ["attackHitFrame"] = hitFrame } };
        }
        if (tower["fields"] is JsonObject extra)
        {
            // Comes last, so a recipe field overrides one of the same name set by the kind's
            // branch. The clone is needed because the value still belongs to the recipe, and a
            // node with a parent cannot be added to another.
            foreach (var (key, value) in extra)
                fields[key] = value?.DeepClone();
        }
    }

    /// <summary>
    /// Returns the live object inside the template, not a copy, so what the branches write to it
    /// lands in the output.
    /// </summary>
    private static JsonObject ClassFields(JsonArray components, string cls)
    {
        var c = components.OfType<JsonObject>().First(c => c["type"]?.GetValue<string>() == cls);
        if (c["fields"] is not JsonObject fields)
        {
            // A component without fields gets an empty object attached first; otherwise later
            // writes would go to an object outside the template.
            fields = new JsonObject();
            c["fields"] = fields;
        }
        return fields;
    }

    private static void SetSound(JsonArray components, string sound)
    {
        var source = components.OfType<JsonObject>().First(c => c["type"]?.GetValue<string>() == "Engine.AudioSource");
        source["fields"] = new JsonObject { ["clipPath"] = SoundFolder + sound };
    }

    // The head part turns on a pivot at its place, carrying the gun: one barrel per fire point.
    private static void Turret(JsonObject tower, JsonArray parts, JsonObject model, JsonArray children, JsonObject fields, string where)
    {
        // Names are compared exactly, including case, so the default matches "Head" but not
        // "head".
        string headName = tower["head"]?.GetValue<string>() ?? "Head";
        var head = Take(parts, headName) ?? throw new ContentSourceException($"{where}: no part \"{headName}\" to turn");
        // The new Turret node takes over the head's position and the head moves to its origin, so
        // the head stays where it was but now turns about its own place.
        var pivot = Floats(head["position"]);
        head["position"] = Vec(0, 0, 0);

        var barrel = tower["barrel"] as JsonObject ?? new JsonObject();
        float length = barrel["length"]?.GetValue<float>() ?? 0.7f;
        float width = barrel["width"]?.GetValue<float>() ?? 0.16f;
        float gunY = barrel["y"]?.GetValue<float>() ?? 0f;
        string barrelColour = barrel["color"]?.GetValue<string>() ?? "#2e2f33";
        string barrelMesh = barrel["mesh"]?.GetValue<string>() ?? "Cylinder";
        int points = tower["firePoints"]?.GetValue<int>() ?? 0;
        float spacing = tower["spacing"]?.GetValue<float>() ?? 0.3f;

        var gun = new JsonArray();
        // With no fire points there is still one barrel, but no numbered fire node.
        int barrels = Math.Max(points, 1);
        for (int i = 0; i < barrels; i++)
        {
            // Centres the row on the gun: three barrels at spacing 0.3 get x = -0.3, 0 and 0.3,
            // two get -0.15 and 0.15.
            float x = barrels == 1 ? 0 : (i - (barrels - 1) / 2f) * spacing;
            // The quarter turn about X lays the mesh's Y axis along +Z, which is why length is the
            // Y scale. Centring it at length / 2 puts the rear end of a mesh one unit tall on the
            // gun's origin: at 0.7 it spans 0 to 0.7, and the fire point sits just ahead at 0.8.
            gun.Add(Mesh("Barrel" + (i + 1), barrelMesh, barrelColour, Vec(x, 0, length / 2), Vec(90, 0, 0), Vec(width, length, width)));
            if (points > 0)
                gun.Add(Node("Fire" + (i + 1), Vec(x, 0, length + 0.1f)));
        }
        // Added whatever the number of fire points, on the centre line, because
        // firePointTransformMove refers to it. Being a child of the gun, it follows both the
        // turning and the recoil.
        gun.Add(Node("Fire", Vec(0, 0, length + 0.1f)));
        var turretChildren = new JsonArray { head, new JsonObject { ["name"] = "Gun", ["position"] = Vec(0, gunY, 0), ["children"] = gun } };
        // Further parts that turn with the head, placed from the pivot.
        foreach (var name in (tower["with"] as JsonArray ?? new JsonArray()).Select(n => n!.GetValue<string>()))
        {
            // Taking removes the part, so a name listed twice fails here unless a second part
            // bears it.
            var part = Take(parts, name) ?? throw new ContentSourceException($"{where}: no part \"{name}\" to turn");
            var p = Floats(part["position"]);
            // The part's parent changes from the model to the turret, so the pivot is subtracted
            // to keep it in place: y 1.5 with a pivot at 1.2 becomes 0.3.
            part["position"] = Vec(p[0] - pivot[0], p[1] - pivot[1], p[2] - pivot[2]);
            turretChildren.Add(part);
        }
        var turret = new JsonObject
        {
            ["name"] = "Turret",
            ["position"] = Vec(pivot[0], pivot[1], pivot[2]),
            ["children"] = turretChildren,
        };
        parts.Add(turret);
        // Placed in the model beside the turret rather than under it, so it neither turns nor
        // recoils.
        parts.Add(Node("AimHeight", Vec(pivot[0], pivot[1] + gunY, pivot[2])));

        fields["towerObject"] = Ref("Model/Turret");
        fields["firePointTransformMove"] = Ref("Model/Turret/Gun/Fire");
        fields["firePointTransformNoMove"] = Ref("Model/AimHeight");
        // These paths must match the names given in the barrel loop, Fire1 up to the number of
        // points. Without points the field is not set.
        if (points > 0)
            fields["list_firePointTransform_fire"] = new JsonArray(Enumerable.Range(1, points).Select(i => (JsonNode)Ref($"Model/Turret/Gun/Fire{i}")).ToArray());

        string muzzle = tower["muzzle"]?.GetValue<string>() ?? "#ffd27a";
        children.Add(Effect("MuzzleFx", muzzle, burst: 10, lifetime: 0.14f, speed: 2.2f, size: 0.35f, spread: 0.5f, loop: tower["muzzleLoop"]?.GetValue<bool>() == true));
        fields["fireParticle"] = Ref("MuzzleFx");
        if (tower["hit"]?.GetValue<string>() is { } hit)
        {
            children.Add(Effect("HitFx", hit, burst: 16, lifetime: 0.35f, speed: 2.6f, size: 0.3f, spread: 1f, loop: false));
            fields["hitParticle"] = Ref("HitFx");
        }

        var recoil = Floats(tower["recoil"], [0, 0, -0.18f]);
        var states = new JsonArray { State("Idle", "Tower/Idle", 1, true, null) };
        var transitions = new JsonArray();
        // Clips set the gun's whole local position, so every key must include gunY; leaving it out
        // would drop the gun to the pivot's height. The idle clip holds the rest position. Track
        // paths start below the model, because its clip player is put there.
        var clips = new JsonArray { Clip("Tower/Idle", 1, true, Track("Turret/Gun", "LocalPosition", (0, Vec4(0, gunY, 0)), (1, Vec4(0, gunY, 0)))) };
        if (tower["charge"]?.GetValue<bool>() == true)
        {
            // One wind-up per fire point: the gun draws back and holds until the next.
            for (int i = 1; i <= Math.Max(points, 1); i++)
            {
                string name = "Charge" + i;
                states.Add(State(name, "Tower/" + name, 0.5f, false, null));
                transitions.Add(new JsonObject { ["parameter"] = "attack", ["value"] = i, ["state"] = name });
                // Sideways recoil grows with the step while the draw back is the same 1.5 times:
                // with recoil (0.1, 0, -0.18), Charge2 ends at x 0.2 and z -0.27. The state has no
                // next, so it does not lead back to Idle by itself.
                clips.Add(Clip("Tower/" + name, 0.5f, false,
                    Track("Turret/Gun", "LocalPosition", (0, Vec4(0, gunY, 0)), (0.5f, Vec4(recoil[0] * i, gunY + recoil[1], recoil[2] * 1.5f)))));
            }
        }
        else
        {
            states.Add(State("Fire", "Tower/Recoil", 0.2f, false, "Idle"));
            transitions.Add(new JsonObject { ["parameter"] = "attack", ["value"] = 1, ["state"] = "Fire" });
            // Kicks back within 0.05 seconds and is at rest again by 0.2, the state's length, so
            // the change to Idle shows no jump.
            clips.Add(Clip("Tower/Recoil", 0.2f, false,
                Track("Turret/Gun", "LocalPosition", (0, Vec4(0, gunY, 0)), (0.05f, Vec4(recoil[0], gunY + recoil[1], recoil[2])), (0.2f, Vec4(0, gunY, 0)))));
        }
        AddAnimation(model, states, transitions, clips);
    }

    private static void Trap(JsonArray parts, JsonObject model)
    {
        var tracks = new JsonArray();
        // Each spike's track starts and ends at its own position, rising 0.45 in 0.06 seconds and
        // sinking back by 0.5.
        foreach (var spike in parts.OfType<JsonObject>().Where(p => p["name"]!.GetValue<string>().StartsWith("Spike", StringComparison.Ordinal)))
        {
            var at = Floats(spike["position"]);
            tracks.Add(Track(spike["name"]!.GetValue<string>(), "LocalPosition",
                (0, Vec4(at[0], at[1], at[2])), (0.06f, Vec4(at[0], at[1] + 0.45f, at[2])), (0.5f, Vec4(at[0], at[1], at[2]))));
        }
        var states = new JsonArray { State("Idle", "Trap/Idle", 1, true, null), State("Attack", "Trap/Strike", 0.5f, false, "Idle") };
        // The tracks already belong to the array above, so they are cloned before the clip adopts
        // them. There are no transitions: no parameter leads to "Attack", which has to be entered
        // by its name.
        var clips = new JsonArray { Clip("Trap/Idle", 1, true), Clip("Trap/Strike", 0.5f, false, tracks.Select(t => t!.DeepClone()).ToArray()) };
        AddAnimation(model, states, new JsonArray(), clips);
    }

    // The named parts become one missile that rises, leaves and comes down as a whole.
    private static void Silo(JsonObject tower, JsonArray parts, JsonArray components, JsonArray children, JsonObject fields, string where)
    {
        // The list must name at least one part, since the first one's position becomes the
        // rocket's.
        var names = (tower["rocket"] as JsonArray ?? throw new ContentSourceException($"{where}: a silo names its \"rocket\" parts"))
            .Select(n => n!.GetValue<string>()).ToList();
        // ToList makes the removals happen once, here; a lazy query would run them again on each
        // pass and find the parts gone.
        var taken = names.Select(n => Take(parts, n) ?? throw new ContentSourceException($"{where}: no part \"{n}\"")).ToList();
        // Read before the loop below, which rewrites this first part's position to zero.
        var home = Floats(taken[0]["position"]);
        var rocketChildren = new JsonArray();
        foreach (var part in taken)
        {
            var p = Floats(part["position"]);
            part["position"] = Vec(p[0] - home[0], p[1] - home[1], p[2] - home[2]);
            rocketChildren.Add(part);
        }
        float bottom = tower["flameAt"]?.GetValue<float>() ?? -0.7f;
        var flame = Effect("Flame", "#ffb347", burst: 0, lifetime: 0.4f, speed: 3f, size: 0.5f, spread: 0.3f, loop: true);
        flame["position"] = Vec(0, bottom, 0);
        // Points the effect's +Z axis straight down. Its position is relative to the rocket, so
        // the flame travels with it.
        flame["rotation"] = Vec(90, 0, 0);
        rocketChildren.Add(flame);
        var rocket = new JsonObject
        {
            ["name"] = "Rocket",
            ["position"] = Vec(home[0], home[1], home[2]),
            ["components"] = new JsonArray { Source(tower["launchSound"]?.GetValue<string>()) },
            ["children"] = rocketChildren,
        };
        parts.Add(rocket);

        // The sound source joins the effect on one node, so a single "Blast" path serves both the
        // effect and audio fields below.
        var blast = Effect("Blast", "#ff7a2e", burst: 40, lifetime: 0.9f, speed: 7f, size: 1.1f, spread: 1f, loop: false);
        ((JsonArray)blast["components"]!).Add(Source(tower["blastSound"]?.GetValue<string>()));
        children.Add(blast);

        float rise = tower["rise"]?.GetValue<float>() ?? 0.9f;
        // This player sits on the root, so its track paths begin with "Model/", unlike those of
        // turret and trap. Hedan_1 ends where Hedan_2 begins; the latter climbs 2 units in 0.4
        // seconds, then 38 more in 1.2.
        components.Add(new JsonObject
        {
            ["type"] = "Engine.ClipPlayer",
            ["fields"] = new JsonObject
            {
                ["clips"] = new JsonArray
                {
                    Clip("Hedan_1", 1.5f, false, Track("Model/Rocket", "LocalPosition",
                        (0, Vec4(home[0], home[1] - rise, home[2])), (1.5f, Vec4(home[0], home[1], home[2])))),
                    Clip("Hedan_2", 1.6f, false, Track("Model/Rocket", "LocalPosition",
                        (0, Vec4(home[0], home[1], home[2])), (0.4f, Vec4(home[0], home[1] + 2, home[2])), (1.6f, Vec4(home[0], home[1] + 40, home[2])))),
                },
            },
        });
        fields["huojian"] = Ref("Model/Rocket");
        fields["huojian_penhuo"] = Ref("Model/Rocket/Flame");
        fields["hedanBaozha"] = Ref("Blast");
        fields["hedanAnimation"] = Ref("");
        fields["audioSource_Penhuo"] = Ref("Model/Rocket");
        fields["audioSource_Baozha"] = Ref("Blast");
    }

    private static JsonObject Source(string? sound) => new()
    {
        ["type"] = "Engine.AudioSource",
        ["fields"] = new JsonObject { ["clipPath"] = sound == null ? "" : SoundFolder + sound },
    };

    /// <summary>A one-shot (or looping) burst of additive sparks in one colour, fading out.</summary>
    public static JsonObject Effect(string name, string colour, int burst, float lifetime, float speed, float size, float spread, bool loop) => new()
    {
        ["name"] = name,
        ["components"] = new JsonArray
        {
            new JsonObject
            {
                // A looping effect emits 40 particles a second and a one-shot only its burst. The
                // particle limit leaves four to spare: a burst of 16 allows 20, the flame 36. The
                // end colour keeps the first seven characters and adds zero alpha, "#ffb347"
                // becoming "#ffb34700", so the colour must be at least that long. Nothing plays on
                // enable; it has to be started.
                ["type"] = "Engine.ParticleEffect",
                ["fields"] = new JsonObject
                {
                    ["duration"] = loop ? 1f : lifetime,
                    ["loop"] = loop,
                    ["playOnEnable"] = false,
                    ["emissionRate"] = loop ? 40 : 0,
                    ["burst"] = burst,
                    ["maxParticles"] = Math.Max(burst, loop ? 32 : 1) + 4,
                    ["startLifetime"] = lifetime,
                    ["startSpeed"] = speed,
                    ["startSize"] = size,
                    ["endSize"] = size * 0.2f,
                    ["spread"] = spread,
                    ["startColor"] = colour,
                    ["endColor"] = colour[..7] + "00",
                    ["blend"] = "Additive",
                },
            },
        },
    };

    private static void AddAnimation(JsonObject model, JsonArray states, JsonArray transitions, JsonArray clips)
    {
        // Replaces any components the model had. Each state's clip name must match a clip in the
        // player.
        model["components"] = new JsonArray
        {
            new JsonObject
            {
                // The states passed in must include one named "Idle".
                ["type"] = "Engine.Animator",
                ["fields"] = new JsonObject { ["states"] = states, ["transitions"] = transitions, ["defaultState"] = "Idle" },
            },
            new JsonObject { ["type"] = "Engine.ClipPlayer", ["fields"] = new JsonObject { ["clips"] = clips } },
        };
    }

    private static JsonObject State(string name, string clip, float length, bool loop, string? next)
    {
        // The length repeats that of the clip, so change both together.
        var s = new JsonObject { ["name"] = name, ["clip"] = clip, ["length"] = length, ["loop"] = loop };
        if (next != null)
            s["next"] = next;
        return s;
    }

    private static JsonObject Clip(string name, float length, bool loop, params JsonNode[] tracks) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["loop"] = loop,
        ["tracks"] = new JsonArray(tracks),
    };

    /// <summary>
    /// The key values become part of the new node, so each key needs an array of its own.
    /// </summary>
    private static JsonObject Track(string path, string property, params (float Time, JsonArray Value)[] keys) => new()
    {
        ["path"] = path,
        ["property"] = property,
        ["keys"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["value"] = k.Value }).ToArray()),
    };

    /// <summary>
    /// Looks only at direct entries of the list and detaches the first match, leaving it free for a
    /// new parent. Returns null when none matches, which callers turn into an error naming the
    /// part.
    /// </summary>
    private static JsonObject? Take(JsonArray parts, string name)
    {
        var part = parts.OfType<JsonObject>().FirstOrDefault(p => p["name"]?.GetValue<string>() == name);
        if (part != null)
            parts.Remove(part);
        return part;
    }

    private static JsonObject Node(string name, JsonArray position) => new() { ["name"] = name, ["position"] = position };

    private static JsonObject Mesh(string name, string mesh, string colour, JsonArray position, JsonArray rotation, JsonArray scale) => new()
    {
        ["name"] = name,
        ["position"] = position,
        ["rotation"] = rotation,
        ["scale"] = scale,
        ["components"] = new JsonArray { new JsonObject { ["type"] = "Engine.MeshRenderer", ["fields"] = new JsonObject { ["mesh"] = mesh, ["color"] = colour } } },
    };

    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    private static JsonArray Vec(float x, float y, float z) => new(R(x), R(y), R(z));

    /// <summary>
    /// Clip values carry four numbers, the last 0, where node transforms carry three.
    /// </summary>
    private static JsonArray Vec4(float x, float y, float z) => new(R(x), R(y), R(z), 0);

    /// <summary>
    /// Rounding to four decimals keeps float noise out of the output: 1.5f - 1.2f is about
    /// 0.29999995 and is written as 0.3.
    /// </summary>
    private static JsonNode R(float v) => JsonValue.Create(MathF.Round(v, 4))!;

    /// <summary>
    /// A missing array gives the fallback, or zeros without one, as a copy the caller may change.
    /// Callers index three entries, so a shorter array in the JSON fails there.
    /// </summary>
    private static float[] Floats(JsonNode? node, float[]? fallback = null) =>
        node is JsonArray list ? list.Select(v => v!.GetValue<float>()).ToArray() : (float[])(fallback ?? [0, 0, 0]).Clone();
}
