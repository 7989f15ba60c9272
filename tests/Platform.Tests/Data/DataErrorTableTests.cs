/*
 * Runs DataLoader.Check on temporary asset folders and compares the reported errors with their
 * exact text. Base is a small valid set of files; a row of Cases replaces, adds or deletes a few
 * of them, so the row's defect is the only difference from a clean folder. Labels hands the row
 * names to the theory, which looks the row up again, builds its folder and checks it. The separate
 * test of the unchanged Base supports the others: if it fails, errors in the rows may come from
 * Base and not from their own change.
 */
using Xunit;

namespace TamsorGames.Platform.Data.Tests;

/// <summary>Each broken file gives exactly one error, with its file, JSON path and reason.</summary>
public class DataErrorTableTests
{
    /// <summary>
    /// The names in here are part of many expected texts. Ink has no type and is loaded as a
    /// Material, while Slippery names its type, which allows a reference to an asset of the wrong
    /// kind. The template has no name member and is known by its file name, probe; its child Head
    /// is the target of the override paths. A row that replaces materials.json writes Ink and
    /// Slippery again, so that only its own entry is at fault. The scene is empty but must exist,
    /// because a missing main scene is itself an error.
    /// </summary>
    static readonly Dictionary<string, string> Base = new()
    {
        ["materials.json"] = """{ "assets": [ { "name": "Ink", "Color": "#102030" }, { "type": "TestFriction", "name": "Slippery", "Dynamic": 0.01 } ] }""",
        ["templates/probe.json"] = """{ "components": [ { "type": "Probe" } ], "children": [ { "name": "Head" } ] }""",
        ["scene.json"] = """{ "objects": [] }""",
    };

