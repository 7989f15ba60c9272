using System.Text.Json.Nodes;

namespace TamsorGames;

/// <summary>The guided tutorial of a rope level (input mode 1), as entries of the level's tree: each step is a
/// trigger the rope head reaches, after which a hand on the level's hand plane shows the one swipe the rope then
/// takes; the finishing step shows the check icon. Steps follow one another in the order they were placed.</summary>
public static class TutorialSteps
{
    public const string Component = "TutorialTrigger", HandPlane = "HandPlane";

    /// <summary>The swipes a hand can show, in the order the editor's button turns through them.</summary>
    public static readonly IReadOnlyList<string> Directions = new[] { "forward", "right", "back", "left" };

    // Where a hand starts and ends on the plane in front of the camera, for each swipe: from the level view, a
    // push forward is a swipe up and to the left, and so round.
    static readonly Dictionary<string, (float[] From, float[] To)> HandPath = new(StringComparer.Ordinal)
    {
        ["forward"] = (new[] { -0.45f, -2.4f, 0f }, new[] { -1.05f, -1.8f, 0f }),
        ["left"] = (new[] { -0.45f, -1.75f, 0f }, new[] { -1.15f, -2.45f, 0f }),
        ["back"] = (new[] { -1.05f, -1.8f, 0f }, new[] { -0.45f, -2.4f, 0f }),
        ["right"] = (new[] { -1.15f, -2.45f, 0f }, new[] { -0.45f, -1.75f, 0f }),
    };

    public static JsonObject? TriggerOf(JsonObject entry) =>
        (entry["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == Component);

    public static bool IsStep(JsonObject entry) => entry["copy"] == null && TriggerOf(entry) != null;

    /// <summary>The hand plane: just in front of the camera of the rope levels' view, so its hands are drawn over the play area.</summary>
    public static JsonObject NewHandPlane() => new()
    {
        ["name"] = HandPlane, ["position"] = new JsonArray(-13.151, 14.88, -13.151), ["rotation"] = new JsonArray(31, 45, 0), ["children"] = new JsonArray(),
    };

    /// <summary>A step's entry at <paramref name="at"/>, after <paramref name="previous"/> (or first); a
    /// <paramref name="direction"/> of null makes the finishing step.</summary>
    public static JsonObject NewStep(string level, string name, Vector3 at, string? previous, string? direction)
    {
        var trigger = new JsonObject { ["type"] = Component, ["dir"] = direction ?? "forward" };
        if (direction == null) trigger["isTutorialFinisherTrigger"] = true;
        if (previous != null) trigger["preTutorial"] = $"{level}/{previous}";
        if (direction != null)
        {
            trigger["hand"] = $"{level}/{HandPlane}/{name}Hand";
            trigger["initPoint"] = $"{level}/{HandPlane}/{name}From";
            trigger["endPoint"] = $"{level}/{HandPlane}/{name}To";
        }
        trigger["waitPoint"] = $"{level}/{name}";
        return new JsonObject
        {
            ["name"] = name, ["position"] = new JsonArray(at.X, at.Y, at.Z),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider3D", ["isTrigger"] = true }, trigger),
        };
    }

    /// <summary>The hand and its two points of a step, as entries of the hand plane's children.</summary>
    public static IEnumerable<JsonObject> NewHand(string step, string direction)
    {
        var (from, to) = HandPath[direction];
        yield return new JsonObject { ["copy"] = "RopeHand", ["name"] = step + "Hand", ["active"] = false };
        yield return new JsonObject { ["name"] = step + "From", ["position"] = Point(from) };
        yield return new JsonObject { ["name"] = step + "To", ["position"] = Point(to) };
    }

    /// <summary>The hand plane's children with a step's hand points (named by the last part of its trigger's
    /// paths to them) moved to show <paramref name="direction"/>.</summary>
    public static JsonArray WithHandFor(JsonArray planeChildren, JsonObject trigger, string direction)
    {
        static string? Last(JsonNode? path) => ((string?)path)?.Split('/')[^1];
        var children = (JsonArray)planeChildren.DeepClone();
        var (from, to) = HandPath[direction];
        foreach (var child in children.OfType<JsonObject>())
        {
            if ((string?)child["name"] == Last(trigger["initPoint"])) child["position"] = Point(from);
            if ((string?)child["name"] == Last(trigger["endPoint"])) child["position"] = Point(to);
        }
        return children;
    }

    static JsonArray Point(float[] p) => new(p.Select(v => JsonValue.Create(v)).ToArray<JsonNode>());

    public static string Next(string direction) => Directions[(Directions.ToList().IndexOf(direction) + 1) % Directions.Count];
}
