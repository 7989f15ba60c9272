using System.Text.Json.Nodes;

namespace TamsorGames;

public enum LevelKind { Drawing, Rope }

/// <summary>One entry of the editor's palette: a template the shipped levels are made of, with the overrides
/// that make it this piece (an innocent is a stick figure with another type).</summary>
public sealed record PieceKind(string Label, string Template, LevelKind Level, string? OverrideKey = null, string? OverrideValue = null)
{
    public const string Stickman = "Stickman", DrawingPanel = "DrawingPanel", Ground = "Ground", Rope = "HangingRope", Pillar = "Pillar";
    public const string StickmanTypeKey = "StickmanController.stickmanType";
    public const string InputModeKey = "Director:RopeDirectorController.inputType";

    public static readonly PieceKind Enemy = new("Enemy", Stickman, LevelKind.Drawing);
    public static readonly PieceKind Innocent = new("Innocent", Stickman, LevelKind.Drawing, StickmanTypeKey, "innocent");
    public static readonly PieceKind Ball = new("Ball", "LevelBall", LevelKind.Rope);
    public static readonly PieceKind BouncyBall = new("Bouncy", "LevelBouncyBall", LevelKind.Rope);
    public static readonly PieceKind Crate = new("Crate", "LevelCrate", LevelKind.Rope);

    /// <summary>The palette, in the order its buttons show.</summary>
    public static readonly IReadOnlyList<PieceKind> All = new[]
    {
        Enemy, Innocent,
        new PieceKind("Ground", Ground, LevelKind.Drawing),
        new PieceKind("Ledge", "Ledge", LevelKind.Drawing),
        new PieceKind("Wall", "Wall", LevelKind.Drawing),
        new PieceKind("Ramp", "Ramp", LevelKind.Drawing),
        new PieceKind("Panel", DrawingPanel, LevelKind.Drawing),
        Ball, BouncyBall, Crate,
        new PieceKind("Post", Pillar, LevelKind.Rope),
    };

    /// <summary>The rope level's object: one of them, which the palette swaps rather than adds.</summary>
    public static bool IsLevelObject(string? template) => template is "LevelBall" or "LevelBouncyBall" or "LevelCrate";

    /// <summary>Templates the editor lets the player select and shape (the rope only by its knot).</summary>
    public static bool IsPiece(string template) => template == Rope || All.Any(k => k.Template == template);

    /// <summary>A new entry for the level's children.</summary>
    public JsonObject NewEntry(string name)
    {
        var entry = new JsonObject { ["copy"] = Template, ["name"] = name };
        if (OverrideKey != null) entry["overrides"] = new JsonObject { [OverrideKey] = OverrideValue };
        return entry;
    }

    /// <summary>The palette entry an existing entry of the level's children is.</summary>
    public static PieceKind? Of(JsonObject entry)
    {
        var template = (string?)entry["copy"];
        if (template == Stickman)
            return (string?)(entry["overrides"] as JsonObject)?[StickmanTypeKey] == "innocent" ? Innocent : Enemy;
        return All.FirstOrDefault(k => k.Template == template);
    }
}

/// <summary>The empty levels --edit new starts from, with the pieces each kind needs already placed.</summary>
public static class NewLevels
{
    public static JsonObject Make(LevelKind kind, string name) => LevelDocument.ParseTree(LevelWriter.Write(Build(kind, name)));

    static JsonObject Build(LevelKind kind, string name)
    {
        var root = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "LevelController", ["frictionMaterial"] = "@LevelFriction" }),
        };
        root["children"] = kind == LevelKind.Drawing
            ? new JsonArray(
                Copy("Background", position: new JsonArray(0, 0, 19)),
                Named("Input", "DrawInputHandler"),
                Named("Drawing", "DrawingManager", "drawingParentTemplate", "template:DrawnShape"),
                Copy(PieceKind.DrawingPanel, position: new JsonArray(0, 2.6, 0), scale: new JsonArray(9.6, 8, 1)),
                Copy(PieceKind.Ground),
                Copy(PieceKind.Stickman, "Enemy", new JsonArray(0, -5.6)),
                Named("Judge", "LevelManager"))
            : new JsonArray(
                new JsonObject
                {
                    ["name"] = "View", ["position"] = new JsonArray(-18, 19, -18), ["rotation"] = new JsonArray(31, 45, 0),
                    ["components"] = new JsonArray(new JsonObject { ["type"] = "CameraView", ["FieldOfView"] = 46 }),
                },
                Copy("PlayArea"),
                Copy("BackgroundColour"),
                new JsonObject { ["copy"] = "DropGuide", ["overrides"] = new JsonObject { ["ReferenceBar.target"] = name + "/LevelBall" } },
                Copy(PieceKind.Rope, position: new JsonArray(-4, 4.4, -1.25)),
                Copy("LevelBall", position: new JsonArray(0.8, 5, -1.05)));
        return root;
    }

    static JsonObject Copy(string template, string? name = null, JsonArray? position = null, JsonArray? scale = null)
    {
        var o = new JsonObject { ["copy"] = template };
        if (name != null) o["name"] = name;
        if (position != null) o["position"] = position;
        if (scale != null) o["scale"] = scale;
        return o;
    }

    static JsonObject Named(string name, string component, string? field = null, string? value = null)
    {
        var c = new JsonObject { ["type"] = component };
        if (field != null) c[field] = value;
        return new JsonObject { ["name"] = name, ["components"] = new JsonArray(c) };
    }
}
