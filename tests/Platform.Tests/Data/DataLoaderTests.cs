/*
 * Exercises DataLoader from end to end: each test writes a small tree of JSON files through
 * AssetsFolder, runs Load or Check on that directory, and compares the errors, objects, assets and
 * levels that come out. Errors are mostly compared as whole lists, so their order and wording are
 * part of what is pinned down. The component and asset types named in the JSON are the fixtures in
 * this namespace, and Probe is the usual one for seeing which value reached which field. Nearly
 * every load gets a new Engine, so no objects carry over from one load to the next.
 */
using System.Numerics;
using Xunit;

namespace TamsorGames.Platform.Data.Tests;

public class DataLoaderTests
{
    const string Materials = """
        { "assets": [
            { "name": "Ink", "Color": "#102030" },
            { "name": "Red", "Color": "#FF0000", "Transparent": true },
            { "type": "TestFriction", "name": "Slippery", "Dynamic": 0.01, "Static": 0.02 } ] }
        """;

    /// <summary>
    /// Goes through Must at both steps, so callers can read the probe's fields without null checks.
    /// The objects in these files carry at most one Probe each, so which one GetComponent picks
    /// does not matter.
    /// </summary>
    static Probe ProbeOn(SceneObject? o) => o.Must().GetComponent<Probe>().Must();