    // Object A carries the component under test; B has two children named C.
    static string Scene(string component) =>
        $$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] }, { "name": "B", "children": [ { "name": "C" }, { "name": "C" } ] } ] }""";

    /// <summary>
    /// Wraps the text of one or more objects as a whole scene, so the first one is found at
    /// $.objects[0]. It serves rows about the object itself or about template copies, where the
    /// fixed objects A and B of Scene would be in the way. With two dollar signs only double braces
    /// insert a value, so the single braces of the JSON can stay as they are.
    /// </summary>
    static string Objects(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>
    /// Where Scene puts the component under test: first in the list of A, the first object. Rows
    /// add a field to it, as in C0 + ".count", when one value is wrong, and use it bare when the
    /// error concerns the whole component. Changing the order of objects in Scene would make this
    /// prefix wrong for all the rows that use it.
    /// </summary>
    const string C0 = "scene.json: $.objects[0].components[0]";

    // A file given as NoFile is deleted from the base set.
    const string NoFile = "(no file)";
    /// <summary>
    /// Expected reads "file: JSON path: reason". Misspelling count as cont in Scene's component
    /// gives the path $.objects[0].components[0].cont and a suggestion of 'count'. Rows for Ruled
    /// set target to B unless target itself is tested, because leaving it unset is a second error.
    /// The size row writes MaxObjectsPerFile children and expects one more, since the template's
    /// root counts too. Some reasons list fields in order, so adding a [Data] field to Probe also
    /// changes the row "field without [Data]". A file name ending in a slash asks for a folder.
    /// </summary>
    static readonly (string Label, string Expected, (string File, string Json)[] Files)[] Cases =
    {
        ("unknown component type", $"{C0}.type: unknown component type 'Prob' (did you mean 'Probe'?)", new[] { ("scene.json", Scene("""{ "type": "Prob" }""")) }),
        ("ambiguous component type", $"{C0}.type: ambiguous component type 'Twin': write one of TamsorGames.Platform.Data.Tests.First.Twin, TamsorGames.Platform.Data.Tests.Second.Twin", new[] { ("scene.json", Scene("""{ "type": "Twin" }""")) }),
        ("plain class as component", $"{C0}.type: 'TestFriction' is not a component type", new[] { ("scene.json", Scene("""{ "type": "TestFriction" }""")) }),
        ("missing component type", $"{C0}: missing required member 'type'", new[] { ("scene.json", Scene("""{ "count": 1 }""")) }),
        ("unknown field", $"{C0}.cont: unknown field 'cont' of Probe (did you mean 'count'?)", new[] { ("scene.json", Scene("""{ "type": "Probe", "cont": 1 }""")) }),
        ("field without [Data]", $"{C0}.notData: 'notData' is not a data field of Probe (only [Data] fields can be set; data fields: count, speed, flag, label, side, offset, turn, tint, numbers, target, obj, other, any, material, friction, prefab, range)", new[] { ("scene.json", Scene("""{ "type": "Probe", "notData": 1 }""")) }),
        ("string for a number", $"{C0}.count: expected a number, got the string 'three'", new[] { ("scene.json", Scene("""{ "type": "Probe", "count": "three" }""")) }),
        ("fraction for an int", $"{C0}.count: expected a whole number, got the number 2.5", new[] { ("scene.json", Scene("""{ "type": "Probe", "count": 2.5 }""")) }),
        ("int out of range", $"{C0}.count: 3000000000 is out of range for Int32 (-2147483648 to 2147483647)", new[] { ("scene.json", Scene("""{ "type": "Probe", "count": 3000000000 }""")) }),
        ("float too large", $"{C0}.speed: 1e39 is out of range for Single", new[] { ("scene.json", Scene("""{ "type": "Probe", "speed": 1e39 }""")) }),
        ("unknown enum member", $"{C0}.side: unknown value 'enemyy' (expected enemy, innocent)", new[] { ("scene.json", Scene("""{ "type": "Probe", "side": "enemyy" }""")) }),
        ("short vector", $"{C0}.offset: expected an array of 3 numbers, got 2", new[] { ("scene.json", Scene("""{ "type": "Probe", "offset": [1, 2] }""")) }),
        ("short rotation", $"{C0}.turn: expected Euler angles [x, y, z] in degrees, got 2", new[] { ("scene.json", Scene("""{ "type": "Probe", "turn": [0, 90] }""")) }),
        ("colour name", $"{C0}.tint: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got the string 'red'", new[] { ("scene.json", Scene("""{ "type": "Probe", "tint": "red" }""")) }),
        ("bad list element", $"{C0}.numbers[1]: expected a number, got the string 'x'", new[] { ("scene.json", Scene("""{ "type": "Probe", "numbers": [1, "x", 3] }""")) }),
        ("record field typo", $"{C0}.range.Maks: unknown field 'Maks' of TestRange (did you mean 'Max'?)", new[] { ("scene.json", Scene("""{ "type": "Probe", "range": { "Min": 0, "Maks": 1 } }""")) }),
        ("path to a missing child", $"{C0}.target: no object 'D' under 'B' (its children: C, C)", new[] { ("scene.json", Scene("""{ "type": "Probe", "target": "B/D" }""")) }),
        ("path through a shared name", $"{C0}.target: ambiguous path 'B/C': 2 objects named 'C' under 'B'", new[] { ("scene.json", Scene("""{ "type": "Probe", "target": "B/C" }""")) }),
        ("path to a missing root", $"{C0}.obj: no object 'Z' at the top of this file (there: A, B)", new[] { ("scene.json", Scene("""{ "type": "Probe", "obj": "Z" }""")) }),
        ("object without the component", $"{C0}.other: object 'B' has no Probe component (it has no components)", new[] { ("scene.json", Scene("""{ "type": "Probe", "other": "B" }""")) }),
        ("base component type unnamed", $"{C0}.any: name the component: '...:ComponentType' (object 'A' has Probe)", new[] { ("scene.json", Scene("""{ "type": "Probe", "any": "A" }""")) }),
        ("unknown asset", $"{C0}.material: unknown asset 'Inc' (did you mean '@Ink'?)", new[] { ("scene.json", Scene("""{ "type": "Probe", "material": "@Inc" }""")) }),
        ("asset of another kind", $"{C0}.material: asset 'Slippery' is a TestFriction, not a Material", new[] { ("scene.json", Scene("""{ "type": "Probe", "material": "@Slippery" }""")) }),
        ("unknown template reference", $"{C0}.prefab: unknown template 'prob' (did you mean 'probe'?)", new[] { ("scene.json", Scene("""{ "type": "Probe", "prefab": "template:prob" }""")) }),
        ("own check by interface", $"{C0}: min must be at least 0", new[] { ("scene.json", Scene("""{ "type": "CheckedByInterface", "min": -1 }""")) }),
        ("own check by method", $"{C0}: no operation 'Missing' on the target", new[] { ("scene.json", Scene("""{ "type": "CheckedOperation", "operation": "Missing" }""")) }),
        ("declared range", $"{C0}.mass: 0 is out of range (more than 0 and less than 1000000)", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "mass": 0 }""")) }),
        ("default range of a fraction", $"{C0}.free: 1E+30 is out of range (at least -1000000 and at most 1000000)", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "free": 1e30 }""")) }),
        ("default range of a vector", $"{C0}.direction: 2000000 is out of range (at least -1000000 and at most 1000000)", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "direction": [0, 2e6, 0] }""")) }),
        ("value outside the members", $"{C0}.mode: 3 is not one of 1, 2", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "mode": 3 }""")) }),
        ("zero direction", $"{C0}.direction: a direction cannot be zero", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "direction": [0, 0, 0] }""")) }),
        ("too many entries", $"{C0}.links: 3 entries is more than the 2 allowed", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "links": ["A", "B", "B"] }""")) }),
        ("null list entry", $"{C0}.links[1]: a list entry cannot be null", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "links": ["A", null] }""")) }),
        ("reference to its own object", $"{C0}.target: it refers to its own object 'A'", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "A" }""")) }),
        ("required reference left unset", $"{C0}: target is not set", new[] { ("scene.json", Scene("""{ "type": "Ruled" }""")) }),
        ("reference without the component it needs", $"{C0}.probe: object 'B' has no Probe component, which it needs here", new[] { ("scene.json", Scene("""{ "type": "Ruled", "target": "B", "probe": "B" }""")) }),
        ("template of more objects than a file may hold", $"templates/big.json: $: the file describes {DataLoader.MaxObjectsPerFile + 1} objects, more than the {DataLoader.MaxObjectsPerFile} a file may hold", new[] {
            ("templates/big.json", "{ \"children\": [" + string.Join(", ", Enumerable.Repeat("""{ "name": "x" }""", DataLoader.MaxObjectsPerFile)) + "] }") }),
        ("folder with a data file's name", "templates/box.json: $: this is a folder, not a data file", new[] { ("templates/box.json/", NoFile) }),
        ("own check of a standalone template", "templates/loose.json: $.components[0]: min must be at least 0", new[] { ("templates/loose.json", """{ "components": [ { "type": "CheckedByInterface", "min": -1 } ] }""") }),
        ("own check of a copy, at the copy, after its overrides", "scene.json: $.objects[0]: Icon:CheckedByInterface: min must be at least 0", new[] {
            ("templates/button.json", """{ "components": [ { "type": "CheckedOperation", "operation": "Missing" } ], "children": [ { "name": "Icon", "components": [ { "type": "CheckedByInterface", "min": -1 } ] } ] }"""),
            ("scene.json", Objects("""{ "copy": "button", "overrides": { "CheckedOperation.operation": "Fine" } }""")) }),
        ("own check of an overridden component", "scene.json: $.objects[0].overrides['CheckedByInterface.min']: min must be at least 0", new[] {
            ("templates/gauge.json", """{ "components": [ { "type": "CheckedByInterface", "min": 1 } ] }"""),
            ("scene.json", Objects("""{ "copy": "gauge", "overrides": { "CheckedByInterface.min": -1 } }""")) }),
        ("unknown template copy", "scene.json: $.objects[0].copy: unknown template 'zzz'", new[] { ("scene.json", Objects("""{ "copy": "zzz" }""")) }),
        ("duplicate key", "scene.json: $.objects[0].name: duplicate key 'name'", new[] { ("scene.json", Objects("""{ "name": "A", "name": "B" }""")) }),
        ("object without a name", "scene.json: $.objects[0]: missing required member 'name'", new[] { ("scene.json", Objects("""{ "layer": 1 }""")) }),
        ("unknown object member", "scene.json: $.objects[0].postion: unknown member 'postion' (expected name, active, layer, position, rotation, scale, components, children)", new[] { ("scene.json", Objects("""{ "name": "A", "postion": [0, 0] }""")) }),
        ("layer out of range", "scene.json: $.objects[0].layer: layer 40 is out of range (0 to 31)", new[] { ("scene.json", Objects("""{ "name": "A", "layer": 40 }""")) }),
        ("slash in a name", "scene.json: $.objects[0].name: the name 'A/B' may not contain '/' or ':'", new[] { ("scene.json", Objects("""{ "name": "A/B" }""")) }),
        ("override of an unknown field", "scene.json: $.objects[0].overrides['Probe.cont']: unknown field 'cont' of Probe (did you mean 'count'?)", new[] { ("scene.json", Objects("""{ "copy": "probe", "overrides": { "Probe.cont": 1 } }""")) }),
        ("override path typo", "scene.json: $.objects[0].overrides['Hed:Probe.count']: no object 'Hed' under 'probe' (its children: Head)", new[] { ("scene.json", Objects("""{ "copy": "probe", "overrides": { "Hed:Probe.count": 1 } }""")) }),
        ("override of a missing component", "scene.json: $.objects[0].overrides['Head:Probe.count']: object 'Head' has no Probe component (it has no components)", new[] { ("scene.json", Objects("""{ "copy": "probe", "overrides": { "Head:Probe.count": 1 } }""")) }),
        ("override key without a type", "scene.json: $.objects[0].overrides.count: malformed override key 'count' (expected \"ComponentType.field\" or \"Child/Path:ComponentType.field\")", new[] { ("scene.json", Objects("""{ "copy": "probe", "overrides": { "count": 1 } }""")) }),
        ("missing scene", "scene.json: $: missing file: the main scene is required", new[] { ("scene.json", NoFile) }),
        ("duplicate asset name", "materials.json: $.assets[1].name: duplicate asset name 'Ink'", new[] { ("materials.json", """{ "assets": [ { "name": "Ink" }, { "name": "Ink" }, { "type": "TestFriction", "name": "Slippery" } ] }""") }),
        ("unknown asset type", "materials.json: $.assets[2].type: unknown asset type 'Nopeity'", new[] { ("materials.json", """{ "assets": [ { "name": "Ink" }, { "type": "TestFriction", "name": "Slippery" }, { "type": "Nopeity", "name": "X" } ] }""") }),
        ("property of an asset", "materials.json: $.assets[2].Alpha: 'Alpha' is a property of Material; only fields can be set (fields: Name, Color, Transparent)", new[] { ("materials.json", """{ "assets": [ { "name": "Ink" }, { "type": "TestFriction", "name": "Slippery" }, { "name": "M", "Alpha": 0.5 } ] }""") }),
        ("duplicate template name", "templates/zz.json: $.name: duplicate template name 'probe' (also in templates/probe.json)", new[] { ("templates/zz.json", """{ "name": "probe" }""") }),
        ("nested template cycle", "templates/b.json: $.children[0].copy: nested template cycle: a -> b -> a", new[] { ("templates/a.json", """{ "children": [ { "copy": "b" } ] }"""), ("templates/b.json", """{ "children": [ { "copy": "a" } ] }""") }),
        ("template copying itself", "templates/a.json: $.children[0].copy: nested template cycle: a -> a", new[] { ("templates/a.json", """{ "children": [ { "copy": "a" } ] }""") }),
        ("template reference cycle", "templates/b.json: $.components[0].prefab: template reference cycle: a -> b -> a (templates may refer to each other only one way)", new[] { ("templates/a.json", """{ "components": [ { "type": "Probe", "prefab": "template:b" } ] }"""), ("templates/b.json", """{ "components": [ { "type": "Probe", "prefab": "template:a" } ] }""") }),
        ("release without a press", "levels/l.json: $.solution[0]: the pointer is not down", new[] { ("levels/l.json", """{ "solution": [ { "up": true } ] }""") }),
        ("script ends pressed", "levels/l.json: $.solution: the script ends with the pointer still down (add {\"up\": true})", new[] { ("levels/l.json", """{ "solution": [ { "down": [1, 1] } ] }""") }),
        ("point off the screen", "levels/l.json: $.failure[0].down: the point [2000, 10] is outside the 1080 x 1920 reference screen", new[] { ("levels/l.json", """{ "failure": [ { "down": [2000, 10] } ] }""") }),
        ("two actions in a step", "levels/l.json: $.solution[0]: a step has one action, this one has 'down' and 'up'", new[] { ("levels/l.json", """{ "solution": [ { "down": [1, 1], "up": true } ] }""") }),
        ("catalogue without a type", "catalogue.json: $: missing required member 'type'", new[] { ("catalogue.json", """{ "Loop": 1 }""") }),
        ("catalogue names a missing level", "catalogue.json: $.Groups[0].Levels[0]: unknown template 'lvl'", new[] { ("catalogue.json", """{ "type": "TestCatalogue", "Groups": [ { "Id": "a", "Levels": [ "template:lvl" ] } ] }""") }),
        ("catalogue names a plain template", "catalogue.json: $.Groups[0].Levels[0]: template 'probe' has no LevelRoot component (it has Probe)", new[] { ("catalogue.json", """{ "type": "TestCatalogue", "Groups": [ { "Levels": [ "template:probe" ] } ] }""") }),
    };

    /// <summary>
    /// xUnit wants one object array per test case. Passing just the label keeps test names short
    /// and keeps the JSON out of them. It has to be public and static for MemberData to read it,
    /// and a new row in Cases becomes a new test without further changes.
    /// </summary>
    public static IEnumerable<object[]> Labels => Cases.Select(c => new object[] { c.Label });

    /// <summary>
    /// The baseline for the table: it shows that the shared files load cleanly on their own, so
    /// look here first when many rows fail at once.
    /// </summary>
    [Fact]
    public void BaseFolder_LoadsWithoutErrors()
    {
        // The using declaration deletes the folder when the method ends, also when the assertion
        // throws.
        using var folder = new AssetsFolder(Base);
        Assert.Empty(DataLoader.Check(folder.Dir));
    }

    /// <summary>
    /// Runs once per row of Cases. A row passes only if the loader reports its one defect and
    /// nothing that follows from it, so the loader must not add a second message for the same
    /// cause.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void BrokenData_GivesOneErrorWithFilePathAndReason(string label)
    {
        // Single throws when no row or more than one row has this label, so labels must be unique.
        // Copying a row without renaming it would fail the tests of both rows before any file is
        // written.
        var c = Cases.Single(x => x.Label == label);
        // A new folder for each row, so nothing left by one can affect another. Base is written
        // first because the row's files then overwrite or delete entries of the same name.
        using var folder = new AssetsFolder(Base);
        // The slash is tested first because the folder row also carries NoFile as its text, and
        // would otherwise be treated as a deletion. For templates/box.json/ this makes a directory
        // called box.json, which looks like a data file by name. In the other rows NoFile removes
        // a file of Base, as the missing scene does, and any other text is written as the file's
        // content.
        foreach (var (file, json) in c.Files)
            if (file.EndsWith('/')) Directory.CreateDirectory(Path.Combine(folder.Dir, file)); // a folder in a file's place
            else if (json == NoFile) folder.Delete(file); else folder.Write(file, json);

        // Check returns its errors as values, so a mismatch shows the actual messages. A
        // component's own checks count for a copied template where it is copied, after the
        // overrides: in the button row, 'Missing' is replaced by 'Fine', so the one remaining
        // error is the Icon's min of -1, reported at the copy in scene.json. A template that
        // nothing copies is reported in its own file, as the loose row shows.
        var errors = DataLoader.Check(folder.Dir).Select(e => e.ToString()).ToList();

        // Comparing with a list of one checks the count together with the text, so an extra error
        // fails the row just as a wrong message does. The cycle rows depend on this: a and b copy
        // each other, yet a single error is expected, placed in b where the path a -> b -> a
        // closes.
        Assert.Equal(new[] { c.Expected }, errors);
    }
}
