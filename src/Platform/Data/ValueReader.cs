/*
 * Converts parsed JSON into .NET values by reflection and stores them in the fields of live
 * objects. SetFields hands each JSON member to SetField, which finds the field, has TryRead
 * convert the value to the field's type, applies FieldRules and only then assigns. TryRead
 * recurses through TryItems for arrays and lists, and through TryRecord for inline objects, which
 * calls SetFields again, so the calls nest as the data does. The path grows at each step so that
 * an error names its exact place. Problems go to the shared DataContext, and a false result means
 * the value must not be used.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace TamsorGames.Platform.Data;

/// <summary>Converts JSON values to the types of the fields they set, reporting each mismatch where it is.
/// A value that cannot be read is left out (the field keeps its default) and reading goes on.</summary>
internal sealed class ValueReader
{
    readonly DataContext ctx;

    public ValueReader(DataContext ctx) { this.ctx = ctx; }

    /// <summary>Sets every member of <paramref name="json"/> except <paramref name="reserved"/> as a field of
    /// <paramref name="target"/>. With <paramref name="ownCopies"/> (component data) assets that each user must
    /// own, such as render materials, are cloned per field.</summary>
    public void SetFields(object target, JsonElement json, string path, FileScope scope, bool ownCopies, params string[] reserved)
    {
        // The runtime type is used, so a record created as a derived class through "type" is
        // searched for that class's own fields.
        var type = target.GetType();
        foreach (var p in json.EnumerateObject())
        {
            // Reserved names are structural keys, such as "type" in a record, and would otherwise
            // be looked up as fields. Matching is case-sensitive. A name that occurs twice is
            // applied twice, so the later readable value wins.
            if (Array.IndexOf(reserved, p.Name) >= 0) continue;
            SetField(target, type, p.Name, p.Value, JsonPaths.Member(path, p.Name), scope, ownCopies);
        }
    }

    public void SetField(object target, Type type, string name, JsonElement value, string path, FileScope scope, bool ownCopies)
    {
        var field = DataFieldTable.Find(type, name);
        if (field == null) { ctx.AddError(scope.File, path, DataFieldTable.UnknownFieldMessage(type, name)); return; }
        // The short circuit matters: FieldRules sees only values that TryRead accepted, and
        // nothing is assigned unless both succeed.
        if (!TryRead(value, field.FieldType, path, scope, ownCopies, out var v) || !FieldRules.Check(field, v, target, path, scope.File, ctx.Errors))
        {
            ctx.Refused.Add((target, field.Name)); // reported here, so not again as unset
            return;
        }
        // Reflection throws when the value does not fit the field or the field may not be written.
        // Those two cases become data errors and reading continues; other exceptions still
        // propagate.
        try { field.SetValue(target, v); }
        catch (Exception e) when (e is ArgumentException or FieldAccessException)
        {
            ctx.AddError(scope.File, path, $"cannot set {type.Name}.{name}: {e.Message}");
        }
    }

    /// <summary>
    /// Tries type tests from specific to general, so their order matters. True with a null value
    /// means JSON null was accepted, which differs from false, where the value is unusable.
    /// </summary>
    public bool TryRead(JsonElement e, Type t, string path, FileScope scope, bool ownCopies, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            // Null must be accepted before unwrapping: once float? has become float, the number
            // branch would refuse it. A boxed float can still be stored in a float? field.
            if (e.ValueKind == JsonValueKind.Null) return true;
            t = underlying;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            return Fail(scope, path, "a string", e);
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Fail(scope, path, "true or false", e);
        }
        // An enum does not count as primitive, so without this test it would fall through to the
        // inline record code.
        if (t.IsEnum) return TryEnum(e, t, path, scope, out value);
        // Decimal is named because reflection does not class it as primitive. Primitives that are
        // not numbers, such as char, are refused inside TryNumber.
        if (t.IsPrimitive || t == typeof(decimal)) return TryNumber(e, t, path, scope, out value);
        if (t == typeof(Vector2)) { if (!TryFloats(e, 2, 2, path, scope, out var f)) return false; value = new Vector2(f[0], f[1]); return true; }
        if (t == typeof(Vector3)) { if (!TryFloats(e, 3, 3, path, scope, out var f)) return false; value = new Vector3(f[0], f[1], f[2]); return true; }
        if (t == typeof(Vector4)) { if (!TryFloats(e, 4, 4, path, scope, out var f)) return false; value = new Vector4(f[0], f[1], f[2], f[3]); return true; }
        if (t == typeof(Quaternion))
        {
            // A rotation is written as three angles, not four components: [0, 90, 0] is a quarter
            // turn about y, giving Y and W of about 0.707.
            if (!TryFloats(e, 3, 3, path, scope, out var f, "Euler angles [x, y, z] in degrees")) return false;
            value = MathEx.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) { value = c; return true; }
            return Fail(scope, path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        }
        if (t.IsArray && t.GetArrayRank() == 1) return TryArray(e, t.GetElementType()!, path, scope, ownCopies, out value);
        // Has to come before the refusal of generic types below, which would otherwise catch
        // List<T> as well.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return TryList(e, t, path, scope, ownCopies, out value);
        if (ReferenceResolver.IsObjectReference(t))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            if (e.ValueKind != JsonValueKind.String) return Fail(scope, path, $"a reference to a {t.Name} (a path, 'template:Name' or '@AssetName')", e);
            if (!ctx.References.TryResolve(e.GetString()!, t, path, scope, out value)) return false;
            value = OwnCopy(value, ownCopies);
            return true;
        }
        // Refused whatever the JSON holds, even null, because this test precedes the null check
        // below.
        if (t == typeof(object) || t.IsGenericType || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t == typeof(Type))
        {
            ctx.AddError(scope.File, path, $"fields of type {t.Name} cannot be set from data");
            return false;
        }
        // An asset by name, or a plain record written inline.
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A class field may be null, but a struct cannot; a nullable struct has already
            // returned above.
            if (!t.IsValueType) return true;
            return Fail(scope, path, $"a {t.Name}", e);
        }
        if (e.ValueKind == JsonValueKind.String && !t.IsValueType)
        {
            var s = e.GetString()!;
            // Only the asset prefix is accepted here, so a path or a "template:" reference is
            // refused before the resolver is asked.
            if (!s.StartsWith(ReferenceResolver.AssetPrefix, StringComparison.Ordinal))
                return Fail(scope, path, $"'@AssetName' or an object for a {t.Name}", e);
            if (!ctx.References.TryResolve(s, t, path, scope, out value)) return false;
            value = OwnCopy(value, ownCopies);
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object) return TryRecord(e, t, path, scope, ownCopies, out value);
        return Fail(scope, path, t.IsValueType ? $"an object of {t.Name} fields" : $"'@AssetName' or an object for a {t.Name}", e);
    }

    /// <summary>
    /// Clones once per call, so two fields that name the same ICloneOnCopy asset get separate
    /// copies. Null fails the pattern and passes through unchanged.
    /// </summary>
    static object? OwnCopy(object? value, bool ownCopies) => ownCopies && value is ICloneOnCopy k ? k.CloneForCopy() : value;

    /// <summary>
    /// The result is false in every case, so callers can report and give up in a single return
    /// statement.
    /// </summary>
    bool Fail(FileScope scope, string path, string expected, JsonElement got)
    {
        ctx.AddError(scope.File, path, $"expected {expected}, got {JsonPaths.Describe(got)}");
        return false;
    }

    bool TryEnum(JsonElement e, Type t, string path, FileScope scope, out object? value)
    {
        value = null;
        var names = Enum.GetNames(t);
        if (e.ValueKind != JsonValueKind.String) return Fail(scope, path, $"one of {string.Join(", ", names)}", e);
        var s = e.GetString() ?? "";
        // Enum.Parse alone would also take numeric text such as "3" or comma-separated names; this
        // check permits only one exact, case-sensitive name.
        if (Array.IndexOf(names, s) < 0)
        {
            ctx.AddError(scope.File, path, $"unknown value '{s}' (expected {string.Join(", ", names)})");
            return false;
        }
        value = Enum.Parse(t, s);
        return true;
    }

    bool TryNumber(JsonElement e, Type t, string path, FileScope scope, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return Fail(scope, path, "a number", e);
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                if (!TryFloat(e, path, scope, out var f)) return false;
                value = f;
                break;
            case TypeCode.Double:
                // A literal such as 1e999 can parse as infinity instead of failing, hence the
                // extra finite test.
                if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) return OutOfRange(e, t, path, scope);
                value = d;
                break;
            case TypeCode.Decimal:
                if (!e.TryGetDecimal(out var m)) return OutOfRange(e, t, path, scope);
                value = m;
                break;
            // Handled apart from the other integers because the upper half of its range does not
            // fit in a long.
            case TypeCode.UInt64:
                if (!e.TryGetUInt64(out var u)) return Fail(scope, path, "a whole number of at least 0", e);
                value = u;
                break;
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64:
                // The smaller integer types are read as long first, so one range comparison serves
                // them all. For a byte, 300 parses, exceeds 255 and is reported with the range 0
                // to 255.
                if (!e.TryGetInt64(out var l)) return Fail(scope, path, "a whole number", e);
                var (min, max) = IntegerRange(Type.GetTypeCode(t));
                if (l < min || l > max)
                {
                    ctx.AddError(scope.File, path, $"{l} is out of range for {t.Name} ({min} to {max})");
                    return false;
                }
                // Boxes the exact field type, since reflection will not narrow a boxed long to an
                // int. The range check above keeps this conversion from overflowing.
                value = Convert.ChangeType(l, t);
                break;
            default:
                ctx.AddError(scope.File, path, $"fields of type {t.Name} cannot be set from data");
                return false;
        }
        return true;
    }

    bool OutOfRange(JsonElement e, Type t, string path, FileScope scope)
    {
        // Quotes the number as written in the JSON, as there is no usable converted value to show.
        ctx.AddError(scope.File, path, $"{e.GetRawText()} is out of range for {t.Name}");
        return false;
    }

    /// <summary>A JSON number as a finite float (huge numbers would otherwise become infinity).</summary>
    public bool TryFloat(JsonElement e, string path, FileScope scope, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return Fail(scope, path, "a number", e);
        // Goes through double so that 1e39, valid there but infinite as a float, is caught after
        // the cast. Tiny values such as 1e-50 become 0 and pass.
        if (!e.TryGetDouble(out var d) || !float.IsFinite((float)d)) return OutOfRange(e, typeof(float), path, scope);
        value = (float)d;
        return true;
    }

    static (long Min, long Max) IntegerRange(TypeCode c) => c switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>
    /// Reads every item even after a bad one, so [1, "a", "b"] reports both strings in one run. The
    /// result is then false, although the array is not null and holds 0 at the bad positions.
    /// </summary>
    public bool TryFloats(JsonElement e, int minCount, int maxCount, string path, FileScope scope, [NotNullWhen(true)] out float[]? values, string? expected = null)
    {
        values = null;
        expected ??= minCount == maxCount ? $"an array of {minCount} numbers" : $"an array of {minCount} to {maxCount} numbers";
        if (e.ValueKind != JsonValueKind.Array) return Fail(scope, path, expected, e);
        int n = e.GetArrayLength();
        if (n < minCount || n > maxCount)
        {
            ctx.AddError(scope.File, path, $"expected {expected}, got {n}");
            return false;
        }
        values = new float[n];
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            if (TryFloat(item, JsonPaths.Index(path, i), scope, out var f)) values[i] = f;
            else ok = false;
            i++;
        }
        return ok;
    }

    bool TryArray(JsonElement e, Type elementType, string path, FileScope scope, bool ownCopies, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (!TryItems(e, elementType, path, scope, ownCopies, out var items)) return false;
        // Sized by the elements that were read, not by the JSON length: [1, "x", 3] for an int[]
        // gives two elements, 1 and 3.
        var array = Array.CreateInstance(elementType, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    bool TryList(JsonElement e, Type listType, string path, FileScope scope, bool ownCopies, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (!TryItems(e, listType.GetGenericArguments()[0], path, scope, ownCopies, out var items)) return false;
        // The element type is known only at run time, so the list is filled through the
        // non-generic IList that List<T> implements.
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    /// <summary>
    /// Fails only when the JSON is not an array. If every element is bad the result is still true,
    /// with an empty list.
    /// </summary>
    bool TryItems(JsonElement e, Type elementType, string path, FileScope scope, bool ownCopies, [NotNullWhen(true)] out List<object?>? items)
    {
        items = null;
        if (e.ValueKind != JsonValueKind.Array) return Fail(scope, path, "an array", e);
        items = new List<object?>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad element is reported and left out; the rest of the list still loads.
            if (TryRead(item, elementType, JsonPaths.Index(path, i), scope, ownCopies, out var v)) items.Add(v);
            // Counts skipped elements too, so later error paths keep matching positions in the
            // JSON.
            i++;
        }
        return true;
    }

    bool TryRecord(JsonElement e, Type t, string path, FileScope scope, bool ownCopies, out object? value)
    {
        value = null;
        var actual = t;
        // The optional "type" member picks a more specific class than the field declares; without
        // it the field's own type is created.
        if (e.TryGetProperty("type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) return Fail(scope, JsonPaths.Member(path, "type"), "a type name", typeEl);
            actual = ctx.Types.Resolve(typeEl.GetString(), DataContext.IsPlainType, "record type", out var error);
            if (actual == null) { ctx.AddError(scope.File, JsonPaths.Member(path, "type"), error); return false; }
            // Checked before creation, because an instance of an unrelated class could not be
            // stored in the field.
            if (!t.IsAssignableFrom(actual))
            {
                ctx.AddError(scope.File, JsonPaths.Member(path, "type"), $"a {actual.Name} does not fit a field of type {t.Name}");
                return false;
            }
        }
        if (!DataContext.IsPlainType(actual))
        {
            ctx.AddError(scope.File, path, $"{actual.Name} cannot be written inline (add \"type\" to name a concrete class)");
            return false;
        }
        value = CreatePlain(actual, scope.File, path);
        if (value == null) return false;
        // Bad members inside the record are reported by SetField but do not fail the record, which
        // is kept with defaults in those fields. A struct stays boxed here, so the writes reach
        // the value that is returned.
        SetFields(value, e, path, scope, ownCopies, "type");
        return true;
    }

    /// <summary>A new instance of a plain class or struct through its parameterless constructor.</summary>
    public object? CreatePlain(Type t, string file, string path)
    {
        try
        {
            // A struct need not declare a parameterless constructor, so the lookup below could
            // return null for it; Activator still yields a default value.
            if (t.IsValueType) return Activator.CreateInstance(t);
            // Non-public constructors count too, so a class can keep its parameterless one
            // private.
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) { ctx.AddError(file, path, $"{t.Name} has no parameterless constructor"); return null; }
            return ctor.Invoke(null);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps whatever the constructor threw, so the inner message is the one
            // that tells what went wrong.
            ctx.AddError(file, path, $"creating a {t.Name} failed: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }
}
