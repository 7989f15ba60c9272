using System.Globalization;
using System.Numerics;
using System.Reflection;
using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>Every range a data field of the game or the engine declares (and the range every fraction has
/// by default) gives its own bad values, each written into a template of its own and refused by the data
/// check at that field's JSON path. A new field with a range adds its cases here by being declared.</summary>
public class DeclaredRangeTests
{
    const string File = "templates/Case.json";

    public static IEnumerable<object[]> Cases() =>
        from type in new[] { typeof(LevelController).Assembly, typeof(Component).Assembly }.SelectMany(a => a.GetTypes())
        where type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && (!type.IsNested || type.IsNestedPublic)
              && type.Namespace?.StartsWith("TamsorGames", StringComparison.Ordinal) == true
              && ComponentTypeInfo.Of(type).Create != null
        from field in ComponentTypeInfo.Of(type).DataFields
        from json in BadValues(field)
        select new object[] { type.FullName!.Replace('+', '.'), field.Name, json };

    /// <summary>JSON values that break the field's declared rules, one just past each bound.</summary>
    static IEnumerable<string> BadValues(FieldInfo field)
    {
        var t = field.FieldType;
        // A list or array of numbers or vectors gets one bad entry.
        var entry = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (entry != null)
        {
            foreach (var v in BadValues(field, entry)) yield return "[" + v + "]";
            yield break;
        }
        foreach (var v in BadValues(field, t)) yield return v;
    }

    static IEnumerable<string> BadValues(FieldInfo field, Type t)
    {
        int width = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : t == typeof(Vector4) ? 4 : 0;
        bool whole = t == typeof(int) || t == typeof(long);
        foreach (var rule in FieldRules.Of(field))
            switch (rule)
            {
                case RangeAttribute r:
                    if (r.Min > double.MinValue / 2) yield return Spread(r.MinExclusive ? r.Min : r.Min - (whole ? 1 : r.Min == 0 ? 0.001 : Math.Abs(r.Min) * 0.01), width);
                    // A whole number past int.MaxValue is refused as no int at all, not by the range.
                    if (!(t == typeof(int) && r.Max >= int.MaxValue)) yield return Spread(r.MaxExclusive ? r.Max : r.Max + (whole ? 1 : Math.Max(0.001, r.Max * 0.01)), width);
                    break;
                case OneOfAttribute o:
                    yield return Text(o.Members.Min() - 1);
                    yield return Text(o.Members.Max() + 1);
                    break;
                case NonZeroAttribute when width > 0:
                    yield return Spread(0, width);
                    break;
            }
    }

    static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    static string Spread(double v, int width) => width == 0 ? Text(v) : "[" + string.Join(", ", Enumerable.Repeat(Text(v), width)) + "]";

    [Fact]
    public void TheTableCoversTheFieldsTheIssueNamed()
    {
        var fields = Cases().Select(c => $"{((string)c[0]).Split('.').Last()}.{c[1]}").ToHashSet();
        foreach (var f in new[] { "RealHead.force", "BallSocketJoint3D.anchor", "Rigidbody3D.mass", "SphereCollider3D.radius",
                     "HangingChain.direction", "HangingChain.links", "BoxCollider3D.size", "RopeDirectorController.inputType", "Rigidbody3D.linearDrag" })
            Assert.Contains(f, fields);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadValue_IsRefusedAtItsPath(string type, string field, string json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsor-range-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "templates"));
            System.IO.File.WriteAllText(Path.Combine(dir, "scene.json"), """{ "objects": [] }""");
            System.IO.File.WriteAllText(Path.Combine(dir, File), $$"""{ "name": "Case", "components": [ { "type": "{{type}}", "{{field}}": {{json}} } ] }""");

            var errors = DataLoader.Check(dir).Select(e => e.ToString()).ToList();

            var at = $"{File}: $.components[0].{field}"; // a list's entry adds its index
            Assert.Contains(errors, e => e.StartsWith(at, StringComparison.Ordinal)
                && (e.Contains("is out of range (") || e.Contains("is not one of") || e.Contains("cannot be zero")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
