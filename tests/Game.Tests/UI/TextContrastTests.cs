using TamsorGames.Platform;
using TamsorGames.Platform.Data;
using TamsorGames.Platform.UI;
using Xunit;

namespace TamsorGames.Tests;

/// <summary>Every text of the shipped screens (and of the Show me button) against what it is drawn on: the
/// nearest image behind it, see-through ones blended over the worst of the colours a screen can show
/// beneath them, meets the 4.5:1 contrast of body text.</summary>
public class TextContrastTests
{
    const double Required = 4.5;
    // What can lie under a see-through screen: a card, the background colours, the floor, the slate panels.
    static readonly string[] Beneath = { "#FFFFFF", "#DCEAF5", "#DDF0E6", "#F7E9DC", "#E9E3F5", "#F4EFD9", "#5B6685", "#77829F", "#262B40" };

    [Fact]
    public void EveryText_MeetsTheContrastOfBodyText()
    {
        var engine = new Engine { Storage = new Storage(Path.Combine(Path.GetTempPath(), "tamsor-contrast-" + Guid.NewGuid().ToString("N"))) };
        engine.Log.SetSink(new CaptureLogSink());
        try
        {
            var data = DataLoader.Load(engine, GameHost.DefaultAssetsDir);
            Assert.True(data.Succeeded, string.Join("\n", data.Errors));
            engine.CreateObject("Host").AddComponent<ShowMeHint>();
            engine.StartScene();
            var texts = engine.Roots.SelectMany(r => r.GetComponentsInChildren<TextElement>(includeInactive: true)).ToList();
            Assert.True(texts.Count > 20, $"only {texts.Count} texts found");
            var low = new List<string>();
            foreach (var text in texts)
            {
                double worst = Beneath.Min(under => Contrast(text.Color, Behind(text.SceneObject, Parse(under))));
                if (worst < Required) low.Add($"'{text.Text.Split('\n')[0]}' ({text.SceneObject.Name}): {worst:0.00}:1");
            }
            Assert.True(low.Count == 0, "below 4.5:1: " + string.Join("; ", low));
        }
        finally { engine.Dispose(); }
    }

    // The colour under a text: the images on its object and up its parents, nearest on top.
    static Color Behind(SceneObject o, Color beneath)
    {
        var layers = new List<Color>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            if (image?.Material == null) continue;
            var c = image.Material.Color;
            float alpha = c.A * image.Opacity;
            if (alpha <= 0) continue;
            layers.Add(c.WithAlpha(alpha));
            if (alpha >= 1) break;
        }
        var colour = beneath;
        for (int i = layers.Count - 1; i >= 0; i--) colour = Color.Lerp(colour, layers[i].WithAlpha(1), layers[i].A);
        return colour;
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}
