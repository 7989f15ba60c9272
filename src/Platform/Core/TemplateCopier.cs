using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace TamsorGames.Platform;

/// <summary>Copies an object tree: same names, poses, active flags and layers; for every component a new
/// instance of its type with its data fields copied. References into the copied tree are redirected to the
/// copies; references outside it are kept. Not re-entrant: reactions run only after a copy is complete.</summary>
public sealed class TemplateCopier
{
    readonly List<SceneObject> sources = new();
    readonly List<(Component src, Component dst)> pairs = new();

    internal SceneObject Copy(Engine engine, SceneObject source, Transform? parent, bool inScene)
    {
        source.CheckAlive();
        sources.Clear();
        pairs.Clear();
        try
        {
            var root = CopyObject(engine, source, parent, inScene);
            foreach (var (src, dst) in pairs)
                PrepareCopier(src.TypeInfo)(src, dst, this);
            return root;
        }
        finally
        {
            foreach (var s in sources) s.copyTarget = null;
            sources.Clear();
            pairs.Clear();
        }
    }

    SceneObject CopyObject(Engine engine, SceneObject src, Transform? parent, bool inScene)
    {
        var dst = new SceneObject(engine, src.Name, inScene);
        dst.SetLayerRaw(src.Layer);
        dst.SetActiveRaw(src.ActiveSelf);
        var st = src.Transform;
        dst.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        dst.Transform.AttachInitial(parent);
        src.copyTarget = dst;
        sources.Add(src);
        // By index: a foreach over the read-only views would allocate an enumerator per object.
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var info = c.TypeInfo;
            if (info.CreateForCopy == null) throw new InvalidOperationException($"{c.GetType().Name} has no parameterless constructor and cannot be copied.");
            var nc = info.CreateForCopy();
            nc.enabled = c.enabled;
            dst.AddComponentRaw(nc);
            pairs.Add((c, nc));
        }
        var children = st.Children;
        for (int i = 0; i < children.Count; i++) CopyObject(engine, children[i].SceneObject, dst.Transform, inScene);
        return dst;
    }

    // ---- remapping, called from the compiled copiers ----

    public object? Remap(object? v) => v switch
    {
        null => null,
        SceneObject o => o.copyTarget ?? o,
        Transform t => t.SceneObject.copyTarget?.Transform ?? t,
        Component c => RemapComponent(c),
        ICloneOnCopy k => k.CloneForCopy(),
        _ => v,
    };

    static Component RemapComponent(Component c)
    {
        var o = c.owner;
        var target = o.copyTarget;
        if (target == null) return c;
        int i = IndexOf(o.Components, c);
        return i >= 0 ? target.Components[i] : c;
    }

    static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    // A list or array of references keeps its null entries; Remap gives null only for null.
    public List<T>? RemapList<T>(List<T>? list)
    {
        if (list == null) return null;
        var r = new List<T>(list.Count);
        foreach (var e in list) r.Add((T)Remap(e)!);
        return r;
    }

    public T[]? RemapArray<T>(T[]? array)
    {
        if (array == null) return null;
        var r = new T[array.Length];
        for (int i = 0; i < array.Length; i++) r[i] = (T)Remap(array[i])!;
        return r;
    }

    public static List<T>? CloneList<T>(List<T> list) => list == null ? null : new List<T>(list);
    public static T[]? CloneArray<T>(T[] array) => array == null ? null : (T[])array.Clone();

    static bool MayHoldSceneRef(Type t) =>
        t == typeof(object) || t.IsInterface || typeof(SceneObject).IsAssignableFrom(t) ||
        typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        typeof(ICloneOnCopy).IsAssignableFrom(t);

    const int CompileAfterCopies = 64;

    /// <summary>Makes and runs a copier of each kind once on a worker thread, so the expression library's own
    /// first use (loading it and its interpreter and compiler: tens of milliseconds) is over before a start-up
    /// copies its first templates.</summary>
    internal static void BeginWarmUp() => Task.Run(() =>
    {
        var src = new WarmUpComponent { other = new WarmUpComponent(), list = new() { 1f }, points = new[] { Vector3.One } };
        var copier = new TemplateCopier();
        BuildCopier(typeof(WarmUpComponent), interpreted: true)(src, new WarmUpComponent(), copier);
        BuildCopier(typeof(WarmUpComponent), interpreted: false)(src, new WarmUpComponent(), copier);
    });

    // Fields of the kinds a copier treats apart: a value, a reference, a list and an array.
    sealed class WarmUpComponent : Component
    {
        [Data] public float value;
        [Data] public Component? other;
        [Data] public List<float>? list;
        [Data] public Vector3[]? points;
    }

    // A type's first copies run its copier interpreted, which is quick to make (start-up loads many types
    // once); a type copied again and again gets it compiled.
    static Action<Component, Component, TemplateCopier> PrepareCopier(ComponentTypeInfo info)
    {
        if (info.copyData == null) info.copyData = BuildCopier(info.Type, interpreted: true);
        else if (++info.copies == CompileAfterCopies) info.copyData = BuildCopier(info.Type, interpreted: false);
        return info.copyData;
    }

    static Action<Component, Component, TemplateCopier> BuildCopier(Type type, bool interpreted)
    {
        var fields = ComponentTypeInfo.Of(type).DataFields;
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var ctx = Expression.Parameter(typeof(TemplateCopier), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(s, f);
            var ft = f.FieldType;
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = ft.GetGenericArguments()[0];
                value = MayHoldSceneRef(et)
                    ? Expression.Call(ctx, typeof(TemplateCopier).GetMethod(nameof(RemapList))!.MakeGenericMethod(et), value)
                    : Expression.Call(typeof(TemplateCopier).GetMethod(nameof(CloneList))!.MakeGenericMethod(et), value);
            }
            else if (ft.IsArray && ft.GetArrayRank() == 1)
            {
                var et = ft.GetElementType()!;
                value = MayHoldSceneRef(et)
                    ? Expression.Call(ctx, typeof(TemplateCopier).GetMethod(nameof(RemapArray))!.MakeGenericMethod(et), value)
                    : Expression.Call(typeof(TemplateCopier).GetMethod(nameof(CloneArray))!.MakeGenericMethod(et), value);
            }
            else if (!ft.IsValueType && MayHoldSceneRef(ft))
            {
                value = Expression.Convert(Expression.Call(ctx, typeof(TemplateCopier).GetMethod(nameof(Remap))!, value), ft);
            }
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        return Expression.Lambda<Action<Component, Component, TemplateCopier>>(
            Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile(preferInterpretation: interpreted);
    }
}