    /// <summary>
    /// Prepare reads a folder's files before Load asks for them. The test compares a prepared load
    /// with a plain one, then makes sure that text read ahead is not used once the file has
    /// changed.
    /// </summary>
    [Fact]
    public void FilesReadAhead_LoadAsReadInPlace_AndALaterLoadReadsThemAfresh()
    {
        // Built to give three errors: "count" written twice in shape.json, the cut-short
        // levels/broken.json, and the scene's copy of "broken".
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["materials.json"] = Materials,
            ["templates/shape.json"] = """{ "components": [ { "type": "Probe", "count": 3, "count": 4 } ] }""",
            ["levels/broken.json"] = "{ \"components\": [",
            ["scene.json"] = """{ "objects": [ { "copy": "shape" }, { "copy": "broken" } ] }""",
        });
        // Errors become strings so that two separate loads can be compared by text and order.
        static string[] Load(string dir) => DataLoader.Load(new Engine(), dir).Errors.Select(e => e.ToString()).ToArray();
        var inPlace = Load(folder.Dir);
        Assert.Equal(3, inPlace.Length);

        DataLoader.Prepare(folder.Dir);
        Assert.Equal(inPlace, Load(folder.Dir));

        // Read ahead for a load that never came: a file changed since then is read as it is now.
        DataLoader.Prepare(folder.Dir);
        // A load of a different folder comes between Prepare and the next load of this one, which
        // is the case where the prepared text must be dropped.
        using (var other = new AssetsFolder()) Load(other.Dir);
        folder.Write("templates/shape.json", """{ "components": [ { "type": "Probe", "count": 3 } ] }""");
        // The rewritten template has "count" only once, so one of the three errors goes and two
        // remain. Stale text would still give three.
        Assert.Equal(inPlace.Length - 1, Load(folder.Dir).Length);
    }

    [Fact]
    public void CutShortFile_ReportsLineAndPosition_AndTheOtherFilesStillLoad()
    {
        // The template stops right after the 3 on its third line. That line has 33 characters, so
        // the expected position 34 is one past its end, counting from 1.
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["materials.json"] = Materials,
            ["templates/shape.json"] = "{\n  \"components\": [\n    { \"type\": \"Probe\", \"count\": 3",
            ["scene.json"] = """
                { "objects": [
                    { "copy": "shape" },
                    { "name": "Kept", "components": [ { "type": "Probe", "count": 4, "side": "enemyy" } ] } ] }
                """,
        });
        var engine = new Engine();

        var result = DataLoader.Load(engine, folder.Dir);

        // The order matters: the template's own error comes first, then the scene's errors in file
        // order. The failed copy points to shape.json instead of repeating the syntax error.
        Assert.Equal(new[]
        {
            "templates/shape.json: $: malformed JSON at line 3, position 34: '3' is an invalid end of a number. Expected a delimiter.",
            "scene.json: $.objects[0].copy: template 'shape' could not be loaded (see the errors of templates/shape.json)",
            "scene.json: $.objects[1].components[0].side: unknown value 'enemyy' (expected enemy, innocent)",
        }, result.Errors.Select(e => e.ToString()));
        // The object that copied the broken template produces no root. "Kept" survives although
        // its "side" was rejected, and its "count" of 4 is still applied.
        var kept = Assert.Single(result.SceneRoots);
        Assert.Equal(4, ProbeOn(kept).count);
    }

    [Fact]
    public void UnreadableScene_DoesNotMakeTheTemplatesItCopiesReportTheirOwnChecks()
    {
        // The button template gets its operation from the scene's copy; with the scene cut short nobody
        // knows that, and checking the template on its own would only add a false error.
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["templates/button.json"] = """{ "components": [ { "type": "CheckedOperation", "operation": "Missing" } ] }""",
            ["scene.json"] = "{ \"objects\": [ { \"copy\": \"button\", \"overrides\": ",
        });
        var result = DataLoader.Load(new Engine(), folder.Dir);
        // CheckedOperation.Validate yields an error for the operation "Missing", so checking the
        // template by itself would add a second entry and make Single fail.
        var error = Assert.Single(result.Errors);
        Assert.StartsWith("scene.json: $: malformed JSON", error.ToString());
    }

    [Fact]
    public void LoadedTemplate_Copy_RedirectsInnerReferences_AndKeepsAssetsAndTemplates()
    {
        // shape.json has no "name", so its root takes the file's name and inner references start
        // with "shape/". They come in three forms: a Transform or object by path, a component as
        // path:Type, and assets or templates by "@" and "template:". The last two point outside
        // the copied tree, which is why copying must treat them differently.
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["materials.json"] = Materials,
            ["templates/effect.json"] = """{ "components": [ { "type": "Probe" } ] }""",
            ["templates/shape.json"] = """
                {
                  "layer": 3,
                  "components": [ {
                    "type": "Probe", "count": 7, "speed": 1.5, "flag": true, "label": "hi", "side": "innocent",
                    "offset": [1, 2, 3], "turn": [0, 90, 0], "tint": "#FF000080", "numbers": [1, 2],
                    "target": "shape/Arm", "obj": "shape/Arm/Hand", "other": "shape/Arm/Hand:Probe",
                    "material": "@Ink", "friction": "@Slippery", "prefab": "template:effect", "range": { "Min": 1, "Max": 2 }
                  } ],
                  "children": [
                    { "name": "Arm", "position": [0, 1], "rotation": [0, 0, 90], "scale": 2, "active": false,
                      "children": [ { "name": "Hand", "components": [ { "type": "Probe", "enabled": false, "material": "@Ink" } ] } ] }
                  ]
                }
                """,
            ["scene.json"] = """
                { "objects": [ { "name": "World", "children": [ { "name": "Spawned" } ],
                    "components": [ { "type": "Probe", "prefab": "template:shape", "target": "World/Spawned" } ] } ] }
                """,
        });
        var engine = new Engine();

        var result = DataLoader.Load(engine, folder.Dir);

        Assert.Empty(result.Errors);
        var ink = result.GetAsset<Material>("Ink").Must();
        var slippery = result.GetAsset<TestFriction>("Slippery");
        Assert.Equal("Ink", ink.Name);
        // The last two hex digits are alpha: 80 is 128, so the expected value is 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), ProbeOn(result.Templates["shape"]).tint);

        var template = result.Templates["shape"];
        var p = ProbeOn(template);
        Assert.False(template.InScene);
        Assert.Equal(3, template.Layer);
        Assert.Equal((7, 1.5f, true, "hi", Side.innocent), (p.count, p.speed, p.flag, p.label, p.side));
        Assert.Equal(new Vector3(1, 2, 3), p.offset);
        // The dot product of two unit quaternions is 1 when they are equal, so a value just below
        // 1 allows for rounding. An opposite-signed quaternion would fail here even though it
        // describes the same rotation.
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 90, 0), p.turn) > 0.9999f);
        Assert.Equal(new[] { 1, 2 }, p.numbers);
        Assert.Equal((1f, 2f), (p.range.Min, p.range.Max));
        var arm = template.FindChild("Arm").Must();
        // The two-number position [0, 1] gets z = 0, and the single scale 2 is used for all three
        // axes.
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2), false), (arm.Transform.LocalPosition, arm.Transform.LocalScale, arm.ActiveSelf));
        // Arm is inactive and Hand's probe is disabled, yet both FindChild and GetComponent must
        // still reach them.
        Assert.False(ProbeOn(template.FindChild("Arm/Hand").Must()).Enabled);
        // Every renderer-style field owns its material; the asset itself stays untouched.
        Assert.NotSame(ink, p.material);
        Assert.NotSame(p.material, ProbeOn(template.FindChild("Arm/Hand").Must()).material);
        Assert.Equal(ink.Color, p.material.Must().Color);

        var copy = engine.Instantiate(template);
        var c = ProbeOn(copy);
        // The template's target was its own Arm. After copying, the reference must lead to the
        // copy's Arm, otherwise a spawned object would act on the template.
        Assert.Same(copy.FindChild("Arm").Must().Transform, c.target);
        Assert.Same(copy.FindChild("Arm/Hand"), c.obj);
        Assert.Same(ProbeOn(copy.FindChild("Arm/Hand").Must()), c.other);
        // Materials are cloned again for each copy, whereas the friction asset checked next stays
        // one shared object.
        Assert.NotSame(p.material, c.material);
        Assert.Same(slippery, c.friction);
        // "effect" lies outside the copied tree, so the reference keeps pointing at the template
        // and is not redirected or cloned.
        Assert.Same(result.Templates["effect"].Transform, c.prefab);

        var world = Assert.Single(result.SceneRoots);
        Assert.Same(world, engine.Roots[0]);
        Assert.Same(template.Transform, ProbeOn(world).prefab);
        Assert.Same(world.FindChild("Spawned").Must().Transform, ProbeOn(world).target);
        // Loading starts nothing; the host does.
        Assert.False(engine.Started);
        // World is already among the engine's roots, but FindFirst does not see its probe until
        // StartScene has run.
        Assert.Null(engine.FindFirst<Probe>());
        engine.StartScene();
        Assert.Same(ProbeOn(world), engine.FindFirst<Probe>());
    }

    [Fact]
    public void LevelWithNestedCopies_AppliesPoseAndOverrides_AndLeavesTheTemplateAlone()
    {
        // Copies are nested two deep: Friend copies "tall", which copies "Stickman". Each layer
        // can add overrides, and an override key is an optional child path with a colon, then
        // Type.field, as in "Head:Probe.count". The file stickman.json is copied by its "name",
        // Stickman, while tall.json and level01.json have none and go by file name.
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["materials.json"] = Materials,
            ["templates/stickman.json"] = """
                { "name": "Stickman",
                  "components": [ { "type": "Probe", "side": "enemy", "material": "@Ink" } ],
                  "children": [ { "name": "Head", "components": [ { "type": "Probe", "count": 1 } ] } ] }
                """,
            ["templates/tall.json"] = """{ "copy": "Stickman", "scale": [1, 2, 1], "overrides": { "Probe.count": 5 } }""",
            ["levels/level01.json"] = """
                {
                  "components": [
                    { "type": "LevelRoot", "friction": "@Slippery" },
                    { "type": "Probe", "target": "level01/Friend/Head", "other": "level01/Enemy:Probe" } ],
                  "children": [
                    { "copy": "Stickman", "name": "Enemy", "position": [1.5, -2] },
                    { "copy": "tall", "name": "Friend", "position": [-1.5, -2, 0], "rotation": [0, 0, 30], "layer": 5,
                      "overrides": { "Probe.side": "innocent", "Head:Probe.count": 9, "Probe.material": "@Red" },
                      "components": [ { "type": "CheckedByInterface", "min": 2 } ],
                      "children": [ { "name": "Hat" } ] } ],
                  "solution": [ { "drag": [[100, 100], [400, 100], [400, 200]], "seconds": 0.4 }, { "wait": 0.5 }, { "click": "check" } ],
                  "failure": [ { "down": [10, 10] }, { "move": [20, 20], "seconds": 0.1 }, { "up": true } ]
                }
                """,
            ["catalogue.json"] = """
                { "type": "TestCatalogue", "name": "Catalogue", "Loop": 0,
                  "Groups": [ { "Id": "first", "Levels": [ "template:level01", "template:level01:LevelRoot" ], "hidden": 3 } ] }
                """,
            ["scene.json"] = """{ "objects": [] }""",
        });
        var engine = new Engine();

        var result = DataLoader.Load(engine, folder.Dir);

        Assert.Empty(result.Errors);
        var level = result.Levels["level01"];
        var root = level.Root;
        Assert.Equal(new[] { "Enemy", "Friend" }, root.Transform.Children.Select(t => t.Name));
        var enemy = root.FindChild("Enemy").Must();
        var friend = root.FindChild("Friend").Must();
        Assert.Equal(new Vector3(1.5f, -2, 0), enemy.Transform.LocalPosition);
        // Friend sets no scale, so it keeps the (1, 2, 1) from tall, while position and layer come
        // from the level file.
        Assert.Equal((new Vector3(-1.5f, -2, 0), new Vector3(1, 2, 1), 5), (friend.Transform.LocalPosition, friend.Transform.LocalScale, friend.Layer));
        // Children from the template come first and those added by the copy follow.
        Assert.Equal(new[] { "Head", "Hat" }, friend.Transform.Children.Select(t => t.Name));
        Assert.NotNull(friend.GetComponent<CheckedByInterface>());
        // Three sources meet here: side comes from Friend's override, count 5 from tall's
        // override, and the head's 9 from Friend's override, which replaces Stickman's 1.
        Assert.Equal((Side.innocent, 5, 9), (ProbeOn(friend).side, ProbeOn(friend).count, ProbeOn(friend.FindChild("Head").Must()).count));
        // Enemy copies Stickman directly, so tall's count of 5 must not show up: its own count was
        // never set and stays 0.
        Assert.Equal((Side.enemy, 0, 1), (ProbeOn(enemy).side, ProbeOn(enemy).count, ProbeOn(enemy.FindChild("Head").Must()).count));
        Assert.Equal(new Color(1, 0, 0), ProbeOn(friend).material.Must().Color);
        Assert.NotSame(result.GetAsset<Material>("Red"), ProbeOn(friend).material);

        // The placed copies changed, their templates did not.
        var stickman = result.Templates["Stickman"];
        var tall = result.Templates["tall"];
        Assert.Equal((Side.enemy, 0, 1), (ProbeOn(stickman).side, ProbeOn(stickman).count, ProbeOn(stickman.FindChild("Head").Must()).count));
        // tall takes its file name and not the name of the Stickman it copies. Its side is still
        // enemy because Friend's override touched only the placed copy.
        Assert.Equal(("tall", 5, Side.enemy), (tall.Name, ProbeOn(tall).count, ProbeOn(tall).side));
        Assert.NotSame(ProbeOn(stickman).material, ProbeOn(enemy).material);

        // References into placed copies resolve by their path in the level file.
        var levelProbe = ProbeOn(root);
        // The path uses the name Friend given in the level, not the name of the template it came
        // from.
        Assert.Same(friend.FindChild("Head").Must().Transform, levelProbe.target);
        Assert.Same(ProbeOn(enemy), levelProbe.other);
        Assert.Same(result.GetAsset<TestFriction>("Slippery"), root.GetComponent<LevelRoot>().Must().friction);

        var catalogue = Assert.IsType<TestCatalogue>(result.Catalogue);
        Assert.Same(catalogue, result.Assets["Catalogue"]);
        var group = Assert.Single(catalogue.Groups.Must());
        Assert.Equal(("first", 3), (group.Id, group.Hidden));
        // The list wants LevelRoot components, so "template:level01" alone and the form with
        // ":LevelRoot" must both lead to the same component.
        Assert.All(group.Levels.Must(), l => Assert.Same(root.GetComponent<LevelRoot>(), l));

        // A drag becomes a press, one move per further point, and a release. Its time is shared
        // out by distance: the legs are 300 and 100 long, so 0.4 s splits into 0.3 s and 0.1 s.
        Assert.Equal(new[]
        {
            PointerStep.Down(new Vector2(100, 100)), PointerStep.Move(new Vector2(400, 100), 0.3f), PointerStep.Move(new Vector2(400, 200), 0.1f),
            PointerStep.Up(), PointerStep.Wait(0.5f), PointerStep.Click("check"),
        }, level.Solution.Must().Steps, new StepComparer());
        Assert.Equal(new[] { PointerStep.Down(new Vector2(10, 10)), PointerStep.Move(new Vector2(20, 20), 0.1f), PointerStep.Up() },
            level.Failure.Must().Steps, new StepComparer());
    }

    sealed class StepComparer : IEqualityComparer<PointerStep>
    {
        /// <summary>
        /// Seconds get a tolerance because the shares of a drag are computed floats that may differ
        /// from 0.3f or 0.1f in the last digits.
        /// </summary>
        public bool Equals(PointerStep a, PointerStep b) =>
            a.Kind == b.Kind && a.Position == b.Position && MathF.Abs(a.Seconds - b.Seconds) < 1e-6f && a.Target == b.Target;
        /// <summary>
        /// Steps that count as equal may differ slightly in Seconds, so hashing that field could
        /// give equal steps different hashes. Kind must match exactly and is therefore a sound
        /// basis.
        /// </summary>
        public int GetHashCode(PointerStep s) => s.Kind.GetHashCode();
    }

    /// <summary>
    /// Two classes are called Shadowed. Inside this namespace the bare typeof(Shadowed) means the
    /// nested-namespace one, so the game's class has to be written out in full.
    /// </summary>
    [Theory]
    [InlineData("Shadowed", typeof(TamsorGames.Shadowed))]
    [InlineData("TamsorGames.Platform.Data.Tests.Shadowed", typeof(Shadowed))]
    public void ComponentTypeNames_PreferTheGameNamespace_AndFullNamesPickExactly(string name, Type expected)
    {
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["scene.json"] = $$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{name}}" } ] } ] }""",
        });

        var result = DataLoader.Load(new Engine(), folder.Dir);

        Assert.Empty(result.Errors);
        // IsType demands the exact class, so picking the other Shadowed fails even though both are
        // components.
        Assert.IsType(expected, Assert.Single(result.SceneRoots[0].Components));
    }

    [Fact]
    public void EveryErrorOfAFile_IsReported_NotOnlyTheFirst()
    {
        // Holds seven separate mistakes, spread over the file's top level, an object, component
        // types, field values and a reference.
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["scene.json"] = """
                { "objects": [
                    { "name": "A", "layer": -1, "components": [ { "type": "Probe", "count": "x", "side": 3, "label": 5 }, { "type": "Nope" } ] },
                    { "name": "B", "components": [ { "type": "Probe", "target": "A/Missing" } ] } ],
                  "extra": true }
                """,
        });

        var errors = DataLoader.Check(folder.Dir).Select(e => e.JsonPath).ToList();

        // The list follows the order of discovery, not of the text: "extra" stands last in the
        // file but is reported first, and the unknown type of components[1] comes before the bad
        // fields of components[0].
        Assert.Equal(new[]
        {
            "$.extra", "$.objects[0].layer", "$.objects[0].components[1].type",
            "$.objects[0].components[0].count", "$.objects[0].components[0].side", "$.objects[0].components[0].label",
            "$.objects[1].components[0].target",
        }, errors);
    }

    /// <summary>
    /// The panel's control has no target of its own, so it can only be judged once a copy supplies
    /// one. ToString passes as a public method that Probe inherits, Hide does not exist, and a null
    /// operation leaves the overrides out, so the copy still has no target. Both errors are
    /// reported at the copy in the scene, none at the template.
    /// </summary>
    [Theory]
    [InlineData("ToString", null)]
    [InlineData("Hide", "scene.json: $.objects[1].overrides: Probe has no public method 'Hide'")]
    [InlineData(null, "scene.json: $.objects[1]: Close:ScreenControl: it has no target")]
    public void ScreenControlInACopiedPanel_IsCheckedWithTheTargetItsCopyGets(string? operation, string? expected)
    {
        var overrides = operation == null ? "{}" : $$"""{ "Close:ScreenControl.target": "Systems:Probe", "Close:ScreenControl.operation": "{{operation}}" }""";
        using var folder = new AssetsFolder(new Dictionary<string, string>
        {
            ["templates/panel.json"] = """{ "children": [ { "name": "Close", "components": [ { "type": "ScreenControl", "operation": "Close" } ] } ] }""",
            ["scene.json"] = $$"""{ "objects": [ { "name": "Systems", "components": [ { "type": "Probe" } ] }, { "copy": "panel", "overrides": {{overrides}} } ] }""",
        });

        var errors = DataLoader.Check(folder.Dir).Select(e => e.ToString());

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, errors);
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until a writer appears, and /dev/zero never ends, so
    /// the loader must recognise such files before reading them. The test needs a Unix-like system
    /// with mkfifo on the path.
    /// </summary>
    [Fact]
    public async Task SpecialFileAmongTheLevels_IsReportedByName_WithoutWaitingForIt()
    {
        using var folder = new AssetsFolder(new Dictionary<string, string> { ["scene.json"] = """{ "objects": [] }""" });
        Directory.CreateDirectory(Path.Combine(folder.Dir, "levels"));
        // Waiting for the process to exit guarantees that the pipe exists before Check lists the
        // folder.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(folder.Dir, "levels", "pipe.json") }))
            mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(folder.Dir, "levels", "zero.json"), "/dev/zero");

        // Check is synchronous, so it runs on a pool thread. If it did hang, WaitAsync would throw
        // after 10 seconds instead of stalling the whole test run.
        var errors = await Task.Run(() => DataLoader.Check(folder.Dir)).WaitAsync(TimeSpan.FromSeconds(10));

        // zero.json is a symbolic link, and the message describes what it leads to, not the link
        // itself.
        Assert.Equal(new[]
        {
            "levels/pipe.json: $: cannot read the file: it is a FIFO (named pipe), not a regular file",
            "levels/zero.json: $: cannot read the file: it is a character device, not a regular file",
        }, errors.Select(e => e.ToString()));
    }
}
