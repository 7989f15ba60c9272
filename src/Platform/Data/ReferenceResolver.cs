/*
 * Finds the value a reference string stands for, given the type of the field that will hold it.
 * TryResolve goes by the prefix: assets are looked up by name in TryAsset, while a template name
 * or a path from the file's roots leads to an object, on which TrySelect picks the part that fits
 * the field. Paths see only the roots and children built so far, so the file's objects must exist
 * before its references are resolved. On failure the result is false and the value null.
 */
namespace TamsorGames.Platform.Data;

/// <summary>Turns reference strings into objects: "@Asset", "template:Name[:Type]", or a path in the same
/// file "Root/Child[:Type]". What a reference picks on an object follows the field's type: the object, its
/// transform, or its first component of that type.</summary>
internal sealed class ReferenceResolver
{
    public const string AssetPrefix = "@";
    public const string TemplatePrefix = "template:";

    readonly DataContext ctx;

    public ReferenceResolver(DataContext ctx) { this.ctx = ctx; }

    /// <summary>Field types that hold references into object trees.</summary>
    public static bool IsObjectReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    public bool TryResolve(string text, Type fieldType, string path, FileScope scope, out object? value)
    {
        value = null;
        // Tested before the field's type, because an asset may go into any field its class fits,
        // while the other two forms need a field that can refer into an object tree.
        if (text.StartsWith(AssetPrefix, StringComparison.Ordinal)) return TryAsset(text[AssetPrefix.Length..], fieldType, path, scope.File, out value);
        if (!IsObjectReference(fieldType))
        {
            ctx.AddError(scope.File, path, $"expected '@AssetName' for a {fieldType.Name}, got the string '{text}'");
            return false;
        }
        // The template prefix ends in a colon itself, so it is cut off before the split:
        // "template:Door:Hinge" gives the target "Door" and the type "Hinge".
        SplitType(text.StartsWith(TemplatePrefix, StringComparison.Ordinal) ? text[TemplatePrefix.Length..] : text, out var target, out var typeName);
        SceneObject? obj;
        string what;
        if (text.StartsWith(TemplatePrefix, StringComparison.Ordinal))
        {
            // A template is found by one plain name, not a path, so a slash is refused here.
            if (!ObjectPaths.IsValidName(target) || target.Length == 0)
            {
                ctx.AddError(scope.File, path, $"malformed template reference '{text}' (expected template:Name or template:Name:ComponentType)");
                return false;
            }
            if (!ctx.TryGetTemplate(target, scope.File, path, out obj)) return false;
            ctx.ReferencedTemplates.Add(target);
            what = $"template '{target}'";
        }
        else
        {
            // The first name in the path is that of a root object of the same file.
            obj = ctx.Paths.Find(scope.Roots, null, target, out var error);
            if (obj == null) { ctx.AddError(scope.File, path, error); return false; }
            what = $"object '{target}'";
        }
        return TrySelect(obj, fieldType, typeName, what, path, scope.File, out value);
    }

    /// <summary>
    /// Splits at the first colon. With no colon the type is null, and the field's type alone
    /// decides; with a colon and nothing after it the type is an empty string, which still goes
    /// through the type lookup.
    /// </summary>
    static void SplitType(string s, out string target, out string? typeName)
    {
        int colon = s.IndexOf(':');
        target = colon < 0 ? s : s[..colon];
        typeName = colon < 0 ? null : s[(colon + 1)..];
    }

    bool TryAsset(string name, Type fieldType, string path, string file, out object? value)
    {
        value = null;
        if (!ctx.Assets.TryGetValue(name, out var asset))
        {
            var hint = Suggestions.Closest(name, ctx.Assets.Keys);
            ctx.AddError(file, path, $"unknown asset '{name}'" + (hint != null ? $" (did you mean '@{hint}'?)" : ""));
            return false;
        }
        if (!fieldType.IsInstanceOfType(asset))
        {
            ctx.AddError(file, path, $"asset '{name}' is a {asset.GetType().Name}, not a {fieldType.Name}");
            return false;
        }
        value = asset;
        return true;
    }

    /// <summary>
    /// Picks what the field gets from an object already found; the text in "what" only describes
    /// that object in errors.
    /// </summary>
    bool TrySelect(SceneObject obj, Type fieldType, string? typeName, string what, string path, string file, out object? value)
    {
        value = null;
        if (typeName != null)
        {
            var type = ctx.Types.Resolve(typeName, DataContext.IsComponentType, "component type", out var error);
            if (type == null) { ctx.AddError(file, path, error); return false; }
            // Checked before the search, so a type that can never fit is reported as such and not
            // as a missing component.
            if (!fieldType.IsAssignableFrom(type))
            {
                ctx.AddError(file, path, $"a {type.Name} does not fit a field of type {fieldType.Name}");
                return false;
            }
            value = obj.Components.FirstOrDefault(type.IsInstanceOfType);
            if (value == null) { ctx.AddError(file, path, NoComponent(obj, what, type)); return false; }
            return true;
        }
        if (fieldType == typeof(SceneObject)) { value = obj; return true; }
        if (fieldType == typeof(Transform)) { value = obj.Transform; return true; }
        // Every component would match such a field, so the first one would be an arbitrary pick;
        // the reference has to name the type.
        if (fieldType == typeof(Component) || fieldType == typeof(object))
        {
            ctx.AddError(file, path, $"name the component: '...:ComponentType' ({what} has {ComponentList(obj)})");
            return false;
        }
        // Base classes and interfaces match as well. If several components fit, the first is
        // taken, and naming a type in the reference narrows the choice.
        value = obj.Components.FirstOrDefault(fieldType.IsInstanceOfType);
        if (value == null) { ctx.AddError(file, path, NoComponent(obj, what, fieldType)); return false; }
        return true;
    }

    static string NoComponent(SceneObject obj, string what, Type type) => $"{what} has no {type.Name} component (it has {ComponentList(obj)})";

    static string ComponentList(SceneObject obj) =>
        obj.Components.Count == 0 ? "no components" : string.Join(", ", obj.Components.Select(c => c.GetType().Name));
}
