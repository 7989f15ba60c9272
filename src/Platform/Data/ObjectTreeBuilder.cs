/*
 * Turns the JSON nodes of one data file into live scene objects or templates. Build is called for
 * a root node and recurses through its children: it creates objects and components at once, but
 * only queues component data and overrides. ApplyData has to run after the last Build call,
 * because the queued values may hold paths that are looked up among the objects built by then. A
 * fault is added to the context with its file and JSON path, and building goes on with what is
 * left, so one load can report several faults.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>Builds the object trees of one file in two passes: first every object, component and placed
/// copy, then every data field, so that references may point anywhere in the file, forwards or back.</summary>
internal sealed class ObjectTreeBuilder
{
    static readonly string[] ObjectMembers = { "name", "active", "layer", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// Used when the node has a "copy" member. Since only this list has "overrides", that member on
    /// a plain object is reported as unknown.
    /// </summary>
    static readonly string[] CopyMembers = { "copy", "name", "active", "layer", "position", "rotation", "scale", "overrides", "components", "children" };
    /// <summary>
    /// AddComponents and CreateComponent read these two members themselves, so ApplyData hands the
    /// list to SetFields to keep them apart from the data fields.
    /// </summary>
    static readonly string[] ComponentReserved = { "type", "enabled" };

    readonly DataContext ctx;
    readonly FileScope scope;
    /// <summary>
    /// Chooses between the engine's scene calls and its template calls, for new objects and copies
    /// alike, so one builder's trees are all of one kind.
    /// </summary>
    readonly bool inScene;
    /// <summary>
    /// Filled in build order and read by ApplyData. The elements are views into a parsed
    /// JsonDocument, so the document behind them must not be disposed before ApplyData has run.
    /// </summary>
    readonly List<(Component Component, JsonElement Json, string Path)> pendingComponents = new();
    readonly List<(SceneObject Root, JsonElement Json, string Path)> pendingOverrides = new();

    public ObjectTreeBuilder(DataContext ctx, FileScope scope, bool inScene)
    {
        this.ctx = ctx;
        this.scope = scope;
        this.inScene = inScene;
    }

    string File => scope.File;

    /// <summary>Builds one object node and its subtree (first pass). <paramref name="rootName"/> names a
    /// template file's root; <paramref name="extraMembers"/> are members the caller reads itself.</summary>
    public SceneObject? Build(JsonElement node, string path, Transform? parent, string? rootName = null, IReadOnlyCollection<string>? extraMembers = null)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            ctx.AddError(File, path, $"expected an object, got {JsonPaths.Describe(node)}");
            return null;
        }
        // The presence of "copy" alone decides, whatever its value: a number there is reported as
        // a bad template name, not treated as a plain object.
        bool isCopy = node.TryGetProperty("copy", out var copyEl);
        CheckMembers(node, path, isCopy ? CopyMembers : ObjectMembers, extraMembers);

        string? name = rootName ?? ReadName(node, path);
        // A copy may go without a name, a plain object may not. ReadName has already reported an
        // invalid name, so only an absent one is reported here. Building goes on with an empty
        // name so that the rest of the node is still checked.
        if (name == null && !isCopy)
        {
            if (!node.TryGetProperty("name", out _)) ctx.AddError(File, path, "missing required member 'name'");
            name = "";
        }

        SceneObject obj;
        if (isCopy)
        {
            var copyPath = JsonPaths.Member(path, "copy");
            // Without a usable template there is no object to hang the rest on, so the node's
            // state, components, children and overrides are left unread.
            if (copyEl.ValueKind != JsonValueKind.String) { ctx.AddError(File, copyPath, $"expected a template name, got {JsonPaths.Describe(copyEl)}"); return null; }
            var copied = copyEl.GetString()!;
            if (!ctx.TryGetTemplate(copied, File, copyPath, out var source)) return null;
            try { obj = inScene ? ctx.Engine.Instantiate(source, parent) : ctx.Engine.CopyAsTemplate(source, parent); }
            catch (InvalidOperationException e)
            {
                // A component type that cannot be copied is a code fault; report it where the data asks for it.
                ctx.AddError(File, copyPath, $"cannot copy template '{copied}': {e.Message}");
                return null;
            }
            // Without a name in the node the copy keeps the one the engine gave it.
            if (name != null) obj.Name = name;
            ctx.CopiedTemplates.Add(copied);
            ctx.CopiedAt[obj] = (File, path);
        }
        else
        {
            obj = inScene ? ctx.Engine.CreateObject(name ?? "", parent) : ctx.Engine.CreateTemplate(name ?? "", parent);
        }
        // Only parentless objects go in, as paths in the file start from this list and reach the
        // others through their parents.
        if (parent == null) scope.Roots.Add(obj);

        // Comes after the copy is made, so that values in the node replace those taken from the
        // template.
        ReadState(node, path, obj);
        if (node.TryGetProperty("components", out var comps)) AddComponents(comps, JsonPaths.Member(path, "components"), obj);
        if (node.TryGetProperty("children", out var children))
        {
            var childrenPath = JsonPaths.Member(path, "children");
            if (children.ValueKind != JsonValueKind.Array) ctx.AddError(File, childrenPath, $"expected an array of objects, got {JsonPaths.Describe(children)}");
            else
            {
                int i = 0;
                // A refused child has reported its own error, so the result is dropped. The index
                // advances all the same: if the second child is refused, errors in the third still
                // carry index 2.
                foreach (var child in children.EnumerateArray()) Build(child, JsonPaths.Index(childrenPath, i++), obj.Transform);
            }
        }
        // Queued after the children are built, so a nested copy's overrides stand before those of
        // the copy around it, and where both set one field the outer value is applied last. As
        // they wait for ApplyData, overrides can also reach components and children which this
        // node adds to the copy.
        if (isCopy && node.TryGetProperty("overrides", out var overrides))
        {
            var overridesPath = JsonPaths.Member(path, "overrides");
            if (overrides.ValueKind != JsonValueKind.Object) ctx.AddError(File, overridesPath, $"expected an object of \"ComponentType.field\": value, got {JsonPaths.Describe(overrides)}");
            else pendingOverrides.Add((obj, overrides, overridesPath));
        }
        return obj;
    }

    /// <summary>
    /// Reports each member found in neither list and lets the build go on. Names are matched by
    /// exact case against the known list, so "Name" is unknown where "name" is expected.
    /// </summary>
    void CheckMembers(JsonElement node, string path, string[] known, IReadOnlyCollection<string>? extra)
    {
        foreach (var p in node.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) >= 0 || (extra != null && extra.Contains(p.Name))) continue;
            var all = extra == null ? known : known.Concat(extra).ToArray();
            ctx.AddError(File, JsonPaths.Member(path, p.Name), $"unknown member '{p.Name}' (expected {string.Join(", ", all)})");
        }
    }

    /// <summary>The object's name, or null when absent or invalid (invalid is reported).</summary>
    string? ReadName(JsonElement node, string path)
    {
        if (!node.TryGetProperty("name", out var el)) return null;
        var namePath = JsonPaths.Member(path, "name");
        if (el.ValueKind != JsonValueKind.String) { ctx.AddError(File, namePath, $"expected a string, got {JsonPaths.Describe(el)}"); return null; }
        var name = el.GetString()!;
        // A slash separates the names in a path, and a colon sets off the component type in
        // references and override keys, so a name holding either would be split when looked up.
        if (!ObjectPaths.IsValidName(name)) { ctx.AddError(File, namePath, $"the name '{name}' may not contain '/' or ':'"); return null; }
        return name;
    }

    /// <summary>
    /// Each member is read on its own: one that is absent or refused leaves the object's present
    /// value, which on a copy came from the template, and does not stop the others.
    /// </summary>
    void ReadState(JsonElement node, string path, SceneObject obj)
    {
        var values = ctx.Values;
        if (node.TryGetProperty("active", out var active))
        {
            if (values.TryRead(active, typeof(bool), JsonPaths.Member(path, "active"), scope, false, out var v) && v is bool on) obj.SetActive(on);
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            var layerPath = JsonPaths.Member(path, "layer");
            if (values.TryRead(layer, typeof(int), layerPath, scope, false, out var v) && v is int n)
            {
                // The cast checks both ends at once: -1 becomes 4294967295 and fails the same test
                // as 32 does.
                if ((uint)n > 31) ctx.AddError(File, layerPath, $"layer {n} is out of range (0 to 31)");
                else obj.Layer = n;
            }
        }
        var t = obj.Transform;
        // Two numbers set z to 0 even on a copy whose template had another z: [3, 4] gives (3, 4,
        // 0).
        if (node.TryGetProperty("position", out var pos) && values.TryFloats(pos, 2, 3, JsonPaths.Member(path, "position"), scope, out var p, "[x, y] or [x, y, z]")
            && WithinPoseLimit(p, JsonPaths.Member(path, "position"), pos.ValueKind == JsonValueKind.Array))
            t.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0);
        if (node.TryGetProperty("rotation", out var rot) && values.TryFloats(rot, 3, 3, JsonPaths.Member(path, "rotation"), scope, out var r, "Euler angles [x, y, z] in degrees"))
            t.LocalRotation = MathEx.Euler(r[0], r[1], r[2]);
        if (node.TryGetProperty("scale", out var scale))
        {
            var scalePath = JsonPaths.Member(path, "scale");
            // A single number scales all three axes: 2 gives (2, 2, 2).
            bool single = scale.ValueKind == JsonValueKind.Number;
            if (single) { if (values.TryFloat(scale, scalePath, scope, out var u) && WithinPoseLimit(new[] { u }, scalePath, false)) t.LocalScale = new Vector3(u); }
            else if (values.TryFloats(scale, 3, 3, scalePath, scope, out var s, "a number or [x, y, z]") && WithinPoseLimit(s, scalePath, true))
                t.LocalScale = new Vector3(s[0], s[1], s[2]);
        }
    }

    /// <summary>Largest position or scale a data file may give, in world units: beyond it float precision
    /// and the physics break down long before anything could be seen.</summary>
    public const float PoseLimit = 1e6f;

    /// <summary>
    /// Checks every value instead of stopping at the first bad one: [2000000, 0, -3000000] gives
    /// two errors, at indexes 0 and 2. The limit itself is allowed, and NaN is refused because its
    /// comparison is false. When the value was not written as an array there is no element to point
    /// at, so the error carries the member's own path.
    /// </summary>
    bool WithinPoseLimit(float[] values, string path, bool isArray)
    {
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            if (Math.Abs(values[i]) <= PoseLimit) continue;
            ctx.AddError(File, isArray ? JsonPaths.Index(path, i) : path, FormattableString.Invariant($"{values[i]} is out of range for a position or scale (-{PoseLimit:0} to {PoseLimit:0})"));
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Creates and attaches the components, setting only their enabled state; the other data is
    /// queued, since it may refer to objects not built yet. A refused entry is skipped but still
    /// counted, so later paths match the file.
    /// </summary>
    void AddComponents(JsonElement comps, string path, SceneObject obj)
    {
        if (comps.ValueKind != JsonValueKind.Array) { ctx.AddError(File, path, $"expected an array of components, got {JsonPaths.Describe(comps)}"); return; }
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            var cPath = JsonPaths.Index(path, i++);
            var component = CreateComponent(c, cPath);
            if (component == null) continue;
            obj.AddComponent(component);
            ctx.DeclaredAt[component] = (File, cPath);
            if (c.TryGetProperty("enabled", out var en) && ctx.Values.TryRead(en, typeof(bool), JsonPaths.Member(cPath, "enabled"), scope, false, out var v) && v is bool enabled)
                component.Enabled = enabled;
            pendingComponents.Add((component, c, cPath));
        }
    }

    /// <summary>
    /// Returns null once the reason has been reported, so the caller only has to skip the entry.
    /// </summary>
    Component? CreateComponent(JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) { ctx.AddError(File, path, $"expected a component object, got {JsonPaths.Describe(c)}"); return null; }
        if (!c.TryGetProperty("type", out var typeEl)) { ctx.AddError(File, path, "missing required member 'type'"); return null; }
        var typePath = JsonPaths.Member(path, "type");
        if (typeEl.ValueKind != JsonValueKind.String) { ctx.AddError(File, typePath, $"expected a component type name, got {JsonPaths.Describe(typeEl)}"); return null; }
        var type = ctx.Types.Resolve(typeEl.GetString(), DataContext.IsComponentType, "component type", out var error);
        if (type == null) { ctx.AddError(File, typePath, error); return null; }
        // The type's info is fetched inside the try as well, so an exception from that step
        // becomes a data error just like one from the constructor.
        try
        {
            var info = ComponentTypeInfo.Of(type);
            if (info.Create == null) { ctx.AddError(File, typePath, $"{type.Name} has no parameterless constructor"); return null; }
            return info.Create();
        }
        catch (Exception e) when (e is InvalidOperationException or TargetInvocationException or TypeInitializationException)
        {
            // Reflection and static initializers wrap the exception that was really thrown, so the
            // inner message is shown when there is one.
            ctx.AddError(File, typePath, $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }
        catch (Exception e)
        {
            // A constructor that throws is a code fault, but it must not take the loader down with it.
            ctx.AddError(File, typePath, $"creating a {type.Name} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Second pass: component data and copy overrides, once every object of the file exists.</summary>
    public void ApplyData()
    {
        // Components come first, so where a component's own data and an override set the same
        // field, the override is applied last. The queues are not emptied, so a second call would
        // apply everything again.
        foreach (var (component, json, path) in pendingComponents)
            ctx.Values.SetFields(component, json, path, scope, true, ComponentReserved);
        foreach (var (root, json, path) in pendingOverrides)
            foreach (var p in json.EnumerateObject())
                ApplyOverride(root, p.Name, p.Value, JsonPaths.Member(path, p.Name), path);
    }

    /// <summary>
    /// Splits the key and sets one field: "Arm/Hand:Grip.force" finds the object Arm/Hand below the
    /// copy, its Grip component and the field force, while "Grip.force" looks on the copy's root
    /// itself.
    /// </summary>
    void ApplyOverride(SceneObject root, string key, JsonElement value, string path, string overridesPath)
    {
        int colon = key.IndexOf(':');
        string? objectPath = colon < 0 ? null : key[..colon];
        string rest = colon < 0 ? key : key[(colon + 1)..];
        // The last dot is taken, so dots inside the type name stay with it: "A.B.c" is type "A.B"
        // and field "c".
        int dot = rest.LastIndexOf('.');
        // Refuses a key with no dot, an empty type name, an empty field name, or a colon with no
        // path before it.
        if (dot <= 0 || dot == rest.Length - 1 || (objectPath != null && objectPath.Length == 0))
        {
            ctx.AddError(File, path, $"malformed override key '{key}' (expected \"ComponentType.field\" or \"Child/Path:ComponentType.field\")");
            return;
        }
        var target = root;
        if (objectPath != null)
        {
            // The path is relative to the copy, so it starts with the name of a child, not with
            // the copy's own name.
            target = ctx.Paths.Find(null, root, objectPath, out var pathError);
            if (target == null) { ctx.AddError(File, path, pathError); return; }
        }
        var type = ctx.Types.Resolve(rest[..dot], DataContext.IsComponentType, "component type", out var error);
        if (type == null) { ctx.AddError(File, path, error); return; }
        // Subclasses match too, and of several matching components only the first is reached.
        var component = target.Components.FirstOrDefault(type.IsInstanceOfType);
        if (component == null)
        {
            var has = target.Components.Count == 0 ? "no components" : string.Join(", ", target.Components.Select(c => c.GetType().Name));
            ctx.AddError(File, path, $"object '{target.Name}' has no {type.Name} component (it has {has})");
            return;
        }
        // The component's actual class is passed, not the type named in the key, so a key that
        // names a base type can still set a field of the subclass.
        ctx.Values.SetField(component, component.GetType(), rest[(dot + 1)..], value, path, scope, true);
        // A component set by several overrides is named by the whole overrides object.
        ctx.OverriddenAt[component] = ctx.OverriddenAt.ContainsKey(component) ? (File, overridesPath) : (File, path);
    }
}
